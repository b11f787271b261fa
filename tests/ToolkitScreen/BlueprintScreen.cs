using System.Numerics;
using Framework.VelmWin;
using Helm;

namespace Kestrin.Screens;

/// <summary>
/// A 3D blueprint view beside the scene it copies, on a 1280 x 720 layout: a white cube turned to show three faces
/// stands in front of the main camera on the right half of the screen, and a window's 400 x 400 blueprint view on the
/// left shows a copy of it. The view films with black ambient light, so its cube's faces are shaded by the sun
/// alone; the main camera keeps the scene's white ambient, so the cube it sees stays white on every face.
/// </summary>
public static class BlueprintScreen
{
    public const string Background = "202840";
    public static readonly Vector3 Turn = new(-20f, -35f, 0f);

    public static VLWBlueprint Open()
    {
        var manager = VLWWindowManager.Instantiate();
        manager.LayoutSize = new Vector2(1280f, 720f);
        var uiRoot = WidgetRoot.Create();
        manager.RegisterWindow([Window()], "UI/Blueprint");
        var window = new WindowInfo(manager.GetRegisteredWindow("Blueprint")).GetCopy();
        window.UISceneObject!.transform.SetParent(uiRoot.transform, false);
        window.OnInit(false);
        window.ResolveAsset();
        window.Update();

        var camera = new SceneObject("Main Camera") { tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.transform.position = new Vector3(100f, 0f, -4f);
        camera.cullingMask = ~LayerMask.GetMask(VLWBlueprint.RenderLayer);
        ColorUtility.TryParseHtmlString("#" + Background, out var background);
        camera.backgroundColor = background;
        var cube = new SceneObject("Cube");
        cube.transform.position = new Vector3(101.15f, 0f, 0f);
        cube.transform.eulerAngles = Turn;
        cube.AddComponent<MeshRenderer>().color = Color.white;

        var view = (VLWBlueprint)window.FindChild("View", true)!;
        view.SetSceneObject(cube, VLWBlueprint.RenderLayer);
        return view;
    }

    private static VLWContainerModel Window() => new()
    {
        Id = "Blueprint",
        Children =
        [
            new VLWContainerModel
            {
                Id = "Root",
                Anchor = "Top, Bottom, Left, Right",
                Children =
                [
                    new VLWBlueprintModel
                    {
                        Id = "View", X = -320f, Width = 400f, Height = 400f, FOV = 40f, Scale = 1f, OffsetZ = 3f,
                        RotationX = Turn.X, RotationY = Turn.Y, RotationZ = Turn.Z,
                    },
                ],
            },
        ],
    };
}
