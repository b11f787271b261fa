/*
 * Feeds a RetryFailureLog a series of attempt outcomes and compares the complete list of lines
 * that reach a recording sink, so a surplus line fails a case just as a missing one does. Each row
 * of Attempts runs with a new sink and a new log.
 */
using Framework;

namespace Kestrin.Framework.Tests.Core.Logging;

[Collection(StaticStateCollection.Name)]
public class RetryFailureLogTests : LogTestBase
{
    public static TheoryData<string, string[]> Attempts => new()
    {
        // the outcomes of the attempts in order ("ok" worked, any other word is the error), the lines logged
        { "ok ok", [] },
        { "locked locked locked", ["W [Disk]: failing locked"] },
        { "locked locked ok ok", ["W [Disk]: failing locked", "L [Disk]: ended"] },
        { "locked gone gone locked", ["W [Disk]: failing locked", "W [Disk]: failing gone", "W [Disk]: failing locked"] },
        { "locked ok locked ok", ["W [Disk]: failing locked", "L [Disk]: ended", "W [Disk]: failing locked", "L [Disk]: ended"] },
    };

    [Theory]
    [MemberData(nameof(Attempts))]
    public void AFailureIsLoggedWhenItStartsChangesOrEndsAndNotAtEveryAttempt(string outcomes, string[] expected)
    {
        var sink = new RecordingLogger();
        Log.Initialize(null, [sink], []);
        // Argument 0 is left out of the format, so the expected lines hold only the category and
        // the message.
        Log.categoryFormat = "[{1}]: {2}";
        var log = new RetryFailureLog("Disk", "failing {0}", "ended");

        foreach (var outcome in outcomes.Split(' '))
        {
            if (outcome == "ok")
            {
                log.Succeeded();
            }
            else
            {
                log.Failed(outcome);
            }
        }

        // Every type other than Warning becomes "L ", so the prefix tells warnings from the rest
        // and no more.
        Assert.Equal(expected, sink.Messages.Select(m => (m.Type == LogMessageType.Warning ? "W " : "L ") + m.Message));
    }
}
