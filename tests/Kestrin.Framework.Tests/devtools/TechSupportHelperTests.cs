/*
 * Marks files in the host's data folder, uploads them to a local backend and looks in its file
 * store for what arrived. The constructor signs in as p1 and builds a label whose script counts
 * the callbacks; Upload starts the transfer and steps the world until that count rises. Tests then
 * compare the stored files, the log and the number of calls. Files have to be marked before
 * Upload, and a marked file can still stop the upload if it is missing or has become a link by
 * then.
 */
using Framework;
using Framework.VelmWin;
using LocalBackend.Services;
using LocalBackend.Testing;
using Online;

namespace Kestrin.Framework.Tests.devtools;

/// <summary>The tech-support upload of marked files to the player's own profile on the local backend, and its callback.</summary>
[Collection(StaticStateCollection.Name)]
public sealed class TechSupportHelperTests : IDisposable
{
    private const string App = OnlineWorld.TestApplicationId;
    /// <summary>
    /// The count lives in the script itself, so reading Calls proves that the callback ran in the
    /// caller's own program.
    /// </summary>
    private const string CallbackScript = "int calls = 0;\nvoid Done(object sender) { calls = calls + 1; }\nobject Calls() { return calls; }";

    private readonly OnlineWorld world = new();
    private readonly VLWLabel caller;

    public TechSupportHelperTests()
    {
        world.OnlineObject.AddComponent<BlobStorage>();
        world.Host.Step();
        world.Core.ProfileId = "p1";
        // The token belongs to p1 and stays so when a test changes ProfileId, which is how the p2
        // row uploads to a profile that its token does not cover.
        world.Core.AuthToken = world.Backend.Tokens.Issue("p1").Token;
        VLWWindowManager.Instantiate();
        caller = new VLWLabel();
        caller.Script = ScriptUtils.GetProgramForScript(CallbackScript);
        File.WriteAllText(world.Host.Data.PathOf("a.txt"), "log a");
        File.WriteAllBytes(world.Host.Data.PathOf("b.bin"), [1, 2, 3]);
    }

    public void Dispose() => world.Dispose();

    private (byte[] Content, string ContentType)? StoredFile(string name) => FileStore.Get(world.Backend.Store, FileStorageBackend.FileStorage, App, name);

    private void Upload()
    {
        TechSupportHelper.SendRelevantFilesToStorage(caller, "Done");
        world.StepUntil(() => Calls > 0);
        // Three more frames after the first callback, so that a second one would raise Calls to 2
        // and fail the check for exactly one.
        world.Host.Step(3);
    }

    private int Calls => (int)caller.Script!.CallMethod("Calls")!;

    // Who uploads (the profile the online core holds, always with p1's token), and where the files land.
    [Theory]
    [InlineData("p1", true, 0)]
    [InlineData("p2", false, 2)]
    public void FilesLandUnderTheOwnProfileOnlyAndTheCallerIsCalledBackOnce(string profile, bool stored, int failures)
    {
        world.Core.ProfileId = profile;
        // Both messages are announced for either row, although only p2 produces upload failures:
        // one for each of its two files.
        world.Host.Log.Expect("failed to upload blob");
        world.Host.Log.Expect("Request Error");
        TechSupportHelper.SetAsAttachFile("a.txt", "text/plain");
        TechSupportHelper.SetAsAttachFile("b.bin", "application/octet-stream");

        Upload();

        Assert.Equal(1, Calls);
        Assert.True(world.Host.Log.Contains("Putting 2 blobs on player's profile id: " + profile));
        Assert.Equal(failures, world.Host.Log.Texts.Count(t => t.Contains("failed to upload blob", StringComparison.Ordinal)));
        // For p2 this expects false, so the files must not slip into the token owner's folder
        // either.
        Assert.Equal(stored, StoredFile("p1/a.txt") is { ContentType: "text/plain" } a && a.Content.SequenceEqual("log a"u8.ToArray()));
        Assert.Equal(stored, StoredFile("p1/b.bin")?.Content.SequenceEqual(new byte[] { 1, 2, 3 }) == true);
        Assert.Null(StoredFile("p2/a.txt"));
    }

    [Fact]
    public void AMissingFileEndsTheUploadEarlyAndStillCallsBack()
    {
        world.Host.Log.Expect("The upload ends early at gone.txt");
        // The missing file is marked first, so a.txt is readable but comes after the point where
        // the upload stops.
        TechSupportHelper.SetAsAttachFile("gone.txt", "text/plain");
        TechSupportHelper.SetAsAttachFile("a.txt", "text/plain");

        Upload();

        Assert.Equal(1, Calls);
        Assert.Null(StoredFile("p1/a.txt"));
    }

    [Fact]
    public void NothingMarkedCallsBackAtOnce()
    {
        Upload();
        Assert.Equal(1, Calls);
        Assert.True(world.Host.Log.Contains("Putting 0 blobs on player's profile id: p1"));
        // With nothing marked the callback comes without a single request to the backend.
        Assert.Empty(world.Backend.Requests.Entries);
    }

    // Paths a script may give, with the file stored under the own profile, or none: only a relative path inside the
    // data folder that passes through no link is marked ({out} is a file outside the data folder; "link" a link to it
    // made inside; "later" a file that becomes such a link after it was marked).
    [Theory]
    [InlineData("a.txt", "p1/a.txt")]
    [InlineData("logs/c.txt", "p1/c.txt")]
    [InlineData("../outside.txt", null)]
    [InlineData("logs/../../outside.txt", null)]
    [InlineData("{out}", null)]
    [InlineData("/etc/hostname", null)]
    [InlineData("C:/Windows/win.ini", null)]
    [InlineData("", null)]
    [InlineData("link", null)]
    [InlineData("linked/secret.txt", null)]
    [InlineData("later", null)]
    public void OnlyRelativePathsInsideTheDataFolderAreMarked(string path, string? stored)
    {
        // The whole set of files and links is built for each row, so a refusal depends on the path
        // alone and not on the target being absent.
        using var outside = new TempFolder();
        var target = outside.WriteText("secret.txt", "outside");
        Directory.CreateDirectory(world.Host.Data.PathOf("logs"));
        File.WriteAllText(world.Host.Data.PathOf("logs/c.txt"), "log c");
        File.CreateSymbolicLink(world.Host.Data.PathOf("link"), target);
        Directory.CreateSymbolicLink(world.Host.Data.PathOf("linked"), outside.Root);
        File.WriteAllText(world.Host.Data.PathOf("later"), "inside");
        world.Host.Log.Expect("not a relative path inside the data folder");
        world.Host.Log.Expect("The upload ends early at later");

        TechSupportHelper.SetAsAttachFile(path.Replace("{out}", target, StringComparison.Ordinal), "text/plain");
        if (path == "later")
        {
            // The path is marked while it is an ordinary file and swapped for a link afterwards,
            // so the check at upload time has to catch it.
            File.Delete(world.Host.Data.PathOf("later"));
            File.CreateSymbolicLink(world.Host.Data.PathOf("later"), target);
        }

        Upload();

        // "later" counts as marked although nothing is uploaded for it, since it was acceptable
        // when marked. The other refused paths leave the list empty.
        Assert.Equal(path == "later" || stored is not null ? 1 : 0, TechSupportHelper.AttachedFiles.Count);
        Assert.All(new[] { "secret.txt", "outside.txt", "link", "later", "hostname", "win.ini" }, name => Assert.Null(StoredFile("p1/" + name)));
        if (stored is not null)
        {
            // Only the file name is kept under the profile: logs/c.txt is stored as p1/c.txt.
            Assert.NotNull(StoredFile(stored));
        }
        else if (path != "later")
        {
            Assert.Contains(world.Host.Log.Errors, line => line.Contains("is not a relative path inside the data folder", StringComparison.Ordinal));
        }
    }

    /// <summary>
    /// A space becomes %20 and a plus sign %2B, so neither is left as a bare "+" that could be read
    /// as the other.
    /// </summary>
    [Theory]
    [InlineData("a b", "a%20b")]
    [InlineData("1+1=2", "1%2B1%3D2")]
    [InlineData("x/y?z&w", "x%2Fy%3Fz%26w")]
    public void EscapedTextsKeepSpacesAndPlusSignsApart(string text, string escaped) =>
        Assert.Equal(escaped, TechSupportHelper.MyEscapeURL(text));

    [Fact]
    public void SupportKeysAreNamedAfterTheApplication()
    {
        Assert.Equal(App + "-SupportHelperWindow-envProd", SupportHelper.envProd_KEY);
        Assert.Equal(App + "-SupportHelperWindow-profileId", SupportHelper.profileId_KEY);
        Assert.Equal(string.Empty, SupportHelper.profileId);
    }
}
