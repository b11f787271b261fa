using System.Numerics;
using Framework;
using Game.Data;
using Game.Match;
using Helm;

namespace Game.Meta;

/// <summary>
/// A menu figure filmed in 3D: the character's figure, as it takes the pitch in its worn kit, on a stage of its
/// own high above the match scene, on the figure layer, drawn once by a UI camera into a texture that a raw image
/// shows, whole or as a head-and-shoulders portrait. Destroying the view takes the stage and the texture with it.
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
    private const float PortraitDistance = 1.25f;

    private static int nextSlot;

    static FigureView() => FrameworkReset.Register(static () => nextSlot = 0);

    private SceneObject? stage;

    public RenderTexture? texture { get; private set; }

    public Camera? figureCamera { get; private set; }

    /// <summary>The id of the character filmed.</summary>
    public int characterId { get; private set; }

    /// <summary>
    /// Shows the figure of <paramref name="data"/> over <paramref name="image"/>'s rectangle, in the kit its save
    /// wears and the side colour <paramref name="kit"/>; a <paramref name="portrait"/> frames its head and shoulders.
    /// </summary>
    internal static FigureView Film(RawImage image, CharacterData? data, Color kit, bool portrait)
    {
        var view = image.sceneObject.AddComponent<FigureView>();
        view.characterId = data?.idPlayer ?? 0;
        var size = image.rectTransform.sizeDelta;
        view.stage = new SceneObject("MenuFigureStage");
        view.stage.transform.position = new Vector3(StageSpacing * (nextSlot++ % StageSlots), StageHeight, 0f);
        var figure = new SceneObject("Figure", view.stage.transform);
        var headHeight = (PlayerFigure.HipHeight + 0.77f) * PlayerFigure.DrawnScale;
        figure.transform.localPosition = portrait ? new Vector3(0f, -headHeight + 0.1f, PortraitDistance) : new Vector3(0f, -1.1f, FilmingDistance);
        figure.transform.localRotation = HelmMath.Euler(0f, portrait ? 195f : 200f, 0f);
        Dress(figure, data, kit).Rest();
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

    /// <summary>The figure in the default kit of <paramref name="kit"/>'s side, then in the items its save wears.</summary>
    private static FigureMotion Dress(SceneObject figure, CharacterData? data, Color kit)
    {
        var id = data?.idPlayer ?? 0;
        var motion = PlayerFigure.Build(figure, FigureColours.Plain(kit), FigureLooks.Of(id), gloves: false);
        var clothes = figure.AddComponent<CharacterKit>();
        clothes.Dress(motion);
        var save = data is { isAI: false } ? UserData.Instance?.GetCharacterSaveData(id) : null;
        if (save is not null)
        {
            InGame.AddCloth(clothes.first, clothes.second, save, 1);
        }

        return motion;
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
