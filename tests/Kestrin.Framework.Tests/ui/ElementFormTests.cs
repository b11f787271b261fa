/*
 * Runs the UIUtils setters for colour, text colour, sprite and picture, and compares what an
 * element records with what its widget shows. The colour theories pass names only: Form turns a
 * form name into a boxed value, and a switch on the target and the value's runtime type picks the
 * overload to call. Element overloads must update both the stored text and the widget, while scene
 * object, transform and widget overloads are judged by the widget alone. The other tests fix the
 * result of null, empty, unknown and missing input. Atlases and the asset manager are set up
 * through static calls, so the class shares a collection that xUnit does not run in parallel.
 */
using Framework.AssetManagement;
using Framework.Data;
using Framework.UI;
using Framework.VelmWin;
using Helm;

namespace Kestrin.Framework.Tests.ui;

/// <summary>The colour setters on every target and colour form, sprites, and pictures on scene objects.</summary>
[Collection(StaticStateCollection.Name)]
public sealed class ElementFormTests : ToolkitTest
{
    /// <summary>
    /// The same colour that Form gives as bytes and as text: 0x80 is 128, so green is 128 / 255,
    /// about 0.502, in every form.
    /// </summary>
    private static readonly Color Amber = new(1f, 128f / 255f, 0f);

    /// <summary>
    /// Crosses six targets with four forms into 24 cases. Both are plain strings, so a failing case
    /// is named by its target and form; Form builds the real value inside the test.
    /// </summary>
    public static TheoryData<string, string> ColourCases()
    {
        var cases = new TheoryData<string, string>();
        foreach (var target in new[] { "element", "element child", "object", "object child", "transform", "widget" })
        {
            foreach (var form in new[] { "value", "Color3Data", "Color4Data", "text" })
            {
                cases.Add(target, form);
            }
        }

        return cases;
    }

    /// <summary>
    /// Returns object so that the caller's type patterns, not this method, choose the overload. Any
    /// name other than the first three falls through to the text form, so a misspelt name would
    /// silently test text again.
    /// </summary>
    private static object Form(string form) => form switch
    {
        "value" => Amber,
        "Color3Data" => new Color3Data { R = 255, G = 128, B = 0 },
        "Color4Data" => new Color4Data { R = 255, G = 128, B = 0, A = 255 },
        _ => "FF8000",
    };

    /// <summary>
    /// Nests Inner two levels below the window. Finding it from W therefore needs the deep search,
    /// and Box can serve as the parent in the "object child" cases.
    /// </summary>
    private VLWContainer Window() => Open(new VLWContainerModel
    {
        Id = "W",
        Children = [new VLWContainerModel { Id = "Box", Children = [new VLWImageModel { Id = "Inner", Width = 40f, Height = 40f }] }],
    });

    [Theory]
    [MemberData(nameof(ColourCases))]
    public void Every_colour_form_colours_the_widget_of_every_target(string target, string form)
    {
        var window = Window();
        var inner = window.FindChild("Inner", true)!;
        var obj = inner.UISceneObject!;
        var box = window.FindChild("Box", false)!.UISceneObject!;
        var colour = Form(form);

        // Overloads are chosen at compile time, so each arm needs a variable of the exact type.
        // There is no default arm: a target added to ColourCases without arms here would reach the
        // asserts with no setter called.
        switch ((target, colour))
        {
            case ("element", Color c): UIUtils.SetColor(inner, c); break;
            case ("element", Color3Data c): UIUtils.SetColor(inner, c); break;
            case ("element", Color4Data c): UIUtils.SetColor(inner, c); break;
            case ("element", string c): UIUtils.SetColor(inner, c); break;
            case ("element child", Color c): UIUtils.SetColor(window, "Inner", c); break;
            case ("element child", Color3Data c): UIUtils.SetColor(window, "Inner", c); break;
            case ("element child", Color4Data c): UIUtils.SetColor(window, "Inner", c); break;
            case ("element child", string c): UIUtils.SetColor(window, "Inner", c); break;
            case ("object", Color c): UIUtils.SetColor(obj, c); break;
            case ("object", Color3Data c): UIUtils.SetColor(obj, c); break;
            case ("object", Color4Data c): UIUtils.SetColor(obj, c); break;
            case ("object", string c): UIUtils.SetColor(obj, c); break;
            // The object form looks a child up by the scene object's own name, hence obj.name here
            // where the element form above uses the element id "Inner".
            case ("object child", Color c): UIUtils.SetColor(box, obj.name, c); break;
            case ("object child", Color3Data c): UIUtils.SetColor(box, obj.name, c); break;
            case ("object child", Color4Data c): UIUtils.SetColor(box, obj.name, c); break;
            case ("object child", string c): UIUtils.SetColor(box, obj.name, c); break;
            case ("transform", Color c): UIUtils.SetColor(obj.transform, c); break;
            case ("transform", Color3Data c): UIUtils.SetColor(obj.transform, c); break;
            case ("transform", Color4Data c): UIUtils.SetColor(obj.transform, c); break;
            case ("transform", string c): UIUtils.SetColor(obj.transform, c); break;
            case ("widget", Color c): UIUtils.SetColor(inner.Widget, c); break;
            case ("widget", Color3Data c): UIUtils.SetColor(inner.Widget, c); break;
            case ("widget", Color4Data c): UIUtils.SetColor(inner.Widget, c); break;
            case ("widget", string c): UIUtils.SetColor(inner.Widget, c); break;
        }

        var shown = inner.Widget!.color;
        // 128 / 255 is 0.50196, so the channels are rounded to three decimals before the exact
        // comparison. Alpha is not compared.
        Assert.Equal((1f, 0.502f, 0f), (MathF.Round(shown.r, 3), MathF.Round(shown.g, 3), MathF.Round(shown.b, 3)));
        // Matches both "element" and "element child". Only these overloads are given an element
        // whose stored colour text can be checked.
        if (target.StartsWith("element", StringComparison.Ordinal))
        {
            Assert.Equal("FF8000", inner.Color);
        }
    }

    /// <summary>
    /// Separates two kinds of absent colour: empty or null text and an unknown child leave the
    /// colour as it was, while a null colour record resets the element to white.
    /// </summary>
    [Fact]
    public void Empty_texts_missing_children_and_missing_records_follow_the_colour_rules()
    {
        var window = Window();
        var inner = window.FindChild("Inner", true)!;
        var box = window.FindChild("Box", false)!.UISceneObject!;
        // Blue differs from the red passed below and from the white of the reset, so one check
        // after the four calls shows that none of them had an effect.
        UIUtils.SetColor(inner, Color.blue);

        // The cast selects the text overload; a bare null would not say which form is meant.
        UIUtils.SetColor(inner.UISceneObject, (string?)null);
        UIUtils.SetColor(box, "Nobody", Color.red);
        UIUtils.SetColor(window, "Nobody", "FF0000");
        UIUtils.SetColor(inner.Widget, string.Empty);
        Assert.Equal(Color.blue, inner.Widget!.color);

        // A null record is not ignored as null text is: it counts as white, and both the widget
        // and the stored text change.
        UIUtils.SetColor(inner, (Color4Data?)null);
        Assert.Equal((Color.white, "FFFFFF"), (inner.Widget.color, inner.Color));
    }

    [Theory]
    [InlineData("object")]
    [InlineData("transform")]
    [InlineData("widget")]
    [InlineData("element")]
    public void Text_colours_reach_the_label_widget_from_every_target_and_form(string target)
    {
        var label = (VLWLabel)Open(new VLWLabelModel { Id = "L", Text = "x" });
        var text = label.UISceneObject!.GetComponent<Label>()!;
        foreach (var form in new[] { "value", "Color3Data", "Color4Data", "text" })
        {
            // Black has a red of 0, so each pass must set the colour itself. Without this reset
            // the amber left by the previous form would satisfy the check.
            text.color = Color.black;
            switch ((target, Form(form)))
            {
                case ("object", Color c): UIUtils.SetTextColor(text.sceneObject, c); break;
                case ("object", Color3Data c): UIUtils.SetTextColor(text.sceneObject, c); break;
                case ("object", Color4Data c): UIUtils.SetTextColor(text.sceneObject, c); break;
                case ("object", string c): UIUtils.SetTextColor(text.sceneObject, c); break;
                case ("transform", Color c): UIUtils.SetTextColor(text.transform, c); break;
                case ("transform", Color3Data c): UIUtils.SetTextColor(text.transform, c); break;
                case ("transform", Color4Data c): UIUtils.SetTextColor(text.transform, c); break;
                case ("transform", string c): UIUtils.SetTextColor(text.transform, c); break;
                case ("widget", Color c): UIUtils.SetTextColor(text, c); break;
                case ("widget", Color3Data c): UIUtils.SetTextColor(text, c); break;
                case ("widget", Color4Data c): UIUtils.SetTextColor(text, c); break;
                case ("widget", string c): UIUtils.SetTextColor(text, c); break;
                case ("element", Color c): UIUtils.SetTextColor(label, c); break;
                case ("element", Color3Data c): UIUtils.SetTextColor(label, c); break;
                case ("element", Color4Data c): UIUtils.SetTextColor(label, c); break;
                case ("element", string c): UIUtils.SetTextColor(label, c); break;
            }

            Assert.Equal((1f, 0.502f), (MathF.Round(text.color.r, 3), MathF.Round(text.color.g, 3)));
        }
    }

    /// <summary>
    /// Follows a sprite from its path and name to the element's record, the Sprite widget and a
    /// button on the same object, then shows what an unknown sprite name leaves behind.
    /// </summary>
    [Fact]
    public void A_sprite_element_stores_and_shows_the_sprite_and_a_button_takes_it_as_its_normal_sprite()
    {
        StartupProcessors.InstantiateAssetManager();
        var atlas = new SpriteAtlas { texture = new Texture2D(64, 64) };
        atlas.Add("coin", 0, 0, 24, 16);
        // Registered without an extension but requested below as "GUI/Icons.blueprint"; the
        // Assert.Same on the atlas shows that both lead to the same object.
        Blueprints.RegisterAtlas("GUI/Icons", atlas);
        var sprite = (VLWSprite)Open(new VLWSpriteModel { Id = "S", Width = 24f, Height = 16f });
        // The button has to be on the object before SetSprite runs, because that call is what
        // hands it the normal sprite.
        var button = sprite.UISceneObject!.AddComponent<WidgetButton>();

        UIUtils.SetSprite(sprite, "GUI/Icons.blueprint", "coin");

        Assert.Equal(("coin", "GUI/Icons.blueprint"), (sprite.spriteName, sprite.AtlasName));
        var widget = sprite.UISceneObject!.GetComponent<Sprite>()!;
        Assert.Same(atlas, widget.atlas);
        Assert.Equal(("coin", "coin"), (widget.spriteName, button.normalSprite));

        // The atlas holds only "coin". Asking for "gem" still stores the name on the widget but
        // leaves its atlas null.
        var loose = new SceneObject("Loose").AddComponent<Sprite>();
        UIUtils.SetSprite(loose.transform, "GUI/Icons.blueprint", "gem");
        Assert.Equal(("gem", (SpriteAtlas?)null), (loose.spriteName, loose.atlas));
    }

    /// <summary>
    /// The return value and the side effect are separate rules: an empty path returns false and
    /// keeps the picture, whereas a path that finds nothing returns false and clears it.
    /// </summary>
    [Fact]
    public void Pictures_on_scene_objects_say_whether_they_were_found_and_a_missing_one_clears()
    {
        // Announces the log text that the failed lookups below are expected to write, so it comes
        // before them.
        Host.Log.Expect("Missing/Picture");
        StartupProcessors.InstantiateAssetManager();
        var widget = new SceneObject("Picture").AddComponent<TextureWidget>();
        var texture = new Texture2D(4, 4);

        UIUtils.SetTexture(widget.transform, texture);
        Assert.Same(texture, widget.mainTexture);
        Assert.False(UIUtils.SetImage(widget.sceneObject, string.Empty));
        Assert.Same(texture, widget.mainTexture);
        // An object without a texture widget also gives false, with nothing to clear and no
        // exception.
        Assert.False(UIUtils.SetImage(new SceneObject("Bare"), "Missing/Picture"));
        Assert.False(UIUtils.SetImage(widget.transform, "Missing/Picture"));
        Assert.Null(widget.mainTexture);
    }
}
