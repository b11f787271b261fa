namespace Game.Tests.match;

/// <summary>
/// A seeded match plays the same frame by frame each time it is played in a fresh world, computer against computer
/// and with scripted keys on the human side: nothing a match keeps may outlive its world or depend on more than the seed.
/// </summary>
[Collection("broker")]
public sealed class FrameByFrameReplayTests
{
    [Theory]
    [InlineData(11, false)]
    [InlineData(4, true)]
    public void ASeededMatchPlaysTheSameFrameByFrameInAFreshWorld(int seed, bool human)
    {
        var first = MatchTrace.Record(seed, human);
        var second = MatchTrace.Record(seed, human);

        Assert.StartsWith("END_GAME", first[^1], StringComparison.Ordinal);
        Assert.Null(MatchTrace.FirstDifference(first, second));
    }

    /// <summary>
    /// The sound engine draws a clip, a priority and a pitch at random for every sound it plays: a seeded match plays
    /// the same frame by frame whether the game has the engine or not.
    /// </summary>
    [Theory]
    [InlineData(11, false)]
    [InlineData(4, true)]
    public void ASeededMatchPlaysTheSameFrameByFrameWithAndWithoutTheSoundEngine(int seed, bool human)
    {
        var heard = MatchTrace.Record(seed, human);
        var silent = MatchTrace.Record(seed, human, withSound: false);

        Assert.StartsWith("END_GAME", heard[^1], StringComparison.Ordinal);
        Assert.Null(MatchTrace.FirstDifference(heard, silent));
    }
}
