using BenchmarkDotNet.Attributes;
using Helm;

namespace Kestrin.Bench;

/// <summary>
/// One headless frame of a canvas screen of 300 elements (panels in a vertical layout group, each with an image, a
/// text and a button, under canvas groups), laid out and drawn into the 2D draw list. <see cref="Unchanged"/> is a
/// frame where nothing changed: no rectangle is computed, no quads are made, nothing is allocated.
/// <see cref="OneTextChanged"/> changes one text (to texts made beforehand), so only that text is laid out again.
/// </summary>
[ShortRunJob]
[MemoryDiagnoser]
public class CanvasBenchmarks
{
    private const int Elements = 300;
    private string[] texts = [];
    private HelmPlayer player = null!;
    private Text counter = null!;
    private int frame;

    [GlobalSetup]
    public void Setup()
    {
        player = BenchHost.ResetEngine(open: true);
        texts = Enumerable.Range(0, 100).Select(i => "Score " + i + " - " + (99 - i)).ToArray();
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        var scaler = canvas.sceneObject.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = new Vector2(1280f, 720f);
        var list = Add<VerticalLayoutGroup>("List", canvas.transform, new Vector2(600f, 700f));
        list.childForceExpandHeight = false;
        list.sceneObject.AddComponent<CanvasGroup>();
        var made = 2;
        for (var row = 0; made < Elements; row++)
        {
            var panel = Add<Image>("Row " + row, list.transform, new Vector2(600f, 20f));
            panel.sceneObject.AddComponent<LayoutElement>().preferredHeight = 20f;
            var caption = Add<Text>("Caption " + row, panel.transform, new Vector2(300f, 20f));
            caption.text = texts[row % texts.Length];
            var icon = Add<Image>("Icon " + row, panel.transform, new Vector2(20f, 20f));
            icon.type = ImageType.Filled;
            icon.fillAmount = 0.6f;
            icon.sceneObject.AddComponent<Button>();
            counter = caption;
            made += 4;
        }

        for (var i = 0; i < 10; i++)
        {
            Unchanged();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => HelmWorld.Reset();

    [Benchmark]
    public int Unchanged()
    {
        player.Step(1f / 60f);
        return player.Frame.drawList2D.quadCount;
    }

    [Benchmark]
    public int OneTextChanged()
    {
        counter.text = texts[++frame % texts.Length];
        player.Step(1f / 60f);
        return player.Frame.drawList2D.quadCount;
    }

    private static T Add<T>(string name, Transform parent, Vector2 size)
        where T : Component
    {
        var owner = new SceneObject(name, parent);
        owner.AddComponent<RectTransform>().sizeDelta = size;
        return owner.AddComponent<T>();
    }
}
