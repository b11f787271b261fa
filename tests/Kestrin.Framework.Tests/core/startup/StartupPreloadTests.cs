/*
 * Checks that StartupPreload hands out a value read ahead once, and for no other key than its own.
 * Another key, a failed read and a cleared preload must give null and not an exception.
 */
using Framework;

namespace Kestrin.Framework.Tests.Core.Startup;

public sealed class StartupPreloadTests
{
    public static TheoryData<string, string, bool, bool, string?> Takes => new()
    {
        { "the same key", "bank.json", false, false, "read" },
        { "another key", "other.json", false, false, null },
        { "a failed read", "bank.json", true, false, null },
        { "after a clear", "bank.json", false, true, null },
    };

    [Theory]
    [MemberData(nameof(Takes))]
    public void AReadIsTakenOnceAndOnlyForItsOwnKey(string why, string takenKey, bool fails, bool cleared, string? expected)
    {
        var preload = new StartupPreload<string>();
        preload.Start("bank.json", () => fails ? throw new IOException("disk") : "read");
        if (cleared)
        {
            preload.Clear();
        }

        Assert.True(expected == preload.Take(takenKey), why);
        // Whatever the first Take returned, even for another key, nothing is left afterwards.
        Assert.Null(preload.Take("bank.json"));
    }
}
