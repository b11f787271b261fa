/*
 * Checks the start-up screen from its opening as the first window to its closing, and what lives
 * on after the start-up scene is gone. Tests that look into start-up call Launch and step the host
 * themselves, while the test of repeated opening calls Start and works on a game already running.
 * All of them read static state such as UIManager.Instance and Main.IsInitialized, so the class
 * sits in the "broker" collection, whose tests xUnit does not run in parallel. Dispose ends the
 * world after each test.
 */
using System.Collections;
using Framework.UI;
using Framework.VelmWin;
using Game.Meta;
using Helm;

namespace Game.Tests.meta;

/// <summary>What a player sees while the game starts: the start-up screen, from the shipped window file, until start-up ends.</summary>
[Collection("broker")]
public sealed class StartupScreenTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so no test sees the world of another.
    /// </summary>
    private readonly GameWorld world = new();

    public void Dispose() => world.Dispose();

    [Fact]
    public void The_start_up_screen_is_the_first_window_and_start_up_closes_it_with_every_other()
    {
        var host = world.Launch();
        // One frame has to be enough to open the screen yet too few to end start-up, which closes
        // it: Assert.Single below would then find nothing.
        host.Step();

        var windows = VLWWindowManager.Instance!;
        var screen = Assert.Single(UIManager.Instance.AllScreens);
        Assert.Equal(Main.StartupScreen, screen.Id);
        Assert.Same(screen, windows.CurrentWindow);
        Assert.Same(windows.UIRoot, screen.SceneObjectParent);
        Assert.Equal(0, screen.UISceneObject!.GetComponent<WidgetPanel>()!.depth);
        Assert.Equal(new System.Numerics.Vector2(1334f, 750f), windows.ProjectLayoutSize);
        Assert.Equal("UI/Main.protovlw", windows.GetFileOrigin(Main.StartupScreen));
        Assert.Equal("Kestrin Soccer", ((VLWLabel)screen.FindChild("Title", true)!).ShownText);
        Assert.NotNull(((VLWImage)screen.FindChild("BG", true)!).Texture);
        Assert.Contains(host.Log.Texts, line => line.Contains("Screen InitializationScreen opened on layer Default", StringComparison.Ordinal));

        host.StepUntil(() => Main.IsInitialized);

        Assert.Empty(UIManager.Instance.AllScreens);
        Assert.False(windows.IsOpen(Main.StartupScreen));
        // The empty screen list above shows that neither window is open; their models must be
        // loaded all the same.
        Assert.True(windows.HasModel("MainWindow") && windows.HasModel("OpeningWindow"));
    }

    // A host's first screen: the frames that build it find the start-up screen open in front of the canvases and
    // the game free to start (what waits for the framework goes on), and start-up ends only once it is built.
    [Fact]
    public void A_first_screen_is_built_behind_the_start_up_screen_which_closes_once_it_is_done()
    {
        // The coroutine only notes what it sees and the comparison comes after start-up. Exactly
        // three equal entries are expected, so a builder that was not run, or was run twice, fails
        // too.
        var seen = new List<(bool ScreenInFront, bool GameMayStart, bool StartedUp)>();
        IEnumerator BuildFirstScreen()
        {
            for (var frame = 0; frame < 3; frame++)
            {
                var panel = VLWWindowManager.Instance!.GetOpenWindow(Main.StartupScreen)?.UISceneObjectPanel;
                // A window that is not open gives a null panel, which the pattern turns into
                // false. An enumerator whose first MoveNext returns false has nothing left to wait
                // for, hence the negation.
                seen.Add((panel is { inOverlay: true }, !Main.EnsureFrameworkIsLoaded(true).MoveNext(), Main.IsInitialized));
                yield return null;
            }
        }

        var host = world.Launch(main =>
        {
            var entry = main.AddComponent<Main>();
            entry.firstScreen = BuildFirstScreen;
            return entry;
        });
        host.StepUntil(() => Main.IsInitialized);

        Assert.Equal(Enumerable.Repeat((true, true, false), 3), seen);
        Assert.Empty(UIManager.Instance.AllScreens);
        Assert.False(VLWWindowManager.Instance!.IsOpen(Main.StartupScreen));
    }

    [Fact]
    public void The_start_up_scene_is_unloaded_once_start_up_ends_and_every_framework_object_lives_on()
    {
        var host = world.Launch();
        host.StepUntil(() => Main.IsInitialized);
        // The references are kept across the two steps below, so an object destroyed with the
        // scene would still be in the list for IsNull to find.
        var objects = new List<SceneObject>();
        SceneObject.FindAllObjects(objects);

        host.Step(2);

        Assert.False(SceneManager.GetSceneByName(Main.InitSceneName).isLoaded);
        Assert.DoesNotContain(objects, HelmObject.IsNull);
        // Besides naming the entry object, this keeps the check above from passing on an empty
        // list.
        Assert.Contains(objects, o => ReferenceEquals(o, Main.Instance!.sceneObject));
        Assert.NotNull(SceneObject.Find("UI Root"));
        // Opening the screen again proves that it needs nothing from the unloaded scene.
        UIManager.Instance.OpenScreen(Main.StartupScreen, UIManager.UILayer.Default);
        host.Step();
        Assert.True(VLWWindowManager.Instance!.IsOpen(Main.StartupScreen));
    }

    [Fact]
    public void Opening_and_closing_the_start_up_screen_a_hundred_times_leaves_no_object_or_tween_behind()
    {
        var host = world.Start();
        var objects = new List<SceneObject>();
        // A first cycle runs before the baseline is taken, so what is made once, on first opening,
        // is not mistaken for a leak.
        Cycle(host);
        SceneObject.FindAllObjects(objects);
        var baseline = (objects.Count, Tweens.activeCount);

        for (var i = 0; i < 100; i++)
        {
            Cycle(host);
        }

        objects.Clear();
        SceneObject.FindAllObjects(objects);
        Assert.Equal(baseline, (objects.Count, Tweens.activeCount));
        Assert.Empty(UIManager.Instance.AllScreens);
    }

    /// <summary>
    /// Leaves no screen open, and lets one frame pass after closing so that the next opening or
    /// count starts from a settled state.
    /// </summary>
    private static void Cycle(Kestrin.Testing.FrameworkHost host)
    {
        var screen = UIManager.Instance.OpenScreen(Main.StartupScreen)!;
        Assert.Same(screen, VLWWindowManager.Instance!.CurrentWindow);
        UIManager.Instance.CloseAll();
        host.Step();
    }
}
