/*
 * Exercises the named in-memory caches behind CacheHelper.Get on a clock that the tests move by
 * hand. A test puts entries, advances host.Clock and fetches the cache again, because the fetch is
 * what drops expired entries. The last two tests add a backup file under the host's data folder.
 * The caches are static state, so the class joins a shared collection, whose classes xunit does
 * not run in parallel.
 */
using Framework;
using Helm;

namespace Kestrin.Framework.Tests;

[Collection(StaticStateCollection.Name)]
public sealed class TempCacheTests : IDisposable
{
    private readonly FrameworkHost host = new(withUpdater: false);

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Expiry counts from the whole second of the put: 12.7 with expiry 1 gives 12 + 1 = 13, so a
    /// fetch at 12.99 keeps the entry. The limit itself still counts as alive: 5.9 with 10 gives
    /// 15, kept at 15.0 and dropped at 15.01.
    /// </summary>
    [Theory]
    [InlineData(12.7, 0, 12.01, false)]
    [InlineData(12.7, 1, 12.99, true)]
    [InlineData(5.9, 10, 15.0, true)]
    [InlineData(5.9, 10, 15.01, false)]
    public void EntriesExpireAtAWholeSecondAndAreDroppedOnlyByAFetch(double putAt, int expiry, double fetchAt, bool kept)
    {
        host.Clock.Advance(putAt);
        CacheHelper.Get<string, int>("scores", 60).Put("a", 1, expiry);
        // In the first row this step is negative (12.01 - 12.7), yet the fetch still lies past the
        // limit of 12 + 0.
        host.Clock.Advance(fetchAt - putAt);

        Assert.True(CacheHelper.Get<string, int>("other", 60).GetCachedCount() == 0);
        var cache = CacheHelper.Get<string, int>("scores", 99);

        Assert.Equal(kept, cache.TryGet("a", out var value));
        Assert.Equal(kept ? 1 : 0, value);
    }

    [Fact]
    public void ReadsIgnoreExpiryUntilTheNextFetch()
    {
        var cache = CacheHelper.Get<string, int>("scores", 1);
        cache.Put("a", 1);
        host.Clock.Advance(20);

        Assert.Equal(1, cache.Get("a"));
        Assert.Equal(1, cache.GetCachedCount());
        Assert.Equal(0, CacheHelper.Get<string, int>("scores", 1).GetCachedCount());
    }

    [Fact]
    public void CachesAreNamedPerKeyAndValueTypeAndKeepTheirFirstExpiration()
    {
        CacheHelper.Get<string, long>("ranks", 10).Put("a", 1);
        CacheHelper.Get<long, long>("ranks", 10).Put(7, 2);
        host.Clock.Advance(50);
        // The fetch drops "a", and its 1000 has no effect because the cache already exists with
        // 10. So "b" runs out at 50 + 10 = 60: it is listed at 59 and gone at 61.
        CacheHelper.Get<string, long>("ranks", 1000).Put("b", 3);
        host.Clock.Advance(9);

        Assert.Equal(["b"], CacheHelper.Get<string, long>("ranks", 1000).Keys());
        Assert.Equal(0, CacheHelper.Get<long, long>("ranks", 1000).GetCachedCount());
        host.Clock.Advance(2);
        Assert.Empty(CacheHelper.Get<string, long>("ranks", 1000).Keys());
    }

    [Fact]
    public void BulkReadsFollowTheRequestOrTheCacheOrder()
    {
        var cache = CacheHelper.Get<string, int>("groups", 60);
        cache.Put("a", 1);
        cache.Put("b", 2);
        cache.Put("a", 3);

        var byCache = new List<int>();
        // Without a list for missing keys the values come in cache order, "a" before "b", and a
        // key requested twice gives its value twice.
        cache.GetAll(["b", "a", "b"], byCache);
        var byRequest = new List<int>();
        var missing = new List<string>();
        cache.GetAll(["b", "x", "a", "x"], byRequest, missing);

        Assert.Equal(["a", "b"], cache.Keys());
        Assert.Equal([3, 2, 2], byCache);
        Assert.Equal([2, 3], byRequest);
        Assert.Equal(["x", "x"], missing);
    }

    [Fact]
    public void TheBackupIsRewrittenByPutsAndReadBackByTheNextRun()
    {
        host.Clock.Advance(100);
        var cache = CacheHelper.Get<string, int>("backed", 60);
        cache.SetBackupPath("caches/backed.json");
        var path = Path.Combine(host.Data.Root, "caches", "backed.json");

        // PutImpl stores the entry without writing the backup; the next Put writes the whole
        // cache, this entry included.
        cache.PutImpl("quiet", 5, 1);
        Assert.False(File.Exists(path));
        // Expiry -100 at second 100 gives 0, and the value is 0 as well. Defaults are left out of
        // the JSON, hence the empty object expected below.
        cache.Put("zero", 0, -100);
        cache.Put("seven", 7, 10);

        Assert.Equal("{\"quiet\":{\"expirationSeconds\":101,\"value\":5},\"zero\":{},\"seven\":{\"expirationSeconds\":110,\"value\":7}}", File.ReadAllText(path));

        CacheHelper.ResetAll();
        var reloaded = CacheHelper.Get<string, int>("backed", 60);
        reloaded.SetBackupPath(path);
        // "zero" has already expired, but it is listed because loading a backup does not purge and
        // no fetch has followed.
        Assert.Equal(["quiet", "zero", "seven"], reloaded.Keys());
        Assert.Equal(7, reloaded.Get("seven"));
    }

    [Fact]
    public void ACorruptBackupIsLoggedAndIgnored()
    {
        host.Log.Expect("could not be read; it is ignored");
        var log = host.Log;
        var path = Path.Combine(host.Data.Root, "broken.json");
        File.WriteAllText(path, "{\"a\":{\"value\":");

        var cache = CacheHelper.Get<string, int>("broken", 60);
        cache.SetBackupPath("broken.json");

        Assert.Equal(0, cache.GetCachedCount());
        Assert.Contains(log.Errors, e => e.Contains("broken.json", StringComparison.Ordinal));
        cache.Put("a", 1);
        Assert.Equal(1, JsonUtils.DeserializeFile<Dictionary<string, EvanescentValue<int>>>(path)!["a"].value);
    }
}
