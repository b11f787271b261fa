using Framework.Sound;
using Game.Match;
using System.Numerics;
using Helm;

namespace Game.Tests.match;

/// <summary>
/// A whole match with the computer on both sides (fixed seed, fixed frame time), its bytes counted on the frame
/// loop's thread from the end of the warm-up to the final whistle.
/// </summary>
[Collection("broker")]
public sealed class MatchAllocationTests
{
    private const int Seed = 11;
    private const int WarmUpFrames = 600;
    private const int MaxFrames = 60 * 200;

    /// <summary>
    /// What this match still allocates after its warm-up, measured; it may only go down. All of it is paid once or
    /// by a tween: the power button's first pulse (0.9 KB), a super speed's first firing (0.5 KB), a prediction
    /// after the first rebound and a new voice (0.2 KB). A goal, shot, pass, tackle, fall, save or power
    /// that allocated each time would add to it and fail.
    /// </summary>
    private const long KnownFirstTimeBytes = 1608;

    [Fact]
    public void AfterWarmUpAWholeComputerMatchAllocatesNothingForItsGoalsShotsPassesTacklesAndPowersBeyondItsFirstTimeCosts()
    {
        using var world = new MatchWorld(profile: p => p.nbMatchDone = 12, computerPlays: true);
        var sounds = new SoundCounter("Goal", "Shoot", "Pass", "Sliding", "Tackle", "Super");
        SoundManager.AddSoundInterface(sounds, 0);
        Helm.Random.InitState(Seed);
        world.Team1.IsHuman = false;
        var frames = 0;
        var bytes = 0L;
        var saves = 0;
        var holding = false;
        while (world.Match.state != InGameState.END_GAME && frames < MaxFrames)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            world.Host.Step();
            var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            frames++;
            if (frames > WarmUpFrames && world.Match.state != InGameState.END_GAME)
            {
                bytes += allocated;
            }

            saves += world.Ball.goalCatchIt && !holding ? 1 : 0;
            holding = world.Ball.goalCatchIt;
        }

        var happened = $"{frames} frames, {world.Match.scoreLocal}-{world.Match.scoreVisiting}, {sounds["Shoot"]} shots, {sounds["Pass"]} passes, "
            + $"{sounds["Sliding"] + sounds["Tackle"]} tackles and falls, {saves} saves, {sounds["Super"]} powers: {bytes} B after warm-up";
        Assert.True(world.Match.state == InGameState.END_GAME, happened);
        Assert.True(sounds["Goal"] > 0 && sounds["Shoot"] > 0 && sounds["Pass"] > 0 && sounds["Sliding"] > 0 && sounds["Tackle"] > 0 && saves > 0 && sounds["Super"] > 0, happened);
        Assert.True(bytes <= KnownFirstTimeBytes, happened);
    }

    /// <summary>Counts the asks for the match's event sounds without allocating, and leaves every play to the engines after it.</summary>
    private sealed class SoundCounter : ISoundManagerInterface
    {
        private readonly Dictionary<string, int> counts;

        public SoundCounter(params string[] ids) => counts = ids.ToDictionary(id => id, _ => 0, StringComparer.Ordinal);

        public float SFXVolume { get; set; } = 1f;

        public float BGMVolume { get; set; } = 1f;

        public int this[string id] => counts[id];

        public bool HasSoundId(string soundId)
        {
            if (counts.TryGetValue(soundId, out var count))
            {
                counts[soundId] = count + 1;
            }

            return false;
        }

        public PlayingSound? Play(string soundId, bool multipleInstances, Transform? emitter, float delay) => null;

        public PlayingSound? Play(string soundId, bool multipleInstances, Vector3 pos, float delay) => null;
    }
}
