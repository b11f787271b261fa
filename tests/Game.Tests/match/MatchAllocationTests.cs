using Framework.Helpers;
using Framework.Sound;
using Game.Match;
using System.Numerics;
using Helm;

namespace Game.Tests.match;

/// <summary>
/// A whole match with the computer on both sides (fixed seed, fixed frame time), its bytes counted on the frame
/// loop's thread from the end of the warm-up to the final whistle, whose frame sends the match's end report (kept
/// by the analytics service and written to its file), writes the profile's streaks and fades the music out.
/// </summary>
[Collection("broker")]
public sealed class MatchAllocationTests
{
    private const int WarmUpFrames = 600;
    private const int MaxFrames = 60 * 200;

    /// <summary>
    /// Seeds whose matches each met a cost once paid the first time: 1 a keeper's second hit starting in the frame
    /// the first one ends; 20 the most behaviours ever updated at once, at a goal; 17 and 20 a player knocked down again
    /// in the frame his fall ends.
    /// </summary>
    [Theory]
    [InlineData(17)]
    [InlineData(1)]
    [InlineData(20)]
    public void AfterWarmUpAWholeComputerMatchAllocatesNothingForItsGoalsShotsPassesTacklesPowersAndFinalWhistleWithItsReport(int seed)
    {
        using var world = new MatchWorld(profile: p => p.nbMatchDone = 12, computerPlays: true);
        var sounds = new SoundCounter("Goal", "Shoot", "Pass", "Sliding", "Tackle", "Super");
        SoundManager.AddSoundInterface(sounds, 0);
        Helm.Random.InitState(seed);
        world.Team1.IsHuman = false;
        var frames = 0;
        var playBytes = 0L;
        var whistleBytes = -1L;
        var whistleCalls = 0;
        var analytics = TrackingManager.Instance.Analytics.Calls;
        var saves = 0;
        var holding = false;
        while (world.Match.state != InGameState.END_GAME && frames < MaxFrames)
        {
            var calls = analytics.Count;
            var before = GC.GetAllocatedBytesForCurrentThread();
            world.Host.Step();
            var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            frames++;
            if (frames > WarmUpFrames && world.Match.state == InGameState.END_GAME)
            {
                whistleBytes = allocated;
                whistleCalls = analytics.Count - calls;
            }
            else if (frames > WarmUpFrames)
            {
                playBytes += allocated;
            }

            saves += world.Ball.goalCatchIt && !holding ? 1 : 0;
            holding = world.Ball.goalCatchIt;
        }

        var happened = $"seed {seed}: {frames} frames, {world.Match.scoreLocal}-{world.Match.scoreVisiting}, {sounds["Shoot"]} shots, {sounds["Pass"]} passes, "
            + $"{sounds["Sliding"] + sounds["Tackle"]} tackles and falls, {saves} saves, {sounds["Super"]} powers: {playBytes} B after warm-up, "
            + $"{whistleBytes} B at the final whistle";
        Assert.True(world.Match.state == InGameState.END_GAME, happened);
        Assert.True(sounds["Goal"] > 0 && sounds["Shoot"] > 0 && sounds["Pass"] > 0 && sounds["Sliding"] > 0 && sounds["Tackle"] > 0 && saves > 0 && sounds["Super"] > 0, happened);
        Assert.True(whistleCalls == 1 && analytics[^1].Name == "MatchEnd", happened);
        Assert.True(playBytes == 0 && whistleBytes == 0, happened);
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
