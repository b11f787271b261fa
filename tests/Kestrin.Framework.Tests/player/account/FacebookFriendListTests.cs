/*
 * Tests how the Facebook friend list asks for pages of friends, merges them and fetches their
 * pictures. The constructor starts an offline account run with an asset manager and puts a
 * FakeSocialNetwork in place of the SDK. A test then fills the fake's answers by request path,
 * loads pages and compares the friends, the recorded requests and CanLoadMore. Pictures come from
 * a loopback server, so loading a page can take several steps, and LoadPage steps the world until
 * the list calls back.
 */
using Framework.AssetManagement;
using Framework.SocialManagement;
using Framework.UserManagement;
using Framework.UserManagement.Facebook;
using Helm;
using Helm.Testing;
using Kestrin.Framework.Tests.assets;
using LocalBackend.Hosting;

namespace Kestrin.Framework.Tests.Player.Account;

[Collection(StaticStateCollection.Name)]
public sealed class FacebookFriendListTests : IDisposable
{
    /// <summary>
    /// The fake finds answers by the exact path, so this text must match what the list builds for a
    /// page size of 3. Later pages add "&amp;after=" and the cursor.
    /// </summary>
    private const string FirstPage = "/me/friends?fields=id,name,picture.type(square)&limit=3";

    private readonly LocalBackendServer backend = LocalBackendServer.StartAsync().GetAwaiter().GetResult();
    private readonly TempFolder folder = new();
    private readonly AccountRun run;
    private readonly LoopbackServer pictures = new();
    private readonly FakeSocialNetwork network = new() { IsInitialized = true, IsLoggedIn = true, AccessTokenUserId = "me" };
    /// <summary>
    /// One entry per callback: the names of all friends at that moment, and those the page added.
    /// </summary>
    private readonly List<(List<string?> All, List<string?> Added)> refreshes = [];

    /// <summary>
    /// The run comes first because its host supplies the folder for the streaming assets, and that
    /// path is set before the asset manager is made. The fake SDK is in place before the account is
    /// instantiated.
    /// </summary>
    public FacebookFriendListTests()
    {
        run = new AccountRun(backend, folder, new DeviceIdentity("device-a", "secret-a"), online: false);
        Application.streamingAssetsPath = run.Host.Data.PathOf("streaming");
        StartupProcessors.InstantiateAssetManager();
        SocialInterfaceFacebook.Sdk = network;
        run.Instantiate();
    }

    public void Dispose()
    {
        run.Dispose();
        pictures.Dispose();
        folder.Dispose();
        backend.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }

    /// <summary>
    /// Builds one friend as the decoded JSON would hold it, with the picture address nested under
    /// picture, data, url. A null argument leaves the member out altogether instead of storing a
    /// null.
    /// </summary>
    private static Dictionary<string, object?> Element(string id, string? name, string? picture)
    {
        var element = new Dictionary<string, object?> { ["id"] = id };
        if (name is not null)
        {
            element["name"] = name;
        }

        if (picture is not null)
        {
            element["picture"] = new Dictionary<string, object?> { ["data"] = new Dictionary<string, object?> { ["url"] = picture } };
        }

        return element;
    }

    /// <summary>
    /// Builds a page answer. Without a cursor there is no paging member, which marks the last page;
    /// without a total there is no summary.
    /// </summary>
    private static SocialNetworkResult Page(string? nextCursor, long? total, params Dictionary<string, object?>[] friends)
    {
        var answer = new Dictionary<string, object?> { ["data"] = friends.Cast<object?>().ToList() };
        if (nextCursor is not null)
        {
            answer["paging"] = new Dictionary<string, object?> { ["cursors"] = new Dictionary<string, object?> { ["after"] = nextCursor } };
        }

        if (total is not null)
        {
            answer["summary"] = new Dictionary<string, object?> { ["total_count"] = total };
        }

        return new SocialNetworkResult { RawResult = "page", ResultDictionary = answer };
    }

    /// <summary>
    /// Loads one page and waits for its callback, whether that comes at once or after some steps.
    /// The names are copied into new lists, since list.Friends grows with later pages and would
    /// change the earlier entries. Use it only where a callback is sure to come, or the wait cannot
    /// succeed.
    /// </summary>
    private void LoadPage(FacebookFriendList list)
    {
        var before = refreshes.Count;
        list.LoadMore((l, added) => refreshes.Add((l.Friends.ConvertAll(f => f.Name), added.ConvertAll(f => f.Name))));
        run.World.StepUntil(() => refreshes.Count > before, deltaTime: 0.02f);
    }

    [Fact]
    public void PagesAreMergedInOrderWithTheirPicturesAndTheLastPageEndsTheLoading()
    {
        var red = pictures.Answer("ada.png", 200, AssetWorld.RedPixelPng);
        var missing = pictures.Answer("gone.png", 404, "gone");
        run.Host.Log.Expect("Failed downloading: " + missing);
        // Asks for the red picture before the list does, so the page meets an address the asset
        // manager already knows.
        AssetManager.Instance!.DownloadExternalUrl(red, (_, _) => { });
        run.World.StepUntil(() => pictures.Requests == 1);
        // Friend 2 has no name and must be dropped, Bob's picture answers 404 and Cy has none. The
        // cursor "c1" leads to the second page, which has no cursor and so ends the list.
        network.GraphAnswers[FirstPage] = Page("c1", 120, Element("1", "Ada", red), Element("2", null, red), Element("3", "Bob", missing), Element("4", "Cy", null));
        network.GraphAnswers[FirstPage + "&after=c1"] = Page(null, null, Element("5", "Dee", red));
        var list = new FacebookFriendList(FacebookFriendType.Playing, 3);

        LoadPage(list);
        LoadPage(list);
        // The third load comes after the last page. It must still call back, with nothing added,
        // and send no request, which is why two paths are expected below.
        LoadPage(list);

        Assert.Equal(
            [(["Ada", "Bob", "Cy"], ["Ada", "Bob", "Cy"]), (["Ada", "Bob", "Cy", "Dee"], ["Dee"]), (["Ada", "Bob", "Cy", "Dee"], [])],
            refreshes.Select(r => (r.All.ToArray(), r.Added.ToArray())).ToArray());
        Assert.Equal([FirstPage, FirstPage + "&after=c1"], network.GraphRequests.Select(r => r.Path));
        Assert.False(list.CanLoadMore);
        // The second page carries no total, so the count from the first page must remain.
        Assert.Equal(120, FacebookFriendList.TotalFriendCount);
        // Widths stand for Ada, Bob, Cy and Dee. A picture that failed or was never given counts
        // as 0 and does not keep the friend out of the list.
        Assert.Equal([1, 0, 0, 1], list.Friends.Select(f => f.ProfilePicture?.width ?? 0));
        Assert.Equal("1", ((FacebookFriend)list.Friends[0]).FacebookId);
    }

    /// <summary>
    /// An error or a cancelled request leaves CanLoadMore true, so the same page can be asked for
    /// again. An answer that arrives without a cursor ends the list, even if it holds no data.
    /// </summary>
    public static TheoryData<string, SocialNetworkResult, string[], bool> FirstAnswers => new()
    {
        // the first page's answer; the friends it adds; whether another page may be loaded
        { "an error", new SocialNetworkResult { Error = "expired", RawResult = "{}" }, [], true },
        { "cancelled", new SocialNetworkResult { Cancelled = true }, [], true },
        { "no paging", Page(null, null, Element("1", "Ada", null)), ["Ada"], false },
        { "no data", new SocialNetworkResult { ResultDictionary = new Dictionary<string, object?>() }, [], false },
    };

    [Theory]
    [MemberData(nameof(FirstAnswers))]
    public void AFirstPageThatFailsChangesNothingAndOneWithoutCursorIsTheLast(string name, SocialNetworkResult answer, string[] added, bool canLoadMore)
    {
        Assert.NotNull(name);
        run.Host.Log.Expect("FacebookFriendList.AddResult CANCELLED");
        network.GraphAnswers[FirstPage] = answer;
        var list = new FacebookFriendList(FacebookFriendType.All, 3);

        LoadPage(list);

        // The callback also comes after a failure, once and with no friends added, so a caller
        // waiting for the page is released.
        Assert.Equal(added, Assert.Single(refreshes).Added);
        Assert.Equal(canLoadMore, list.CanLoadMore);
        // The count is static and another test here brings it to 120, so 0 also shows that no
        // earlier total carries over.
        Assert.Equal(0, FacebookFriendList.TotalFriendCount);
    }

    [Fact]
    public void ALoadWhilePageLoadsIsIgnoredAndTheNotPlayingListAsksForInvitableFriends()
    {
        // Holding the answers keeps the first load unfinished while the second is tried. The
        // second is dropped and its callback is never called, not even after the first one ends.
        network.HoldGraphAnswers = true;
        network.GraphAnswers["/me/invitable_friends?fields=id,name,picture.type(square)&limit=5"] = Page(null, null, Element("9", "Eve", null));
        var list = new FacebookFriendList(FacebookFriendType.NotPlaying, 5);
        var calls = 0;

        list.LoadMore((_, _) => calls++);
        list.LoadMore((_, _) => Assert.Fail("a second load while one runs is ignored"));
        // Eve has no picture to fetch, so the page completes inside this call and needs no
        // stepping.
        network.AnswerHeld();

        Assert.Equal(1, calls);
        Assert.Single(network.GraphRequests);
        Assert.Equal("Eve", Assert.Single(list.Friends).Name);
    }

    /// <summary>
    /// Logged out, the list logs an error, sends no request and never calls back. LoadPage cannot
    /// be used here because it would wait for that callback.
    /// </summary>
    [Fact]
    public void OnADisconnectedNetworkNothingIsAskedAndThePageNeverCompletes()
    {
        run.Host.Log.Expect("Attempting to retrieve friends on non-connected user");
        network.IsLoggedIn = false;
        var list = new FacebookFriendList(FacebookFriendType.Playing, 3);

        list.LoadMore((_, _) => Assert.Fail("nothing answers a disconnected network"));
        run.Host.Step(5);

        Assert.Empty(network.GraphRequests);
        Assert.Single(run.Host.Log.Errors);
    }
}
