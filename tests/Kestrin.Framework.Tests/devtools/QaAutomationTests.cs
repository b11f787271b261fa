/*
 * Checks the QA helpers against windows of the toolkit, the launch argument for bot testing and
 * the running of a test job. The constructor registers two windows, Shop and Cart, and the menu
 * test opens, closes or hides them before asking AutoTestUtils about Shop. The job test drives a
 * coroutine with Host.Step and reads the results from the host's log. Host, Manager and Root come
 * from the ToolkitTest base class.
 */
using System.Collections;
using Framework;
using Framework.AutoTest;
using Framework.UI;
using Framework.VelmWin;
using Helm;
using Kestrin.Framework.Tests.ui;

namespace Kestrin.Framework.Tests.Devtools;

/// <summary>QA automation over the window toolkit: which menus show, the bot-testing launch, test jobs and their results.</summary>
[Collection(StaticStateCollection.Name)]
public sealed class QaAutomationTests : ToolkitTest
{
    /// <summary>
    /// Registering only makes the window models known by their Id; a window is in view once a test
    /// opens it.
    /// </summary>
    public QaAutomationTests()
    {
        Manager.UIRoot = Root.sceneObject;
        Manager.RegisterWindow(
            [
                new VLWContainerModel { Id = "Shop", Children = [new VLWButtonModel { Id = "Buy", Width = 100f, Height = 40f }] },
                new VLWContainerModel { Id = "Cart" },
            ],
            "UI/Qa.protovlw");
    }

    public static TheoryData<string, bool> Menus => new()
    {
        // what happened to the toolkit window "Shop", whether it is in that menu
        { "opened", true },
        { "never opened, an object of its name exists", false },
        { "closed this frame", false },
        { "closed and kept hidden", false },
        { "hidden by a switch to another window", false },
        { "made invisible", false },
    };

    [Theory]
    [MemberData(nameof(Menus))]
    public void A_toolkit_menu_is_in_view_only_while_its_window_is_open_and_visible(string history, bool inMenu)
    {
        var screens = UIManager.Instance;
        var clicks = 0;
        if (history != "never opened, an object of its name exists")
        {
            // In all rows but one the window is opened first, and Buy gets a listener, so a click
            // that slips through to a hidden window would be counted.
            screens.OpenScreen("Shop")!.FindChild("Buy", true)!.BindClickEvent(_ => clicks++);
        }

        switch (history)
        {
            case "never opened, an object of its name exists":
                // An active object with the window's name is not enough: Shop is a registered
                // toolkit window that was never opened.
                new SceneObject("Shop");
                break;
            case "closed this frame":
                // No frame is stepped before the checks, so the window must count as closed at
                // once.
                screens.CloseScreen("Shop");
                break;
            case "closed and kept hidden":
                // The window is kept for reuse, so being closed has to be told apart from being
                // destroyed.
                Manager.CloseWindow("Shop", destroy: false);
                break;
            case "hidden by a switch to another window":
                screens.SwitchScreen("Cart", UIManager.UILayer.Default);
                break;
            case "made invisible":
                // The window stays open here; only its visibility changes.
                screens.Get("Shop")!.Visible = false;
                break;
        }

        Assert.Equal(inMenu, AutoTestUtils.IsInMenu("Shop"));
        // The click must agree with IsInMenu in each state, and a refused click must log no error
        // either.
        Assert.Equal(inMenu, AutoTestUtils.ClickOnButton("Shop", "Buy"));
        Assert.Equal(inMenu ? 1 : 0, clicks);
        Assert.Empty(Host.Log.Errors);
    }

    /// <summary>
    /// The second row has the word in the app link but another launch argument, which must not
    /// count.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--launch-arg", "startqabot" }, true)]
    [InlineData(new[] { "--launch-arg", "other", "--app-link", "kestrin://startqabot" }, false)]
    [InlineData(new string[0], false)]
    public void The_bot_testing_launch_is_the_launch_argument_startqabot(string[] commandLine, bool botTesting)
    {
        // Set before the question is asked, because IsAppLaunchForBotTesting takes no argument and
        // goes by the current intent.
        LaunchIntent.Current = LaunchIntent.FromCommandLine(commandLine);
#pragma warning disable CS0618
        Assert.Equal(botTesting, AutoTestUtils.IsAppLaunchForBotTesting());
#pragma warning restore CS0618
    }

    [Fact]
    public void The_scenario_job_plays_over_frames_and_its_results_are_logged_as_quoted_pairs()
    {
        var updater = new SceneObject("updater").AddComponent<Updater>();
        var job = new ThreeFrameJob();
        var run = updater.StartCoroutine(AutoTestManager<ThreeFrameJob>.Run(updater, [job]));
        // Initialize gets the same job that Run is already playing. Frames is 2 after two steps,
        // so this call must not start a second run here.
        AutoTestManager<ThreeFrameJob>.Initialize(updater, [job]);

        Host.Step(2);
        Assert.Equal(2, job.Frames);
        // Results are logged only after the job has finished, so nothing about the score may
        // appear yet.
        Assert.DoesNotContain(Host.Log.Texts, t => t.Contains("score", StringComparison.Ordinal));

        Host.Step(3);
        // Five frames have run but the count stays at 3, because the loop ends there; the rest
        // leaves time for the run to finish.
        Assert.Equal(3, job.Frames);
        Assert.True(run.isDone);
        Assert.Contains(
            global::Framework.Log.FormatMessage(AutoTestManager<ThreeFrameJob>.LogId, "{\"score\": \"3\",\n\"won\": \"True\"}"),
            Host.Log.Texts);
        // No results give a bare pair of braces, without the line break that separates pairs.
        Assert.Equal("{}", AutoTestManager<ThreeFrameJob>.GetResultsText(new Dictionary<string, object?>()));
        Assert.Equal("{\"name\": \"a \"b\"\",\n\"none\": \"\"}", AutoTestManager<ThreeFrameJob>.GetResultsText(new Dictionary<string, object?> { ["name"] = "a \"b\"", ["none"] = null }));
        Assert.Equal((false, 0), (TestLabHelper.IsTestLabTesting(), TestLabHelper.GetTestingScenarioIndex()));
    }

    /// <summary>
    /// Adds nothing to Behaviour; it exists to own the coroutine.
    /// </summary>
    private sealed class Updater : Helm.Behaviour
    {
    }

    private sealed class ThreeFrameJob : AutoTestJob
    {
        public int Frames { get; private set; }

        public override IEnumerator TestLoop()
        {
            while (Frames < 3)
            {
                yield return null;
                // Counts after the yield, so a frame is added when the coroutine resumes and not
                // when it starts.
                Frames++;
            }
        }

        /// <summary>
        /// Read after the loop, this gives a score of 3. The number and the bool both come out as
        /// quoted text in the log.
        /// </summary>
        public override Dictionary<string, object?> GetResults() => new() { ["score"] = Frames, ["won"] = true };
    }
}
