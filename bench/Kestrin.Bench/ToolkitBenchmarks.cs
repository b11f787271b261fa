using BenchmarkDotNet.Attributes;
using Framework;
using Framework.AssetManagement;
using Framework.Data;
using Framework.VelmWin;
using Helm;

namespace Kestrin.Bench;

/// <summary>
/// A window of 500, 5,000 and 20,000 elements (rows of a container with a label, a button and an image): read
/// from its window file's bytes, built, updated and destroyed, with the frame that removes its objects; and one
/// frame of the same window shown and unchanged, which must allocate nothing. Ten times the elements should cost
/// about ten times the time.
/// </summary>
[MemoryDiagnoser]
public class ToolkitBenchmarks
{
    private readonly GUIProcessor processor = new();
    private byte[] file = null!;
    private HelmPlayer player = null!;
    private VLWWindowManager manager = null!;
    private WidgetRoot root = null!;

    [Params(500, 5000, 20000)]
    public int Elements { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        player = BenchHost.ResetFramework(open: true);
        manager = VLWWindowManager.Instantiate();
        root = WidgetRoot.Create();
        file = WindowFile(Elements);
        var shown = Build();
        shown.Update();
        for (var i = 0; i < 10; i++)
        {
            player.Step(1f / 60f);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => FrameworkReset.ResetAll();

    [Benchmark]
    public int BuildFromFile()
    {
        var window = Build();
        var count = window.GetRelativeDepth();
        window.Destroy();
        player.Step(1f / 60f);
        return count;
    }

    [Benchmark]
    public bool ShownWindowFrame() => player.Step(1f / 60f);

    private static byte[] WindowFile(int elements)
    {
        var rows = new List<VLWElementModel>();
        for (var i = 0; rows.Count * 4 < elements; i++)
        {
            rows.Add(new VLWContainerModel
            {
                Id = "Row" + i,
                Y = -i * 4f,
                Children =
                [
                    new VLWLabelModel { Id = "Label", Text = "Row " + i, TextColor = "FFFFFF" },
                    new VLWButtonModel { Id = "Button", Text = "Go", Color = "2E8BFF", X = 200f },
                    new VLWImageModel { Id = "Image", X = -200f, Color = "FF8000" },
                ],
            });
        }

        var window = new VLWContainerModel { Id = "Bench", Children = rows };
        using var stream = new MemoryStream();
        new ProtobufSerializer().Serialize(stream, new List<VLWContainerModel> { window });
        return stream.ToArray();
    }

    private VLWContainer Build()
    {
        processor.Process("UI/Bench.protovlw", file);
        var window = new WindowInfo(manager.GetRegisteredWindow("Bench")).GetCopy();
        window.UISceneObject!.transform.SetParent(root.transform, false);
        window.OnInit(false);
        window.Update();
        return window;
    }
}
