using Framework.VelmWin;
using Helm;

namespace Kestrin.Screens;

/// <summary>
/// A window of the toolkit's elements at fixed places of a 1280 x 720 layout, built from its window model the same
/// way by the headless tests and by the window test: a backdrop, a title, a button, an edit text, a progress bar and
/// a sprite from the content's icon atlas.
/// </summary>
public static class FormScreen
{
    public const string Backdrop = "141A33";
    public const string ButtonColour = "2E8BFF";
    public const string TitleColour = "FFD700";
    public const string FillColour = "1ACC33";

    /// <summary>The content build's stand-in icons; the form shows its coin when the content is there.</summary>
    public const string IconsAtlas = "GUI/Icons.blueprint";

    /// <summary>The form window; with <paramref name="scripts"/> its elements carry the tests' native scripts.</summary>
    public static VLWContainerModel Form(bool scripts, bool clickScale = false) => new()
    {
        Id = "Form",
        Children =
        [
            new VLWContainerModel
            {
                Id = "Root",
                Anchor = "Top, Bottom, Left, Right",
                Script = scripts ? "@UI_Test_Form_Root" : null,
                Children =
                [
                    new VLWImageModel { Id = "Backdrop", Anchor = "Top, Bottom, Left, Right", Color = Backdrop },
                    new VLWLabelModel { Id = "Title", Y = 280f, Width = 600f, Height = 60f, Text = "Toolkit form", TextColor = TitleColour, TextSize = 40 },
                    new VLWButtonModel
                    {
                        Id = "Ok", Y = 100f, Width = 200f, Height = 60f, Text = "OK", TextSize = 28, Color = ButtonColour, TextColor = "FFFFFF",
                        Script = scripts ? "@UI_Test_Form_Root_Ok" : null,
                        VLWBehaviors = clickScale ? [new VLWBehaviorModel { Type = "ClickScale" }] : [],
                    },
                    new VLWEditTextModel
                    {
                        Id = "Name", Y = -50f, Width = 300f, Height = 50f, PlaceHolder = "Your name", PlaceHolderColor = "A0A0A0",
                        TextColor = "FFFFFF", EditionColor = TitleColour, TextSize = 24, Script = scripts ? "@UI_Test_Form_Root_Name" : null,
                    },
                    new VLWProgressBarModel
                    {
                        Id = "Bar", Y = -180f, Width = 400f, Height = 30f, Value = 0.5f, ProgressionColor = FillColour,
                        Script = scripts ? "@UI_Test_Form_Root_Bar" : null,
                    },
                    new VLWSpriteModel { Id = "Coin", X = -450f, Y = 100f, Width = 96f, Height = 96f, AtlasName = IconsAtlas, spriteName = "coin" },
                ],
            },
        ],
    };

    /// <summary>Registers the window, builds it under a new UI root, initialises and updates it.</summary>
    public static VLWContainer Open(VLWContainerModel form)
    {
        var manager = VLWWindowManager.Instantiate();
        manager.LayoutSize = new System.Numerics.Vector2(1280f, 720f);
        var uiRoot = WidgetRoot.Create();
        manager.RegisterWindow([form], "UI/Test");
        var window = new WindowInfo(manager.GetRegisteredWindow(form.Id!)).GetCopy();
        window.UISceneObject!.transform.SetParent(uiRoot.transform, false);
        ((VLWImage)window.FindChild("Backdrop", true)!).Texture = Texture2D.whiteTexture;
        window.OnInit(false);
        window.ResolveAsset();
        window.Update();
        return window;
    }
}
