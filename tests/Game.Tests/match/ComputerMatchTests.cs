using Framework.Sound;
using Game.Match;
using System.Numerics;
using Helm;
using Kestrin.Balance;

namespace Game.Tests.match;

/// <summary>Whole matches with the computer on both sides, stepped headless.</summary>
[Collection("broker")]
public sealed class ComputerMatchTests
{
    [Fact]
    public void AComputerMatchPlaysToAResultWithEveryActionAndRepeatsForOneSeed()
    {
        var first = Play(17);
        Assert.True(first.Shots > 0, first.ToString());
        Assert.True(first.Passes > 0, first.ToString());
        Assert.True(first.Tackles > 0, first.ToString());
        Assert.True(first.Saves > 0, first.ToString());
        Assert.True(first.Powers > 0, first.ToString());
        Assert.NotEqual(first.Local, first.Visit);
        Assert.True(first.Ended && first.Frames >= 90 * 60, first.ToString());
        Assert.Equal(first, Play(17));
    }

    /// <summary>Headless, the executable keeps nothing of its frames and leaves out what only their picture needs; the match must not notice.</summary>
    [Fact]
    public void ASeededComputerMatchPlaysTheSameWhetherItsFramesAreDrawnOrNot()
    {
        Assert.Equal(Play(5), Play(5, drawsFrames: false));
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

    /// <summary>
    /// A team the computer drives keeps every field player on its tree (the kick-off still names a controlled
    /// player, whom no key steers), and the ball's states name the side of the player who has or passes it,
    /// whoever drives that side.
    /// </summary>
    [Fact]
    public void EveryComputerDrivenPlayerPlaysAndTheBallStatesNameTheSideNotTheDriver()
    {
        using var world = new MatchWorld(profile: p => p.nbMatchDone = 12, computerPlays: true);
        Helm.Random.InitState(3);
        world.Team1.IsHuman = false;
        var players = world.Team1.players.Concat(world.Team2.players).ToList();
        var start = players.ToDictionary(p => p, p => p.transform.position);
        var travelled = players.ToDictionary(p => p, _ => 0f);
        var wrong = new List<string>();
        for (var frame = 0; frame < 60 * 20; frame++)
        {
            world.Host.Step();
            foreach (var p in players)
            {
                travelled[p] += Vector3.Distance(start[p], p.transform.position);
                start[p] = p.transform.position;
                if (p.moveAutomatic)
                {
                    wrong.Add($"frame {frame}: {p.type} of team {p.GetTeamID} is steered by keys nobody presses");
                }
            }

            var state = world.Ball.GetBallStates;
            if (Ball.owner is { GetTeamID: var side and (1 or 2) } owner && owner is not GoalKeeper
                && state is BallStates.OWNED_TEAM1 or BallStates.OWNED_TEAM2 && state != (side == 1 ? BallStates.OWNED_TEAM1 : BallStates.OWNED_TEAM2))
            {
                wrong.Add($"frame {frame}: team {side} has the ball in state {state}");
            }

            if (state is BallStates.IS_PASSING_TEAM1 or BallStates.IS_PASSING_TEAM2 && world.Ball.GetTargetPass()?.GetComponent<Player>() is { } target
                && target.GetTeamID != (state == BallStates.IS_PASSING_TEAM1 ? 1 : 2))
            {
                wrong.Add($"frame {frame}: a pass to team {target.GetTeamID} flies in state {state}");
            }
        }

        Assert.True(wrong.Count == 0, string.Join('\n', wrong.Take(5)));
        Assert.All(players, p => Assert.True(travelled[p] > 5f, $"{p.type} of team {p.GetTeamID} moved {travelled[p]:0.0} in 20 s"));
    }

    /// <summary>
    /// With the computer on both sides, even levels and keepers, a match of each seed from the opponent's draw on, and
    /// team 1 taking the first kick-off as in the game, each side gets
    /// the ball to a shot about as often and wins some: a rule that favours one side (a player left to keys nobody
    /// presses, a side-keyed rule read through the human flag) shows as a several-fold gap in shots. A kick-off is a
    /// fresh start, not a handicap: the kicking side scores the next goal at least a third of the time, and the other
    /// side seldom scores within seconds of it (once the receiver was caught at once, two kick-offs in three).
    /// </summary>
    [Fact]
    public void WithEvenSidesEachSideShootsAboutAsOftenAndWinsSome()
    {
        var table = new SideTable();
        foreach (var seed in EvenSeeds)
        {
            using var world = new MatchWorld(profile: ReturningPlayer, computerPlays: true, seed: seed);
            var result = EvenMatch.Play(world.Match, () => world.Host.Step());
            Assert.True(result.Ended, result.ToString());
            table.Add(result);
        }

        var shots = table.Shots1 / (double)Math.Max(1, table.Shots2);
        Assert.True(shots is > 0.5 and < 2.0 && table.Wins1 > 0 && table.Wins2 > 0, table.ToString());
        Assert.True(table.KickerScoresNext >= 1 / 3.0 && table.QuickAnswerShare <= 0.15, table.ToString());
    }

    private static readonly int[] EvenSeeds = [1, 2, 3, 4, 5, 6];

    /// <summary>A dozen matches played and every cup won: both keepers then run at the same speed.</summary>
    private static void ReturningPlayer(Game.Meta.UserData profile)
    {
        profile.nbMatchDone = 12;
        profile.cupUnlocked = 5;
    }

    /// <summary>Plays a whole match from seed <paramref name="seed"/> and tells what happened.</summary>
    internal static MatchSummary Play(int seed, bool drawsFrames = true)
    {
        var sounds = new SoundRecorder();
        var screens = new RecordingScreens();
        using var world = new MatchWorld(profile: p => p.nbMatchDone = 12, screens: screens, computerPlays: true, drawsFrames: drawsFrames);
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
