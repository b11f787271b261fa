/*
 * Runs the tutorial's lessons, the list of finished one-time events and the cheats against the
 * profile of a started world. The constructor starts that world before each test, because Profile
 * and the managers are reached through static members. Lessons keep their own place and write
 * their progress to the profile, so tests check both sides.
 */
using Game.Data;
using Game.Meta;

namespace Game.Tests.meta;

[Collection("broker")]
public sealed class TutorialAndCheatTests : IDisposable
{
    private readonly GameWorld world = new();

    public TutorialAndCheatTests() => world.Start();

    private static UserData Profile => GameWorld.Profile;

    public void Dispose() => world.Dispose();

    [Fact]
    public void LessonsSkipTheStepsTheyDoNotTeachAndTheLastOneEndsTheTutorial()
    {
        var lessons = new TutoLessons(Profile);
        lessons.SetTutoPanels();
        Assert.Equal((0, 0, "1 / 3"), (lessons.tutoMatchs, lessons.tutoStep, lessons.Current!.Number));
        lessons.GoNextStep();
        Assert.Equal(1, lessons.tutoStep);

        lessons.GoNextMatch();
        // Lesson 1 opens at step 2, not 0, and the profile already holds the new lesson, which is
        // what lets a player resume.
        Assert.Equal((1, 2, 1), (lessons.tutoMatchs, lessons.tutoStep, Profile.tutoMatchs));

        lessons.GoNextMatch();
        Assert.Equal((2, 0), (lessons.tutoMatchs, lessons.tutoStep));
        lessons.GoNextStep();
        // One move goes from step 0 to step 2: step 1 is not taught in this lesson.
        Assert.Equal(2, lessons.tutoStep);
        Assert.Equal("Get the best score to win the match.\nGood luck!", lessons.Current!.Title);

        lessons.GoNextMatch();
        Assert.True(lessons.IsOver);
        Assert.Equal((3, 1), (Profile.tutoMatchs, Profile.tutoDone));
    }

    [Fact]
    public void APlayerWhoQuitInLessonOneResumesItAtItsFirstStep()
    {
        // Set before the lessons are made, as a saved profile would have it. The expected step 2
        // is the one GoNextMatch reaches in the test above.
        Profile.tutoMatchs = 1;

        var lessons = new TutoLessons(Profile);
        lessons.SetTutoPanels();

        Assert.Equal((1, 2), (lessons.tutoMatchs, lessons.tutoStep));
    }

    [Fact]
    public void AOneTimeEventFinishedTwiceIsKeptOnce()
    {
        TutorialManager.Instance!.FinishTutorial("x");
        TutorialManager.Instance.FinishTutorial("x");

        Assert.Equal(["x"], TutorialManager.Instance.allFinishedTutorial!);
    }

    [Fact]
    public void CheatsOwnEveryItemLeaveOwnedOnesAsTheyWereAndCountMatches()
    {
        var gear = GearManager.Instance!;
        // An item owned before the cheat, with a count of 2 that tells it apart from the 999 given
        // to new ones.
        gear.AddNewStuff(new StuffSaveData(GearType.SHORT, "Classic Short"), 2);
        var cheats = new Helm.SceneObject("Cheats").AddComponent<CheatManager>();

        CheatManager.UnlockAllGears();
        cheats.AddMatchValue();
        cheats.AddMatchValue();

        Assert.Equal(2, gear.GetStoredStuff(GearType.SHORT, "Classic Short")!.numberCollected);
        Assert.All(gear.GetAllStuff(GearType.SOCKS), s => Assert.Equal((0, 999), (s.level, s.numberCollected)));
        // Both counters stand at 10 after two calls, so the profile and the cheat component agree.
        Assert.Equal((10, 10), (Profile.nbMatchDone, cheats.numberOfMatch));
        Assert.Same(cheats, CheatManager.Instance);
    }
}
