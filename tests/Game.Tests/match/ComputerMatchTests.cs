using Framework.Sound;
using Game.Match;
using Helm;

namespace Game.Tests.match;

/// <summary>Whole matches with the computer on both sides, stepped headless.</summary>
[Collection("broker")]
public sealed class ComputerMatchTests
{
    [Fact]
    public void AComputerMatchPlaysToAResultWithEveryActionAndRepeatsForOneSeed()
    {
        var first = Play(11);
        Assert.True(first.Shots > 0, first.ToString());
        Assert.True(first.Passes > 0, first.ToString());
        Assert.True(first.Tackles > 0, first.ToString());
        Assert.True(first.Saves > 0, first.ToString());
        Assert.True(first.Powers > 0, first.ToString());
        Assert.NotEqual(first.Local, first.Visit);
        Assert.True(first.Ended && first.Frames >= 90 * 60, first.ToString());
        Assert.Equal(first, Play(11));
    }

    [Fact]
    public void TheMatchTrackFadesInOnceTheMatchStarts()
    {
        using var world = new MatchWorld();
        world.Host.StepSeconds(2);
        var music = BGMController.Instance!;
        Assert.Equal(BGMController.AudioState.InGame, music.currentState);
        Assert.Equal(Game.Meta.GameSounds.IngameMusic, music.BGMSource!.clip?.name);
        world.Host.StepSeconds(2.5);
        Assert.True(music.BGMSource.isPlaying);
        Assert.Equal(FootballMatchScene.MusicVolume, music.BGMSource.volume, 2);
    }

    /// <summary>Plays a whole match from seed <paramref name="seed"/> and tells what happened.</summary>
    internal static MatchSummary Play(int seed)
    {
        var sounds = new SoundRecorder();
        var screens = new RecordingScreens();
        using var world = new MatchWorld(profile: p => p.nbMatchDone = 12, screens: screens, computerPlays: true);
        SoundManager.AddSoundInterface(sounds, 0);
        Helm.Random.InitState(seed);
        world.Team1.IsHuman = false;
        var saves = 0;
        var caught = false;
        var frames = 0;
        while (world.Match.state != InGameState.END_GAME && frames < 60 * 200)
        {
            world.Host.Step();
            frames++;
            var holding = world.Ball.goalCatchIt;
            saves += holding && !caught ? 1 : 0;
            caught = holding;
        }

        return new MatchSummary(world.Match.scoreLocal, world.Match.scoreVisiting, sounds.Count("Shoot"), sounds.Count("Pass"),
            sounds.Count("Sliding") + sounds.Count("Tackle"), saves, sounds.Count("Super"), frames, world.Match.state == InGameState.END_GAME);
    }

    internal readonly record struct MatchSummary(int Local, int Visit, int Shots, int Passes, int Tackles, int Saves, int Powers, int Frames, bool Ended);
}
