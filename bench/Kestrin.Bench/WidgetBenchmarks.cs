using BenchmarkDotNet.Attributes;
using Helm;

namespace Kestrin.Bench;

/// <summary>
/// One headless frame of a widget screen: half labels, half sprites, spread over four panels, a third of all
/// widgets being labels whose text changes every frame (to texts made beforehand). The frame lays the screen
/// out (changed text measured, changed widgets' quads made) and builds the 2D draw list.
/// </summary>
[ShortRunJob]
[MemoryDiagnoser]
public class WidgetBenchmarks
{
    private readonly List<Label> changing = new();
    private string[] texts = [];
    private HelmPlayer player = null!;
    private int frame;

    [Params(500, 5000, 20000)]
    public int Widgets { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        player = BenchHost.ResetEngine(open: true);
        texts = Enumerable.Range(0, 100).Select(i => "Score " + i + " - " + (99 - i)).ToArray();
        var root = WidgetRoot.Create();
        var panels = new WidgetPanel[4];
        for (var p = 0; p < panels.Length; p++)
        {
            panels[p] = new SceneObject("Panel " + p, root.transform).AddComponent<WidgetPanel>();
            panels[p].depth = p;
        }

        for (var i = 0; i < Widgets; i++)
        {
            var parent = panels[i % panels.Length].transform;
            var position = new Vector3((i % 40 * 30) - 600, (i / 40 % 24 * 30) - 360, 0f);
            Widget widget;
            if (i % 2 == 0)
            {
                var label = new SceneObject("label " + i, parent).AddComponent<Label>();
                label.text = texts[i % texts.Length];
                label.fontSize = 14;
                label.width = 120;
                label.height = 20;
                if (changing.Count < Widgets / 3)
                {
                    changing.Add(label);
                }

                widget = label;
            }
            else
            {
                widget = new SceneObject("sprite " + i, parent).AddComponent<Sprite>();
                widget.width = 24;
                widget.height = 24;
            }

            widget.depth = i % 7;
            widget.transform.localPosition = position;
        }

        for (var i = 0; i < 10; i++)
        {
            Frame();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => HelmWorld.Reset();

    [Benchmark]
    public bool Frame()
    {
        frame++;
        for (var i = 0; i < changing.Count; i++)
        {
            changing[i].text = texts[(i + frame) % texts.Length];
        }

        return player.Step(1f / 60f);
    }
}
