using System.Numerics;
using Helm;

namespace Game.Meta;

/// <summary>
/// A menu figure filmed in 3D: a capsule in the kit colour on a stage of its own high above the match scene, on the
/// figure layer, drawn once by a UI camera into a texture that a raw image shows. Destroying the view takes the
/// stage and the texture with it.
/// </summary>
public sealed class FigureView : Behaviour
{
    /// <summary>The layer only the figure cameras draw.</summary>
    public const int FigureLayer = 8;

    /// <summary>Stages stand this far apart, well beyond a figure camera's far clip, so each camera films its own.</summary>
    public const float StageSpacing = 20f;

    private const float StageHeight = 500f;
    private const int StageSlots = 1000;
    private const float FilmingDistance = 3f;

    private static int nextSlot;

    private SceneObject? stage;

    public RenderTexture? texture { get; private set; }

    public Camera? figureCamera { get; private set; }

    /// <summary>Shows a filmed figure in <paramref name="kit"/> over <paramref name="image"/>'s rectangle.</summary>
    internal static FigureView Film(RawImage image, Color kit)
    {
        var view = image.sceneObject.AddComponent<FigureView>();
        var size = image.rectTransform.sizeDelta;
        view.stage = new SceneObject("MenuFigureStage");
        view.stage.transform.position = new Vector3(StageSpacing * (nextSlot++ % StageSlots), StageHeight, 0f);
        var figure = new SceneObject("Figure", view.stage.transform);
        figure.transform.localPosition = new Vector3(0f, -1f, FilmingDistance);
        figure.transform.localRotation = HelmMath.Euler(0f, 200f, 0f);
        StandInFigure.Build(figure, kit, Ui.Gold);
        foreach (var renderer in figure.GetComponentsInChildren<MeshRenderer>())
        {
            renderer.sceneObject.layer = FigureLayer;
        }

        var camera = new SceneObject("FigureCamera", view.stage.transform).AddComponent<Camera>();
        camera.cullingMask = 1 << FigureLayer;
        camera.backgroundColor = new Color(0f, 0f, 0f, 0f);
        camera.nearClipPlane = 0.2f;
        camera.farClipPlane = 2f * FilmingDistance;
        view.texture = new RenderTexture(Math.Max(1, (int)size.X), Math.Max(1, (int)size.Y));
        camera.targetTexture = view.texture;
        camera.enabled = false;
        camera.Render();
        view.figureCamera = camera;
        image.texture = view.texture;
        image.color = Color.white;
        return view;
    }

    protected override void OnDestroy()
    {
        if (stage is not null)
        {
            Destroy(stage);
            stage = null;
        }

        if (texture is not null)
        {
            Destroy(texture);
            texture = null;
        }
    }
}
