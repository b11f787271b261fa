using BenchmarkDotNet.Attributes;
using Helm;

namespace Kestrin.Bench;

/// <summary>
/// One headless frame of a menu with a 3D figure: a stand-in figure filmed every frame by a UI camera into a render
/// texture that a raw image shows on a canvas, with a main camera over a pitch. <see cref="StillFigure"/> is the
/// same menu with the figure rendered once and its camera disabled, as a static view is.
/// </summary>
[ShortRunJob]
[MemoryDiagnoser]
public class RenderTextureBenchmarks
{
    private HelmPlayer player = null!;
    private Camera figureCamera = null!;

    [GlobalSetup]
    public void Setup()
    {
        player = BenchHost.ResetEngine(open: true);
        new SceneObject("Main Camera") { tag = Camera.MainCameraTag }.AddComponent<Camera>().cullingMask = 1;
        new SceneObject("Pitch").AddComponent<MeshRenderer>().primitive = PrimitiveType.Plane;
        var figure = new SceneObject("Figure");
        figure.transform.position = new Vector3(0f, 99f, 3f);
        StandInFigure.Build(figure, Color.red, Color.yellow);
        foreach (var renderer in figure.GetComponentsInChildren<MeshRenderer>())
        {
            renderer.sceneObject.layer = 8;
        }

        figureCamera = new SceneObject("UI Figure Camera").AddComponent<Camera>();
        figureCamera.transform.position = new Vector3(0f, 100f, 0f);
        figureCamera.cullingMask = 1 << 8;
        figureCamera.targetTexture = new RenderTexture(160, 200);
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        var image = new SceneObject("Figure Image", canvas.transform);
        image.AddComponent<RectTransform>().sizeDelta = new Vector2(160f, 200f);
        image.AddComponent<RawImage>().texture = figureCamera.targetTexture;
        for (var i = 0; i < 10; i++)
        {
            LiveFigure();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => HelmWorld.Reset();

    [Benchmark]
    public int LiveFigure()
    {
        figureCamera.enabled = true;
        player.Step(1f / 60f);
        return player.Frame.cameras.Count;
    }

    [Benchmark]
    public int StillFigure()
    {
        figureCamera.enabled = false;
        player.Step(1f / 60f);
        return player.Frame.cameras.Count;
    }
}
