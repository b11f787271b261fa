/*
 * Drives the tutorial manager without a real match: a fake records how often the manager asks it
 * to load, reset, start, stop or restart, and exposes two flags that the tests flip to let a
 * lesson proceed. Tests enter through Open, which prepares the profile, injects the fake and shows
 * the screen. They then advance time and compare panels, texts, profile counts and the fake's
 * counters. The last test checks the layout of the hint boxes instead of the lesson flow.
 */
using Framework.Helpers;
using Game.Meta;
using Helm;

namespace Game.Tests.meta.screens;

/// <summary>The tutorial screen through its three lessons, with a match that records what the lessons ask of it.</summary>
[Collection("broker")]
public sealed class TutorialScreenTests : IDisposable
{
    private readonly MenuWorld world = new();
    private readonly FakeTutoMatch match = new();

    public void Dispose() => world.Dispose();

    public static TheoryData<int, string, string, int> Lessons => new()
    {
        // the profile's finished lessons, the title shown, the lesson number, the step whose panel shows
        { 0, "Learn basics: movements, pass & shoot.", "1 / 3", 0 },
        { 1, "Learn technics: tackle & specials.", "2 / 3", 2 },
        { 2, "Get the best score to win the match.\nGood luck!", "3 / 3", 0 },
    };

    [Theory]
    [MemberData(nameof(Lessons))]
    public void A_shown_tutorial_starts_the_profiles_lesson_with_its_texts_and_step_panel(int finished, string title, string number, int step)
    {
        var tuto = Open(finished);

        Assert.Equal(1, match.tutoMatchesLoaded);
        Assert.Equal(title, tuto.lessonDescription!.text);
        Assert.Equal(number, tuto.tutoStepText!.text);
        Assert.Equal(step, tuto.GetTutoStep());
        // Comparing the whole list proves that no other panel is active beside the expected one.
        Assert.Equal([step], ShownPanels(tuto));
        Assert.False(tuto.lessonAnimationIsPlaying);
        Assert.True(world.Menu.playControlPanel!.activeSelf);
        Assert.Equal(TutoLessons.Lessons[finished].GaugeEnd, tuto.tutoGauge!.fillAmount, 3);
        var sent = TrackingManager.Instance.Analytics.Events.Last(e => e.Name == "TutoStep");
        // The step is sent as the lesson starts, before a lesson that skips steps raises it.
        Assert.Equal([finished.ToString(), "0"], sent.Properties!.Values);
    }

    [Fact]
    public void The_lesson_clear_button_starts_the_next_lesson_match_once_both_teams_are_cleared()
    {
        var tuto = Open(0);
        tuto.ShowLessonClear();
        world.Settle(0.1);

        world.Tap(tuto.panelClear!.transform.Find(TutoManager.NextLessonButton)!.GetComponent<Button>()!);
        world.Settle(0.5);

        Assert.Equal(1, MenuWorld.Profile.tutoMatchs);
        Assert.False(tuto.panelClear.activeSelf);
        Assert.Equal(1, match.resets);
        // Half a second after the tap the teams were reset but are not yet cleared, so the match
        // must still be waiting. Setting the flag below is what lets the count go from 0 to 1.
        Assert.Equal(0, match.matchesStarted);
        match.TeamsCleared = true;
        world.Settle(1.5);
        Assert.Equal(1, match.matchesStarted);
        Assert.Equal("2 / 3", tuto.tutoStepText!.text);
        Assert.Equal([2], ShownPanels(tuto));
        Assert.Equal(1, match.stops);
        Assert.Equal(1, match.restarts);
    }

    [Fact]
    public void The_last_lesson_cleared_ends_the_tutorial_and_a_finished_tutorial_does_not_start_again()
    {
        var tuto = Open(2);
        tuto.ShowLessonClear();
        tuto.GoNextMatch();
        world.Settle(1);

        Assert.Equal(3, MenuWorld.Profile.tutoMatchs);
        Assert.Equal(1, MenuWorld.Profile.tutoDone);
        // No lesson follows the third, so the teams are not reset for another match.
        Assert.Equal(0, match.resets);

        tuto.sceneObject.SetActive(false);
        // A second manager reads the same finished profile and gets the same fake. Had it started
        // a lesson, the load count would be 2 instead of the 1 left by the first manager.
        var again = TutoManager.Build(world.Menu.transform, world.Menu);
        again.match = match;
        again.sceneObject.SetActive(true);
        world.Settle(1);
        Assert.Equal(1, match.tutoMatchesLoaded);
    }

    [Fact]
    public void A_step_done_in_the_match_fades_the_last_panel_out_and_shows_the_next()
    {
        var tuto = Open(0);

        tuto.GoNextStep();
        // The check runs after every frame because an overlap during the fade would be gone by the
        // end. No panel at all is allowed between the two.
        for (var frame = 0; frame < 60; frame++)
        {
            world.Host.Step();
            Assert.True(ShownPanels(tuto).Length <= 1, "two lesson hints are shown in one box at frame " + frame);
        }

        Assert.Equal(1, tuto.GetTutoStep());
        Assert.Equal([1], ShownPanels(tuto));
        Assert.Equal(1f, Ui.Group(tuto.tutoPanels[1]).alpha);
    }

    [Fact]
    public void The_carry_hint_fades_once_the_players_team_has_scored_and_can_no_longer_end_its_step()
    {
        var tuto = Open(1);
        world.Settle(1);
        Assert.Equal([2], ShownPanels(tuto));

        // The flag hides the hint but does not advance the lesson: the step stays at 2 with no
        // panel shown.
        match.PlayerTeamScored = true;
        world.Settle(1);

        Assert.Empty(ShownPanels(tuto));
        Assert.Equal(2, tuto.GetTutoStep());
    }

    /// <summary>
    /// Returns the indices of the active panels in ascending order, empty when none is active. It
    /// reads each panel's own flag, not whether its parents are active.
    /// </summary>
    private static int[] ShownPanels(TutoManager tuto) =>
        [.. Enumerable.Range(0, tuto.tutoPanels.Length).Where(i => tuto.tutoPanels[i].activeSelf)];

    [Fact]
    public void Every_hint_box_stays_clear_of_both_sticks_and_their_hats_and_holds_its_whole_text()
    {
        var tuto = Open(0);
        // Box corners and stick discs are compared in screen space, so the result holds for this
        // size, which is pinned first.
        Assert.Equal((1280, 720), (Screen.width, Screen.height));
        var sticks = new[] { world.Menu.moveButton!.control!, world.Menu.passButton!.control! };
        var corners = new System.Numerics.Vector3[4];

        foreach (var box in tuto.tutoPanels.Append(tuto.tutoTacklePanel!).Append(tuto.tutoUltPanel!))
        {
            // Corners 0 and 2 serve as the box's lowest and highest x and y. Clamping the stick's
            // centre between them gives the nearest point: for a box from x 100 to 300, a centre
            // at x 50 gives 100, and one at 200 stays 200.
            box.GetComponent<RectTransform>()!.GetWorldCorners(corners);
            foreach (var stick in sticks)
            {
                // The nearest point of the box to the disc's centre lies beyond the disc and its hat pushed all the way.
                var nearest = new System.Numerics.Vector2(
                    Math.Clamp(stick.center.X, corners[0].X, corners[2].X),
                    Math.Clamp(stick.center.Y, corners[0].Y, corners[2].Y));
                Assert.True(
                    System.Numerics.Vector2.Distance(nearest, stick.center) > stick.radius * (1f + TouchJoystick.HatScale),
                    box.name + " overlaps " + stick.name);
            }

            // Inactive children are included because most boxes are hidden at this point. Single
            // also fails the test when a box has no text or more than one.
            var text = box.GetComponentsInChildren<Text>(true).Single();
            Assert.True(text.preferredHeight <= text.rectTransform.rect.height, box.name + "'s text does not fit: " + text.text);
        }
    }

    /// <summary>
    /// Starts the menu with a profile that has finished the given number of lessons and shows the
    /// tutorial. The profile is set before the world starts, and the fake match is assigned before
    /// the screen is activated, because activation starts the lesson that calls it. The two seconds
    /// let the opening animation end.
    /// </summary>
    private TutoManager Open(int finishedLessons)
    {
        world.Start(prepare: p =>
        {
            p.tutoDone = 0;
            p.tutoMatchs = finishedLessons;
        });
        var tuto = world.Menu.tutoManager!;
        tuto.match = match;
        world.Menu.mainMenu!.sceneObject.SetActive(false);
        tuto.sceneObject.SetActive(true);
        world.Settle(2);
        return tuto;
    }

    /// <summary>
    /// Counts the calls and does nothing else. Both flags start false, so a test must set them to
    /// report cleared teams or a goal.
    /// </summary>
    private sealed class FakeTutoMatch : ITutoMatch
    {
        public int tutoMatchesLoaded;
        public int resets;
        public int matchesStarted;
        public int stops;
        public int restarts;

        public bool TeamsCleared { get; set; }

        public bool PlayerTeamScored { get; set; }

        public void LoadTutoMatch() => tutoMatchesLoaded++;

        public void ResetTeams() => resets++;

        public void StartMatch() => matchesStarted++;

        public void StopAllPlayers() => stops++;

        public void ResetAllPlayers() => restarts++;
    }
}
