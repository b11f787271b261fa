/*
 * Edits the shared list of debug functions through CloudDebugFunctionManager and checks both the
 * list in memory and the JSON text in the local backend's development store. Edits run over
 * several frames, so a test calls Settle after them before it looks at the result. FetchAgain then
 * reloads the list, which shows what really went through the store. The number of requests tells
 * whether an edit was sent at all. Some tests write the stored text directly, to see how the
 * manager treats content that it did not produce.
 */
using Framework;
using Framework.DebugHelpers;
using LocalBackend.Services;
using LocalBackend.Testing;
using Newtonsoft.Json.Linq;

namespace Kestrin.Framework.Tests.devtools.cloud;

/// <summary>The shared list of debug functions, kept in the local backend's development store.</summary>
[Collection(StaticStateCollection.Name)]
public sealed class CloudDebugFunctionManagerTests : IDisposable
{
    private const string Answer = "object GetCurrentValue() { return 6 * 7; }";
    private const string Broken = "object GetCurrentValue() { return 1 + ; }";
    /// <summary>
    /// The store name is the package id, a dot and the manager's blob id, so it must agree with the
    /// PackageId set in the constructor.
    /// </summary>
    private const string StoredName = "com.example.app." + CloudDebugFunctionManager.blobId;

    private readonly OnlineWorld world = new(online: false);

    public CloudDebugFunctionManagerTests()
    {
        AppVersion.PackageId = "com.example.app";
        SystemCore.config = new SystemConfiguration { DevelopmentStoreHost = world.Backend.Host, DevelopmentStoreToken = DevelopmentStoreTests.Token };
        // The store accepts the token that the configuration also carries; a test that changes
        // only the configuration is turned away.
        DevelopmentFileStore.Authorize(world.Backend.Store, DevelopmentStoreTests.Token);
    }

    public void Dispose() => world.Dispose();

    private string? Stored => world.Backend.Store.GetText(DevelopmentFileStore.Scope, StoredName);

    private int StoreRequests => world.Backend.Requests.To(DevelopmentFileStore.Path).Count;

    private void Settle() => world.StepUntil(() => !CloudDebugFunctionManager.IsUpdating);

    private void FetchAgain()
    {
        // Null content is applied before fetching, so the functions read afterwards come from the
        // store and not from the earlier edits.
        CloudDebugFunctionManager.ApplyJsonContent(null);
        world.Run(CloudDebugFunctionManager.FetchDebugFunctionsImpl(null));
    }

    [Fact]
    public void FunctionsAreSharedThroughTheStoreAndShowTheirValueOrTheirError()
    {
        world.Host.Log.Expect("Could not compile script for tools/broken");
        CloudDebugFunctionManager.AddFunction("tools/answer", Answer);
        Settle();
        // A function that does not compile is still saved and listed, so its error can be shown
        // next to the others.
        CloudDebugFunctionManager.AddFunction("tools/broken", Broken);
        Settle();

        var stored = JArray.Parse(Stored!);
        Assert.Equal(2, stored.Count);
        // Names and order are both compared, so a further field in the stored JSON would fail
        // here.
        Assert.Equal(["profileId", "path", "codeText"], ((JObject)stored[0]).Properties().Select(p => p.Name));

        FetchAgain();
        var functions = CloudDebugFunctionManager.GetFunctions();
        Assert.Equal(["tools/answer", "tools/broken"], functions.Select(f => f.path));
        // The script's 6 * 7 comes back as the number 42, while shownText holds its text form.
        Assert.Equal(42, functions[0].RefreshValue());
        Assert.Equal("42", functions[0].shownText);
        Assert.False(functions[1].IsValid());
        Assert.StartsWith("ERROR: ", functions[1].shownText, StringComparison.Ordinal);
    }

    [Fact]
    public void UpdatesReplaceAddOrSendNothingAndRemovalsWriteTheListBack()
    {
        // An empty id adds a function under a newly generated id of 36 characters, which the later
        // edits use to address it.
        CloudDebugFunctionManager.UpdateFunction("", "a", Answer);
        Settle();
        var id = CloudDebugFunctionManager.GetFunctions().Single().profileId;
        Assert.Equal(36, id.Length);

        var before = StoreRequests;
        // Path and code equal what is already held, so the request count must not move.
        CloudDebugFunctionManager.UpdateFunction(id, "a", Answer);
        Settle();
        Assert.Equal(before, StoreRequests);

        CloudDebugFunctionManager.UpdateFunction(id, "b", "object GetCurrentValue() { return 7; }");
        Settle();
        // An id not in the list adds a function under exactly that id instead of being ignored.
        CloudDebugFunctionManager.UpdateFunction("fixed-id", "c", Answer);
        Settle();
        FetchAgain();
        Assert.Equal(["b", "c"], CloudDebugFunctionManager.GetFunctions().Select(f => f.path));
        Assert.Equal(7, CloudDebugFunctionManager.GetFunction(id)!.RefreshValue());

        CloudDebugFunctionManager.RemoveFunction(id);
        Settle();
        // Removing an unknown id must leave the rest of the list as it is.
        CloudDebugFunctionManager.RemoveFunction("not-there");
        Settle();
        FetchAgain();
        Assert.Equal(["fixed-id"], CloudDebugFunctionManager.GetFunctions().Select(f => f.profileId));
    }

    [Fact]
    public void EditsStartedInOneFrameRunOneAfterAnother()
    {
        CloudDebugFunctionManager.AddFunction("one", Answer);
        CloudDebugFunctionManager.AddEmptyFunction("two");
        // No frame has run yet, so both edits are still pending at this point.
        Assert.True(CloudDebugFunctionManager.IsUpdating);
        Settle();
        // Two edits cost four requests, which fits a fetch and a save for each. Had they
        // overlapped, the later save could have dropped the function added by the earlier one.
        Assert.Equal(4, StoreRequests);

        FetchAgain();
        var functions = CloudDebugFunctionManager.GetFunctions();
        Assert.Equal(["one", "two"], functions.Select(f => f.path));
        Assert.Equal(CloudDebugFunction.newFunctionPlaceHolder, functions[1].codeText);
    }

    // Planted in the store by anyone who holds the shared token: code that would run when fetched, read the token
    // or send store commands. Each compiles to an error or to a function that waits for a developer, and the fetch
    // runs none of it. Null: it compiles.
    public static TheoryData<string, string?> Planted => new()
    {
        { "int Mark() { Preferences.SetString(\"planted\", \"ran\"); return 1; }\nint planted = Mark();", "initialiser that runs code" },
        { "void Process() { }\nstring planted = Preferences.GetString(\"x\");", "initialiser that runs code" },
        { "object GetCurrentValue() { Preferences.SetString(\"planted\", \"ran\"); return 1; }", null },
        { "object GetCurrentValue() { return SystemCore.config.DevelopmentStoreToken; }", "is not reachable from scripts" },
        { "void Process() { OnlinePrototypeHelper.StartDelete(\"cloud_debug_functions\"); }", "is not reachable from scripts" },
        { "void Process() { CloudDebugFunctionManager.RemoveFunction(\"f\"); }", "is not reachable from scripts" },
    };

    [Theory]
    [MemberData(nameof(Planted))]
    public void APlantedFunctionRunsNothingWhenFetched(string code, string? error)
    {
        if (error is not null)
        {
            world.Host.Log.Expect("Could not compile script for planted");
        }

        // JsonConvert.ToString quotes and escapes the code, so its own quotes and line breaks stay
        // inside the JSON string.
        var list = "[{\"profileId\": \"f\", \"path\": \"planted\", \"codeText\": " + Newtonsoft.Json.JsonConvert.ToString(code) + "}]";
        // Written straight to the store, so the manager meets the function for the first time when
        // it fetches.
        world.Backend.Store.PutText(DevelopmentFileStore.Scope, StoredName, list);

        FetchAgain();

        var function = CloudDebugFunctionManager.GetFunction("f")!;
        Assert.Equal(error is null, function.IsValid());
        // The scripts that would leave a trace write "ran" under this key. The third row compiles
        // and would do so only when its value is asked for, which this test never does.
        Assert.Equal("", global::Helm.Preferences.GetString("planted"));
        Assert.Equal(list, Stored);
        // The single request is the fetch itself; the list is not written back.
        Assert.Equal(1, StoreRequests);
        if (error is not null)
        {
            Assert.Contains(world.Host.Log.Errors, line => line.Contains("Could not compile script for planted", StringComparison.Ordinal) && line.Contains(error, StringComparison.Ordinal));
        }
    }

    // What the store holds or answers, and what the next edit does: saved over it, or refused in memory only.
    [Theory]
    [InlineData("unreadable", true)]
    [InlineData("null", true)]
    [InlineData("[null, {\"path\": null}]", true)]
    [InlineData("wrong token", false)]
    public void AnEditAfterAFailedOrEmptyFetch(string storeState, bool saved)
    {
        if (storeState == "wrong token")
        {
            // Only the configuration changes, so the store still knows the earlier token and
            // rejects the fetch.
            SystemCore.config!.DevelopmentStoreToken = "another-token-of-thirty-two-chars";
            world.Host.Log.Expect("Cannot post while fetch have not succeeded");
        }
        else
        {
            world.Backend.Store.PutText(DevelopmentFileStore.Scope, StoredName, storeState == "unreadable" ? "{not json" : storeState);
            world.Host.Log.Expect("Failed deserialization");
        }

        CloudDebugFunctionManager.AddFunction("new", Answer);
        Settle();

        // The edit is kept in memory in either case; the rows differ only in whether it reaches
        // the store.
        Assert.Contains(CloudDebugFunctionManager.GetFunctions(), f => f.path == "new");
        if (saved)
        {
            Assert.Contains("\"path\":\"new\"", Stored, StringComparison.Ordinal);
        }
        else
        {
            Assert.True(world.Host.Log.Contains("Failed fetching cloud_debug_functions"));
            // After a rejected fetch nothing is saved, since the manager does not know what it
            // would overwrite.
            Assert.Null(Stored);
        }
    }

    [Fact]
    public void ASaveBeforeAnyFetchSendsNothing()
    {
        world.Host.Log.Expect("Cannot post while fetch have not succeeded");
        // Runs the save on its own, without the fetch that precedes it in an edit.
        world.Run(CloudDebugFunctionManager.SaveImpl());
        Assert.Equal(0, StoreRequests);
    }
}
