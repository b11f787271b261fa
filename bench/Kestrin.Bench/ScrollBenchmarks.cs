using BenchmarkDotNet.Attributes;
using Framework;
using Framework.VelmWin;
using Helm;

namespace Kestrin.Bench;

/// <summary>
/// A vertical scroll area of 300 x 400 bound to 500 or to 5,000 rows of 100 units: one frame while the list is
/// dragged (the finger held) 50 units a frame back and forth over its first 200 rows, and one frame of the list at rest. Only the
/// rows in view have windows, so both sizes cost the same; the frame at rest allocates nothing.
/// </summary>
[MemoryDiagnoser]
public class ScrollBenchmarks
{
    private const float Step = 50f;
    private const int SweepFrames = 400;

    private HelmPlayer player = null!;
    private ScrollView view = null!;
    private int frame;

    [Params(500, 5000)]
    public int Items { get; set; }

    [GlobalSetup(Target = nameof(ScrollingFrame))]
    public void Setup()
    {
        player = BenchHost.ResetFramework(open: true);
        var manager = VLWWindowManager.Instantiate();
        manager.LayoutSize = new Vector2(1280f, 720f);
        var root = WidgetRoot.Create();
        manager.RegisterWindow([new VLWContainerModel { Id = "Line", Children = [new VLWContainerModel { Id = "LineRow", Width = 300f, Height = 100f }] }], "UI/Rows");
        manager.RegisterWindow([new VLWContainerModel { Id = "List", Children = [new VLWScrollAreaModel { Id = "Area", Width = 300f, Height = 400f, ScrollMovement = VLWScrollMovement.Vertical }] }], "UI/List");
        var window = new WindowInfo(manager.GetRegisteredWindow("List")).GetCopy();
        window.UISceneObject!.transform.SetParent(root.transform, false);
        window.OnInit(false);
        window.Update();
        var area = (VLWScrollArea)window.FindChild("Area", false)!;
        area.BindData(Enumerable.Range(0, Items).Select(i => (object?)i).ToList(), new ScrollElementInfo(_ => "Line", null));
        area.Update();
        view = area.ScrollView!;
        view.Press(true);
        for (var i = 0; i < 2 * SweepFrames; i++)
        {
            ScrollingFrame();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => FrameworkReset.ResetAll();

    [Benchmark]
    public bool ScrollingFrame()
    {
        var down = frame++ % (2 * SweepFrames) < SweepFrames;
        view.Drag(new Vector2(0f, down ? Step : -Step));
        return player.Step(1f / 60f);
    }

    /// <summary>A frame of the list at rest, once the finger lifted and the list settled.</summary>
    [Benchmark]
    public bool RestingFrame() => player.Step(1f / 60f);

    [GlobalSetup(Target = nameof(RestingFrame))]
    public void SetupAtRest()
    {
        Setup();
        view.Press(false);
        for (var i = 0; i < 300; i++)
        {
            player.Step(1f / 60f);
        }
    }
}
