using BenchmarkDotNet.Attributes;
using Framework;
using Framework.Device;
using Helm;

namespace Kestrin.Bench;

/// <summary>
/// One headless frame of input: a looping input script (keys, gamepad sticks, a drag) sampled into the engine's
/// state and read as named axes and buttons; the same frame with the two on-screen sticks and the pass button; and
/// with the framework's touch acquisition and finger dispatcher on top.
/// </summary>
[MemoryDiagnoser]
public class InputBenchmarks
{
    private const int ScriptFrames = 100_000;
    private HelmPlayer player = null!;
    private float sink;

    [Params("sampling", "touch controls", "touch dispatch")]
    public string Scene { get; set; } = "sampling";

    [GlobalSetup]
    public void Setup()
    {
        player = BenchHost.ResetFramework();
        var script = new ScriptedInput();
        for (var i = 0; i < ScriptFrames; i += 40)
        {
            script.Hold(KeyCode.D, i, 20).Hold(KeyCode.M, i + 5, 3)
                .PadAxis(i, 1, GamepadAxis.LeftX, 0.7f).PadAxis(i + 20, 1, GamepadAxis.LeftX, 0f)
                .Drag(i + 10, new System.Numerics.Vector2(190f, 180f), new System.Numerics.Vector2(240f, 200f), 20);
        }

        player.InputSource = script;
        if (Scene != "sampling")
        {
            new SceneObject("Move").AddComponent<TouchJoystick>();
            var shot = new SceneObject("Shot").AddComponent<TouchJoystick>();
            shot.anchor = new System.Numerics.Vector2(0.85f, 0.25f);
            shot.horizontalAxis = "ShootHorizontal";
            shot.verticalAxis = "ShootVertical";
            shot.pressKey = KeyCode.X;
            var pass = new SceneObject("Pass").AddComponent<TouchButton>();
            pass.anchor = new System.Numerics.Vector2(0.5f, 0.2f);
            pass.key = KeyCode.M;
        }

        if (Scene == "touch dispatch")
        {
            var finger = new SceneObject("Finger");
            finger.AddComponent<TouchHandler>();
            finger.AddComponent<Finger>().AddOnTouchBegan((o, p, h) => sink += p.X);
        }

        for (var i = 0; i < 200; i++)
        {
            Frame();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => FrameworkReset.ResetAll();

    [Benchmark]
    public float Frame()
    {
        player.Step(1f / 60f);
        return sink += Input.GetAxis("Horizontal2") + TouchControls.GetAxis("Horizontal") + TouchControls.GetAxis("ShootVertical")
            + (TouchControls.GetKeyDown(KeyCode.M) ? 1f : 0f) + (Input.GetButton("Fire1") ? 1f : 0f);
    }
}
