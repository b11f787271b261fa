/*
 * Records a match trace for each seed and human flag and writes it to a text file named after
 * both, under the TRACE_DIR folder.
 */
namespace Game.Tests.match;

[Collection("broker")]
public sealed class ScratchTraceWrite
{
    [Theory]
    [InlineData(11, false)]
    [InlineData(5, false)]
    [InlineData(4, true)]
    [InlineData(9, true)]
    [InlineData(13, true)]
    [InlineData(21, true)]
    public void Write(int seed, bool human)
    {
        var trace = MatchTrace.Record(seed, human);
        File.WriteAllLines(Environment.GetEnvironmentVariable("TRACE_DIR") + $"/trace-{seed}-{human}.txt", trace);
    }
}
