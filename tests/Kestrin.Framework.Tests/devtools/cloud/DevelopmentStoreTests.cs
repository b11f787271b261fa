/*
 * Runs the editor-side file helper against a local backend and checks what reaches the store, what
 * comes back and what is logged. The constructor, which xUnit runs before each test, points the
 * configuration at that backend and registers the same token there. A test then hands a coroutine
 * and an OperationResult to world.Run, and reads the outcome from the result, the backend's store,
 * its recorded requests or the host log. Most helper calls prefix names with the package id, while
 * the AnyGame variants use the name as given, so direct store access has to spell out the full
 * name.
 */
using System.Text;
using Framework;
using Framework.DebugHelpers;
using Helm;
using LocalBackend.Hosting;
using LocalBackend.Services;
using LocalBackend.Testing;
using Online;

namespace Kestrin.Framework.Tests.devtools.cloud;

/// <summary>The development file store against the local backend's development function, with online switched off.</summary>
[Collection(StaticStateCollection.Name)]
public sealed class DevelopmentStoreTests : IDisposable
{
    /// <summary>
    /// Used for both the client configuration and the backend's authorization, which have to match
    /// for a request to be accepted; a test also searches the log for it to prove that it is not
    /// written there.
    /// </summary>
    public const string Token = "k3Z!r9#Lq2@w8Xv5&Tn1$Yb6%Hm4^Jd7";
    private const string Package = "com.example.app";

    private readonly OnlineWorld world = new(online: false);

    public DevelopmentStoreTests()
    {
        // The package id is static state and becomes the prefix of stored names: "notes" is kept
        // as "com.example.app.notes".
        AppVersion.PackageId = Package;
        SystemCore.config = new SystemConfiguration { DevelopmentStoreHost = world.Backend.Host, DevelopmentStoreToken = Token };
        DevelopmentFileStore.Authorize(world.Backend.Store, Token);
    }

    public void Dispose() => world.Dispose();

    [Fact]
    public void FilesAreListedReadWrittenAndDeletedThroughTheFunction()
    {
        // Holds a quote, a backslash and a newline, the characters that must be escaped inside a
        // JSON command. Its length is 27, which the log check below relies on.
        var text = "say \"hi\"\\ there\nsecond line";
        // Includes 0 and 255 as well as the codes of newline, quote and backslash, so the content
        // survives only if it is not handled as plain text on the way.
        var bytes = new byte[] { 0, 255, 10, 34, 92, 7 };
        var put = new OperationResult<string>();
        world.Run(OnlinePrototypeHelper.Upload("notes", text, put));
        world.Run(OnlinePrototypeHelper.Upload("blob", bytes, new OperationResult<string>()));
        Assert.True(put.Successful);
        Assert.Equal("OK", put.Data);

        var listed = new OperationResult<List<string>>();
        world.Run(OnlinePrototypeHelper.List(listed));
        // "notes" was uploaded first, yet "blob" leads: the list comes back in name order, with
        // the package prefix taken off.
        Assert.Equal(["blob", "notes"], listed.Data);

        var readText = new OperationResult<string>();
        var readBytes = new OperationResult<byte[]>();
        world.Run(OnlinePrototypeHelper.Download("notes", readText));
        world.Run(OnlinePrototypeHelper.Download("blob", readBytes));
        Assert.Equal(text, readText.Data);
        // The log gives the length of a downloaded text in place of its content; the next
        // assertion looks for the second line to prove that the content stays out.
        Assert.True(world.Host.Log.Contains("Downloaded: com.example.app.notes *** 27 characters"));
        Assert.DoesNotContain(world.Host.Log.Texts, line => line.Contains("second line", StringComparison.Ordinal));
        Assert.Equal(bytes, readBytes.Data);
        Assert.Equal(200, readBytes.Code);

        var deleted = new OperationResult<string>();
        world.Run(OnlinePrototypeHelper.Delete("notes", deleted));
        Assert.True(deleted.Successful);
        var afterwards = new OperationResult<List<string>>();
        world.Run(OnlinePrototypeHelper.List(afterwards));
        Assert.Equal(["blob"], afterwards.Data);

        // Downloading a deleted file logs a failure, so that message is announced to the log
        // before the request runs.
        world.Host.Log.Expect("Download FAILED: com.example.app.notes");
        var gone = new OperationResult<string>();
        world.Run(OnlinePrototypeHelper.Download("notes", gone));
        Assert.Equal(404, gone.Code);
        Assert.False(gone.Successful);
        Assert.True(world.Host.Log.Contains("Deleted: com.example.app.notes"));
        // Checked last, so that it covers the log of the uploads, lists, downloads and the
        // deletion above.
        Assert.False(world.Host.Log.Contains(Token));
    }

    [Fact]
    public void CommandsOfPlainNamesKeepTheirFormAndCarryTheToken()
    {
        // Nothing is stored, so this download fails; only the request it sends matters here.
        world.Run(OnlinePrototypeHelper.Download("notes", new OperationResult<string>()));
        world.Host.Log.Expect("Download FAILED");
        var sent = Assert.Single(world.Backend.Requests.To(DevelopmentFileStore.Path));
        Assert.Equal("POST", sent.Method);
        // Compares the raw body, including the space after each colon and comma, so a change of
        // serializer that alters only the spacing fails here too.
        Assert.Equal("{\"cmd\": \"get\", \"fname\": \"com.example.app.notes\"}", Encoding.UTF8.GetString(sent.Body));
        Assert.Equal(Token, sent.Header("authorization"));
        Assert.StartsWith("application/json", sent.Header("Content-Type"), StringComparison.Ordinal);
    }

    // Names and texts that the command text must escape: each comes back from the store exactly as written.
    [Theory]
    [InlineData("plain", "text")]
    [InlineData("quote\"name", "a \"quoted\" word")]
    [InlineData("back\\slash", "C:\\dir\\file")]
    [InlineData("tab name", "line\nbreak\r\nand\ttab and \u0001 bell")]
    [InlineData("ünï cödé", "é 😀 \u2028 ends")]
    public void AnyNameAndTextRoundTripUnchanged(string name, string text)
    {
        var put = new OperationResult<string>();
        // The AnyGame calls add no package prefix, which is why the store is read below under the
        // bare name.
        world.Run(OnlinePrototypeHelper.UploadAnyGame(name, text, put));
        var read = new OperationResult<string>();
        world.Run(OnlinePrototypeHelper.DownloadAnyGame(name, read));

        Assert.Equal(200, put.Code);
        Assert.Equal(text, read.Data);
        // Reading the store directly rules out a pair of matching mistakes, where the upload
        // garbles the text and the download undoes it.
        Assert.Equal(text, world.Backend.Store.GetText(DevelopmentFileStore.Scope, name));
    }

    [Fact]
    public void ListKeepsThisApplicationsFilesWithEveryPrefixRemoved()
    {
        foreach (var name in new[] { "p.a", "q.b", "p.p.c" })
        {
            world.Backend.Store.PutText(DevelopmentFileStore.Scope, name, "x");
        }

        // Replaces the id set in the constructor, so that "p." is the prefix of two of the three
        // stored names.
        AppVersion.PackageId = "p";
        var mine = new OperationResult<List<string>>();
        var every = new OperationResult<List<string>>();
        world.Run(OnlinePrototypeHelper.List(mine));
        world.Run(OnlinePrototypeHelper.ListAnyGame(every, true));

        // "q.b" is left out as another application's file. "p.p.c" becomes "c" and not "p.c",
        // because the prefix is stripped repeatedly and not just once.
        Assert.Equal(["a", "c"], mine.Data);
        Assert.Equal(["p.a", "p.p.c", "q.b"], every.Data);
        Assert.True(world.Host.Log.Contains("Listed 3 files:\np.a\np.p.c\nq.b"));
    }

    // Names asked for (short), names stored, expected code and contents by position.
    public static TheoryData<string[], string[], long, string?[]?> SeveralFiles => new()
    {
        { ["a", "b", "c"], ["a", "c"], 200, ["A", null, "C"] },
        { ["a", "b", "a"], ["a"], 200, ["A", null, "A"] },
        { ["a", "b"], [], 0, null },
        { [], ["a"], 0, null },
    };

    /// <summary>
    /// A missing file leaves null at its position while the code stays 200: asking for a, b, c with
    /// a and c stored gives A, null, C. A name asked for twice fills both positions. When nothing
    /// is found, or nothing is asked for, the result keeps code 0 and null data.
    /// </summary>
    [Theory]
    [MemberData(nameof(SeveralFiles))]
    public void SeveralFilesComeByPositionAndNoneLeavesTheResult(string[] asked, string[] stored, long code, string?[]? contents)
    {
        foreach (var name in stored)
        {
            // The content is the upper-case name, so each entry of the result shows which file it
            // came from.
            world.Backend.Store.PutText(DevelopmentFileStore.Scope, Package + "." + name, name.ToUpperInvariant());
        }

        world.Host.Log.Expect("Download FAILED");
        var result = new OperationResult<string[]>();
        world.Run(OnlinePrototypeHelper.Download(asked, result));

        Assert.Equal(code, result.Code);
        Assert.Equal(contents, result.Data);
    }

    [Fact]
    public void ByteFilesComeBackByPosition()
    {
        // The result argument may be null when the caller does not need the outcome.
        world.Run(OnlinePrototypeHelper.Upload("one", new byte[] { 1 }, null));
        world.Run(OnlinePrototypeHelper.Upload("two", new byte[] { 2, 2 }, null));
        var result = new OperationResult<byte[][]>();
        // Asked for in the reverse of the upload order, and with different lengths, so results
        // placed in upload order would fail.
        world.Run(OnlinePrototypeHelper.Download(["two", "one"], result));
        Assert.Equal(200, result.Code);
        Assert.Equal([[2, 2], [1]], result.Data);
    }

    [Fact]
    public void ATextThatIsNotBase64LeavesAByteResultUnsuccessful()
    {
        // Byte files travel as base64 text, and "!" is outside that alphabet. The file exists and
        // is fetched, but the failed conversion leaves code 0 and null data.
        world.Backend.Store.PutText(DevelopmentFileStore.Scope, Package + ".text", "not base64!");
        world.Host.Log.Expect("possible expected conversion error");
        var result = new OperationResult<byte[]>();
        world.Run(OnlinePrototypeHelper.Download("text", result));
        Assert.Equal(0, result.Code);
        Assert.Null(result.Data);
    }

    // How the exchange goes wrong, and the warning or error it logs; the result is never successful.
    [Theory]
    [InlineData("wrong token", 401L)]
    [InlineData("no token set", 0L)]
    [InlineData("nothing listening", 0L)]
    public void RefusedOrMissingExchangesAreNotSuccesses(string failure, long code)
    {
        // Each case breaks one part of the configuration made by the constructor, after the
        // backend has already registered the valid token.
        switch (failure)
        {
            case "wrong token":
                SystemCore.config!.DevelopmentStoreToken = "another-token-of-thirty-two-chars";
                break;
            case "no token set":
                SystemCore.config!.DevelopmentStoreToken = null;
                world.Host.Log.Expect("No development store token is set");
                break;
            default:
                // Authority gives host and port without the scheme, the form in which the host
                // setting is held.
                SystemCore.config!.DevelopmentStoreHost = new Uri(LocalBackendServer.RefusedUrl()).Authority;
                break;
        }

        var result = new OperationResult<string>();
        world.Run(OnlinePrototypeHelper.Upload("notes", "text", result));

        Assert.Equal(code, result.Code);
        Assert.True(world.Host.Log.Contains("Upload FAILED: com.example.app.notes"));
        Assert.Null(world.Backend.Store.GetText(DevelopmentFileStore.Scope, Package + ".notes"));
        // Only the wrong token gets as far as the backend, which records the request and answers
        // 401. Without a token, or without a listener, no request is recorded and the code stays
        // 0.
        Assert.Equal(failure == "wrong token" ? 1 : 0, world.Backend.Requests.To(DevelopmentFileStore.Path).Count);
    }

    [Fact]
    public void RecordsTravelAsJson()
    {
        var put = new OperationResult<string>();
        // The quote inside "x\"y" is escaped once in the record's own JSON and again when that
        // JSON is carried as text within the command.
        world.Run(OnlinePrototypeHelper.Upload("record", new ListResult { list = ["x\"y", "z"] }, put));
        var read = new OperationResult<ListResult>();
        world.Run(OnlinePrototypeHelper.Download("record", read));
        Assert.Equal(["x\"y", "z"], read.Data!.list);

        var listed = new OperationResult<ListResult>();
        // Running the list command directly returns the stored names with their prefix, unlike
        // List, which strips it.
        world.Run(OnlinePrototypeHelper.Run(OnlinePrototypeHelper.ListCommand, listed));
        Assert.Equal([Package + ".record"], listed.Data!.list);
    }
}
