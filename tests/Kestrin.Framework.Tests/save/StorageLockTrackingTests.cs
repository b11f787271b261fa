/*
 * Drives the EnterLock and ExitLock bookkeeping of a FileStorage with short scripted sequences and
 * checks what it logs. The data and file contexts are tracked apart, so one may be entered while
 * the other is held. The test takes no real lock; it only makes the tracking calls.
 */
using Framework.SaveManagement;

namespace Kestrin.Framework.Tests.Save;

/// <summary>The lock contexts a storage tracks report a lock entered while held and one left while not held, and nothing else.</summary>
[Collection(StaticStateCollection.Name)]
public sealed class StorageLockTrackingTests : SaveFixture
{
    /// <summary>
    /// Steps are split at ", " and then into action, lock and, for an entry, holder name; null
    /// means no report. In the fourth case the report reads 'first' =&gt; 'third' because 'second'
    /// holds the other lock.
    /// </summary>
    public static TheoryData<string, string?> Sequences => new()
    {
        { "enter data first, exit data, enter data second, exit data", null },
        { "enter file first, enter data second, exit data, exit file", null },
        { "enter data first, enter data second", "EnterLock Invalid context\ncontext: data\ndetails: 'first' => 'second'" },
        { "enter file first, enter data second, enter file third", "EnterLock Invalid context\ncontext: file\ndetails: 'first' => 'third'" },
        { "exit file", "ExitLock Invalid empty context\ncontext: file\ndetails: ''" },
        { "enter data first, exit data, exit data", "ExitLock Invalid empty context\ncontext: data\ndetails: ''" },
    };

    [Theory]
    [MemberData(nameof(Sequences))]
    public void MisuseIsReportedWithTheHoldersOfTheLock(string sequence, string? report)
    {
        if (report is not null)
        {
            // Announces only the first line of the report, which names the kind of misuse.
            Logs.Expect(report[..report.IndexOf('\n', StringComparison.Ordinal)]);
        }

        var storage = new TrackedStorage();
        foreach (var step in sequence.Split(", "))
        {
            var words = step.Split(' ');
            var context = words[1] == "data" ? storage.DataLock : storage.FileLock;
            if (words[0] == "enter")
            {
                storage.EnterLock(context, words[2]);
            }
            else
            {
                storage.ExitLock(context);
            }
        }

        var errors = Logs.Errors.Where(static e => e.Contains("Lock Invalid", StringComparison.Ordinal)).ToList();
        if (report is null)
        {
            Assert.Empty(errors);
        }
        else
        {
            Assert.Contains(errors, e => e.EndsWith(report, StringComparison.Ordinal));
        }
    }

    /// <summary>
    /// Contexts are looked up by the lock object, so an unknown one throws instead of being logged
    /// as misuse.
    /// </summary>
    [Fact]
    public void OnlyTheDataAndFileLocksAreTracked() =>
        Assert.Throws<KeyNotFoundException>(() => new TrackedStorage().EnterLock(new object(), "other"));

    /// <summary>
    /// Exposes the storage's own lock objects, since a substitute object would not be found by the
    /// lookup.
    /// </summary>
    private sealed class TrackedStorage() : FileStorage<TestProfile>("Tracked", "Tracked.dat")
    {
        public object DataLock => _lockData;

        public object FileLock => _lockFile;
    }
}
