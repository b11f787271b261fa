using BenchmarkDotNet.Attributes;
using Framework.InAppPurchase;
using Helm;

namespace Kestrin.Bench;

/// <summary>
/// A headless frame of 200 controls drawn by the immediate-mode GUI (100 labels and 100 buttons, all on screen, in
/// a scroll view: a layout pass, then the repaint), beside a frame of the retained widget kit with 200 widgets (100
/// labels, 100 sprites, all on screen) and a frame with a developer tool made but closed.
/// </summary>
[ShortRunJob]
[MemoryDiagnoser]
public class GuiBenchmarks
{
    private const int Rows = 100;
    private HelmPlayer player = null!;
    private Rows200? rows;

    [GlobalSetup(Targets = [nameof(ImmediateGuiFrame), nameof(ImmediateGuiRepaintPass)])]
    public void SetupImmediate()
    {
        Open();
        rows = new SceneObject("tool").AddComponent<Rows200>();
        Warm();
    }

    [GlobalSetup(Target = nameof(RetainedWidgetFrame))]
    public void SetupRetained()
    {
        Open();
        var root = WidgetRoot.Create();
        var panel = new SceneObject("Panel", root.transform).AddComponent<WidgetPanel>();
        for (var i = 0; i < Rows; i++)
        {
            var label = new SceneObject("label " + i, panel.transform).AddComponent<Label>();
            label.text = "Row " + i;
            label.fontSize = 14;
            label.width = 120;
            label.height = 20;
            label.transform.localPosition = new Vector3(-500f, 340f - (i * 7f), 0f);
            var sprite = new SceneObject("button " + i, panel.transform).AddComponent<Sprite>();
            sprite.width = 80;
            sprite.height = 20;
            sprite.transform.localPosition = new Vector3(0f, 340f - (i * 7f), 0f);
        }

        Warm();
    }

    [GlobalSetup(Target = nameof(ClosedToolFrame))]
    public void SetupClosed()
    {
        Open();
        InAppPurchaserDebugGUI.GetInstance();
        Warm();
    }

    [GlobalCleanup]
    public void Cleanup() => HelmWorld.Reset();

    [Benchmark(Baseline = true)]
    public bool RetainedWidgetFrame() => player.Step(1f / 60f);

    [Benchmark]
    public bool ImmediateGuiFrame() => player.Step(1f / 60f);

    [Benchmark]
    public bool ClosedToolFrame() => player.Step(1f / 60f);

    /// <summary>The repaint pass alone of the 200 controls, laid out by the frame before.</summary>
    [Benchmark]
    public int ImmediateGuiRepaintPass()
    {
        var gui = HelmWorld.Current.gui;
        gui.BeginPass(-2);
        gui.BeginOwner();
        rows!.Draw();
        gui.EndPass();
        return gui.draws.commandCount;
    }

    private void Open()
    {
        player = BenchHost.ResetEngine(open: true);
    }

    private void Warm()
    {
        for (var i = 0; i < 10; i++)
        {
            player.Step(1f / 60f);
        }
    }

    /// <summary>25 rows of four labels and four buttons, every one on screen, in a scroll view.</summary>
    private sealed class Rows200 : Behaviour
    {
        private readonly string[] labels = Enumerable.Range(0, Rows).Select(i => "Row " + i).ToArray();
        private Vector2 scroll;

        public void Draw() => OnGUI();

        protected override void OnGUI()
        {
            scroll = GuiLayout.BeginScrollView(scroll);
            for (var row = 0; row < Rows / 4; row++)
            {
                GuiLayout.BeginHorizontal();
                for (var i = row * 4; i < (row + 1) * 4; i++)
                {
                    GuiLayout.Label(labels[i], GuiLayout.Width(150f));
                    GuiLayout.Button("Open", GuiLayout.Width(120f));
                }

                GuiLayout.EndHorizontal();
            }

            GuiLayout.EndScrollView();
        }
    }
}
