/*
 * Exercises the asset manager through its public calls against real files in temporary content
 * folders: where an id is found, which processor turns its bytes into an object, and how loaded
 * assets are counted, reloaded and released. Each test writes files through the shared world, asks
 * the manager for ids, then checks the returned data, the cache state or the logged errors.
 * Synchronous requests can be checked at once, while requests over frames need the world to step
 * frames until their callback has run. Failures are expected to come back as null plus a log
 * entry, except for a wrong cast or clashing processors, which throw.
 */
using Framework.AssetManagement;
using Framework.SceneManagement;
using Helm;
using VelmScript;

namespace Kestrin.Framework.Tests.assets;

/// <summary>
/// Tests in one xUnit collection do not run in parallel with each other. That matters here because
/// the world points static paths, such as Application.streamingAssetsPath and Resources.root, at
/// its own folders.
/// </summary>
[Collection(StaticStateCollection.Name)]
public sealed class AssetManagerTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each theory row also starts
    /// with its own manager and folders, and Dispose ends them.
    /// </summary>
    private readonly AssetWorld world = new();

    public void Dispose() => world.Dispose();

    [Theory]
    [InlineData(true, true, true, AssetOrigin.PersistentDataPath, "user")]
    [InlineData(false, true, true, AssetOrigin.StreamingAssets, "streaming")]
    [InlineData(false, false, true, AssetOrigin.Resources, "resources")]
    public void An_id_is_found_in_the_user_folder_then_the_streaming_assets_then_the_resources(
        bool inUser, bool inStreaming, bool inResources, AssetOrigin expected, string expectedText)
    {
        if (inUser)
        {
            world.Write(AssetOrigin.PersistentDataPath, "Config/a.txt", "user");
        }

        if (inStreaming)
        {
            world.Write(AssetOrigin.StreamingAssets, "Config/a.txt", "streaming");
        }

        if (inResources)
        {
            world.Write(AssetOrigin.Resources, "Config/a.txt", "resources");
        }

        // The lookup comes after the writes, so the manager chooses among the copies present. In
        // the first row all three exist and "user" wins; in the second the user copy is missing
        // and "streaming" wins.
        var data = world.Manager.TryGetAsset("Config/a.txt");

        Assert.Equal(expected, world.Manager.GetMappingPath("Config/a.txt")!.Origin);
        // A packaged resource arrives as a TextAsset, whereas a file from either folder arrives as
        // a plain string, so the text has to be read in two ways.
        Assert.Equal(expectedText, data is TextAsset resource ? resource.text : (string)data!);
    }

    /// <summary>
    /// Each row gives a file name, its content and the exact type expected back. Text-like
    /// extensions give a string, but .xml stays a byte array. The three bytes of a.ogg are enough
    /// for an AudioClip, so loading it does not depend on valid audio content.
    /// </summary>
    public static TheoryData<string, byte[], Type> Processed => new()
    {
        { "a.txt", "hi"u8.ToArray(), typeof(string) },
        { "a.json", "{}"u8.ToArray(), typeof(string) },
        { "a.atlas", "x"u8.ToArray(), typeof(string) },
        { "a.csv", "1,2"u8.ToArray(), typeof(string) },
        { "a.xml", "<a/>"u8.ToArray(), typeof(byte[]) },
        { "a.png", AssetWorld.RedPixelPng, typeof(Texture2D) },
        { "a.ogg", [1, 2, 3], typeof(AudioClip) },
        { "a.assets", """{"Assets":{"k":"v"}}"""u8.ToArray(), typeof(AssetsList) },
        { "a.helm3d", AssetWorld.Bundle(("x.txt", "x"u8.ToArray())), typeof(ContentBundle) },
        { "a.vls", "int Run() { return 3; }"u8.ToArray(), typeof(VelmScriptProgram) },
    };

    [Theory]
    [MemberData(nameof(Processed))]
    public void A_file_goes_through_the_processor_of_its_extension(string id, byte[] content, Type expected)
    {
        world.Write(AssetOrigin.StreamingAssets, id, content);

        var data = world.Manager.TryGetAsset(id);

        Assert.IsType(expected, data);
        // Engine objects carry the full id, extension included, as their name; strings, byte
        // arrays and the other plain results have no name to check.
        if (data is HelmObject engineObject)
        {
            Assert.Equal(id, engineObject.name);
        }
    }

    [Fact]
    public void Decoded_texture_and_asset_list_hold_the_file_content()
    {
        world.Write(AssetOrigin.StreamingAssets, "red.png", AssetWorld.RedPixelPng);
        world.Write(AssetOrigin.StreamingAssets, "l.assets", """{"Assets":{"k":"v"}}""");

        var texture = world.Manager.TryGetAsset<Texture2D>("red.png")!;

        Assert.Equal((1, 1), (texture.width, texture.height));
        Assert.Equal(new Color32(255, 0, 0, 255), texture.GetPixel(0, 0));
        Assert.Equal("v", world.Manager.TryGetAsset<AssetsList>("l.assets")!.Assets["k"]);
    }

    [Fact]
    public void A_script_file_is_compiled_and_one_that_does_not_compile_is_logged_and_gives_null()
    {
        world.Log.Expect("Scripts/broken.vls");
        var log = world.Log;
        world.Write(AssetOrigin.PersistentDataPath, "Scripts/run.vls", "int Run() { return 3; }");
        world.Write(AssetOrigin.StreamingAssets, "Scripts/broken.vls", "int Run( { return");

        // Running the compiled program proves more than its type would: Run has to return the 3
        // from the source text.
        Assert.Equal(3, world.Manager.TryGetAsset<VelmScriptProgram>("Scripts/run.vls")!.Exec<int>("Run"));
        Assert.Null(world.Manager.TryGetAsset("Scripts/broken.vls"));
        Assert.Contains(log.Errors, e => e.Contains("An error occurred while loading Scripts/broken.vls", StringComparison.Ordinal));
    }

    [Fact]
    public void A_resource_id_is_looked_up_without_every_occurrence_of_its_extension()
    {
        world.Write(AssetOrigin.Resources, "Sheets/a.csv", "1,2");
        // Removing ".png" wherever it occurs turns Img/red.png.d.png into Img/red.d, which is the
        // path of the red.d.png written below. Removing only the last one would leave
        // Img/red.png.d instead.
        world.Write(AssetOrigin.Resources, "Img/red.png.d.png", AssetWorld.RedPixelPng);
        world.Write(AssetOrigin.Resources, "Img/red.d.png", AssetWorld.RedPixelPng);

        Assert.Equal("1,2", world.Manager.TryGetAsset<TextAsset>("Sheets/a.csv")!.text);
        Assert.NotNull(world.Manager.TryGetAsset<Texture2D>("Img/red.png.d.png"));
    }

    [Fact]
    public void A_failing_processor_is_logged_and_gives_null_and_the_next_request_tries_again()
    {
        world.Log.Expect("An error occurred while loading broken.png");
        world.Log.Expect("InvalidOperationException");
        var log = world.Log;
        world.Write(AssetOrigin.StreamingAssets, "broken.png", "not an image");

        Assert.Null(world.Manager.TryGetAsset("broken.png"));
        Assert.Contains(log.Errors, e => e.Contains("An error occurred while loading broken.png", StringComparison.Ordinal));
        // A failed load leaves nothing in the cache. That is why the request after the rewrite
        // reads the file again and succeeds instead of repeating the null.
        Assert.False(world.Manager.IsLoaded("broken.png"));

        world.Write(AssetOrigin.StreamingAssets, "broken.png", AssetWorld.RedPixelPng);
        Assert.NotNull(world.Manager.TryGetAsset("broken.png"));
    }

    [Fact]
    public void A_cast_to_the_wrong_type_names_both_types()
    {
        world.Write(AssetOrigin.StreamingAssets, "a.txt", "x");

        // The file itself loads correctly as a string; only the generic cast fails. This case
        // throws to the caller, unlike a failing processor, which is logged and turned into null.
        var error = Assert.Throws<InvalidCastException>(() => world.Manager.TryGetAsset<Texture2D>("a.txt"));

        Assert.Equal("Could not convert System.String to Helm.Texture2D.", error.Message);
    }

    [Fact]
    public void Two_processors_declaring_one_extension_fail_when_the_manager_is_made()
    {
        // Two instances of one processor type declare the same extensions, so the clash shows
        // while the manager is being built, before an asset is requested.
        IAssetProcessor[] processors = [new global::Framework.AssetManagement.Processors.TextProcessor(), new global::Framework.AssetManagement.Processors.TextProcessor()];

        Assert.Throws<ArgumentException>(() => AssetManager.Instantiate(processors));
    }

    [Fact]
    public void A_request_naming_an_id_twice_loads_it_once_and_lists_it_once()
    {
        world.Write(AssetOrigin.StreamingAssets, "a.txt", "x");
        IReadOnlyList<string>? ids = null;

        // The null and empty entries are dropped and the repeated id is merged, leaving one id and
        // a count of 1. The ids are copied with ToList inside the callback because the result's
        // own list is emptied afterwards. No frame is stepped, so the callback must run before
        // this call returns.
        world.Manager.GetAssetWithCallback(["a.txt", null, "", "a.txt"], new AssetHandler(r => ids = r.AssetsId.ToList()));

        Assert.Equal(["a.txt"], ids);
        Assert.Equal(1, world.Manager.GetAssetInfo("a.txt")!.RefCount);
    }

    /// <summary>
    /// The actions a row of Counts can string together; the test replays them in order on a single
    /// texture.
    /// </summary>
    public enum Step
    {
        LoadAtOnce,
        LoadOverFrames,
        Release,
    }

    /// <summary>
    /// Each row holds a reason, the steps, the final count and whether the asset is still cached. A
    /// first load at once sets the count to 1 and a first load over frames leaves it at 0; on a
    /// cached id they add 1 and 2. Release takes off 1 and destroys the asset only when the count
    /// goes from 1 to 0. For example, load at once, load over frames, release gives 1 + 2 - 1 = 2,
    /// while a release from 0 gives -1 and keeps the asset.
    /// </summary>
    public static TheoryData<string, Step[], int, bool> Counts => new()
    {
        { "a first load at once counts its caller", [Step.LoadAtOnce], 1, true },
        { "a cached id gains one on the synchronous road", [Step.LoadAtOnce, Step.LoadAtOnce], 2, true },
        { "a cached id gains two over frames", [Step.LoadAtOnce, Step.LoadOverFrames], 3, true },
        { "a first load over frames counts nothing", [Step.LoadOverFrames], 0, true },
        { "the first caller's release destroys it", [Step.LoadAtOnce, Step.Release], 0, false },
        { "release below one keeps the asset", [Step.LoadOverFrames, Step.Release], -1, true },
        { "a second holder keeps it past the first release", [Step.LoadAtOnce, Step.LoadAtOnce, Step.Release], 1, true },
        { "the last holder's release destroys it", [Step.LoadAtOnce, Step.LoadAtOnce, Step.Release, Step.Release], 0, false },
        { "release from three keeps it", [Step.LoadAtOnce, Step.LoadOverFrames, Step.Release], 2, true },
    };

    [Theory]
    [MemberData(nameof(Counts))]
    public void Reference_counts_follow_the_table(string because, Step[] steps, int expected, bool stillCached)
    {
        world.Write(AssetOrigin.StreamingAssets, "red.png", AssetWorld.RedPixelPng);
        Texture2D? first = null;
        foreach (var step in steps)
        {
            switch (step)
            {
                case Step.LoadAtOnce:
                    var loaded = world.Manager.GetAsset<Texture2D>("red.png");
                    // Only the first texture is kept, so the destroyed check at the end looks at
                    // the object that the first caller received.
                    first ??= loaded;
                    break;
                case Step.LoadOverFrames:
                    var done = false;
                    world.Manager.GetAssetAsync("red.png", new AssetHandler(r => { first ??= r.Get<Texture2D>("red.png"); done = true; }));
                    // The load finishes in a later frame, so frames are stepped here; otherwise
                    // the next step would act before this one had changed the count.
                    world.StepUntil(() => done);
                    break;
                default:
                    // Release returns true even when it takes the count below one and destroys
                    // nothing.
                    Assert.True(world.Manager.Release("red.png"));
                    break;
            }
        }

        Assert.True(stillCached == world.Manager.IsLoaded("red.png"), because);
        // Being cached and being destroyed must be opposites: an asset that leaves the cache is
        // destroyed, and one that stays is still usable.
        Assert.True(stillCached != first!.IsDestroyed, because);
        // The count can be read only while the asset is cached, so the expected 0 in the rows that
        // end in destruction is not compared.
        if (stillCached)
        {
            Assert.True(expected == world.Manager.GetAssetInfo("red.png")!.RefCount, because);
        }
    }

    [Fact]
    public void A_second_request_over_frames_queued_meanwhile_is_handed_the_data_and_does_not_load_again()
    {
        world.Write(AssetOrigin.StreamingAssets, "a.txt", "first");
        var results = new List<object?>();
        world.Manager.GetAssetAsync("a.txt", new AssetHandler(r => results.Add(r.Get("a.txt"))));
        world.Manager.GetAssetAsync("a.txt", new AssetHandler(r => results.Add(r.Get("a.txt"))));
        // With the file gone before the first frame is stepped, a second read could not return
        // "first". Both callbacks getting it shows that the second request was served from the
        // first one's data.
        File.Delete(Path.Combine(Application.streamingAssetsPath, "a.txt"));

        world.StepUntil(() => results.Count == 2);

        Assert.Equal(["first", "first"], results);
        // The first load over frames adds nothing, so this 1 comes from the second request. An id
        // that is already cached when it is requested over frames gains 2 instead, as the Counts
        // table shows.
        Assert.Equal(1, world.Manager.GetAssetInfo("a.txt")!.RefCount);
    }

    [Fact]
    public void Batches_are_served_in_arrival_order_whatever_their_priority()
    {
        world.Write(AssetOrigin.StreamingAssets, "a.txt", "a");
        world.Write(AssetOrigin.StreamingAssets, "b.txt", "b");
        var order = new List<string>();

        world.Manager.GetAssetAsync("a.txt", new AssetHandler(_ => order.Add("a")), LoadPriority.Normal);
        // This batch has the higher priority but arrives second, and it must still be served
        // second.
        world.Manager.GetAssetAsync("b.txt", new AssetHandler(_ => order.Add("b")), LoadPriority.VeryHigh);
        world.StepUntil(() => order.Count == 2);

        Assert.Equal(["a", "b"], order);
    }

    [Fact]
    public void A_result_read_after_its_callback_no_longer_lists_the_ids()
    {
        world.Write(AssetOrigin.StreamingAssets, "a.txt", "a");
        LoadAssetResult kept = default;
        var during = 0;
        // The result is stored on purpose so that it can be read too late. It lists one id during
        // the callback and none afterwards, so a handler must copy what it needs before it
        // returns.
        world.Manager.GetAssetAsync("a.txt", new AssetHandler(r => { kept = r; during = r.AssetsId.Count; }));

        world.StepUntil(() => during > 0);

        Assert.Equal(1, during);
        Assert.Empty(kept.AssetsId);
    }

    [Fact]
    public void A_failing_load_over_frames_is_logged_and_later_batches_are_still_served()
    {
        world.Log.Expect("An error occurred while loading broken.png");
        world.Log.Expect("InvalidOperationException");
        var log = world.Log;
        world.Write(AssetOrigin.StreamingAssets, "broken.png", "not an image");
        world.Write(AssetOrigin.StreamingAssets, "a.txt", "a");
        var served = new List<string>();

        // A failed load still calls its handler, with null for the id. Without that call the
        // caller would wait forever, and the batch behind it is served as usual.
        world.Manager.GetAssetAsync("broken.png", new AssetHandler(r => served.Add("broken:" + (r.Get("broken.png") is null))));
        world.Manager.GetAssetAsync("a.txt", new AssetHandler(r => served.Add((string)r.Get("a.txt")!)));
        world.StepUntil(() => served.Count == 2);

        Assert.Equal(["broken:True", "a"], served);
        Assert.Contains(log.Errors, e => e.Contains("An error occurred while loading broken.png", StringComparison.Ordinal));
    }

    [Fact]
    public void A_changed_path_is_reloaded_by_a_load_but_not_by_a_lookup_and_keeps_its_count()
    {
        world.Write(AssetOrigin.StreamingAssets, "a.txt", "old");
        world.Manager.GetAsset("a.txt");
        world.Manager.GetAsset("a.txt");
        world.Write(AssetOrigin.StreamingAssets, "a.txt", "new");
        // Invalidate marks the cached entry as out of date without dropping it: TryGetAsset still
        // answers "old", and the next GetAsset reads the file again and answers "new".
        world.Manager.Invalidate("a.txt");

        Assert.Equal("old", world.Manager.TryGetAsset("a.txt"));
        Assert.Equal("new", world.Manager.GetAsset("a.txt"));
        // The two loads before the change made the count 2. Neither the lookup nor the reload adds
        // to it, so existing holders keep their claims on the asset.
        Assert.Equal(2, world.Manager.GetAssetInfo("a.txt")!.RefCount);
    }

    [Fact]
    public void Release_with_kept_extensions_destroys_everything_but_window_files()
    {
        world.Log.Expect("holds no window");
        // The window files are empty, which leads to the expected log message, yet they count as
        // loaded and so can show what the release keeps.
        world.Write(AssetOrigin.StreamingAssets, "UI/Main.vlw", Array.Empty<byte>());
        world.Write(AssetOrigin.StreamingAssets, "UI/Other.protovlw", Array.Empty<byte>());
        world.Write(AssetOrigin.StreamingAssets, "red.png", AssetWorld.RedPixelPng);
        world.Write(AssetOrigin.StreamingAssets, "a.txt", "a");
        foreach (var id in new[] { "UI/Main.vlw", "UI/Other.protovlw", "red.png", "a.txt" })
        {
            world.Manager.GetAsset(id);
        }

        // The texture is fetched before the release, since afterwards the manager no longer holds
        // it and its destroyed state could not be checked.
        var texture = world.Manager.TryGetAsset<Texture2D>("red.png")!;
        // This overload takes the extensions to keep, not the ids to release, and goes through the
        // whole cache.
        Assert.True(world.Manager.Release(new[] { ".vlw", ".protovlw" }));

        Assert.True(world.Manager.IsLoaded("UI/Main.vlw"));
        Assert.True(world.Manager.IsLoaded("UI/Other.protovlw"));
        Assert.False(world.Manager.IsLoaded("red.png"));
        Assert.False(world.Manager.IsLoaded("a.txt"));
        Assert.True(texture.IsDestroyed);
    }

    [Fact]
    public void A_child_of_a_registered_bundle_is_loaded_out_of_it_and_the_bundle_is_unloaded_a_second_later()
    {
        world.Write(AssetOrigin.StreamingAssets, "ContentBundles/Android/pack.helm3d", AssetWorld.Bundle(("Data/a.txt", "inside"u8.ToArray())));
        world.Manager.AddAssetPath("pack.helm3d", "ContentBundles/Android/pack.helm3d", AssetOrigin.StreamingAssets);
        // The part before # is the id of a registered bundle and the part after it is the path
        // inside. Data/a.txt therefore resolves in two steps: to pack.helm3d, then to the bundle
        // file registered on the line above.
        world.Manager.AddAssetPath("Data/a.txt", "pack.helm3d#Data/a.txt", AssetOrigin.StreamingAssets);
        // The start value is negative because 0 is a valid time, and the wait below ends once the
        // value is no longer negative.
        var loadedAt = -1f;

        world.Manager.GetAssetAsync("Data/a.txt", new AssetHandler(_ => loadedAt = Time.time));
        world.StepUntil(() => loadedAt >= 0f, 0.1f);

        Assert.Equal("inside", world.Manager.TryGetAsset<TextAsset>("Data/a.txt")!.text);
        // The callback comes only after the second that passes before the bundle is unloaded. At
        // 0.1 s a frame that is about ten frames, and the range leaves room for a few more.
        Assert.InRange(loadedAt, 1f, 1.5f);
        Assert.Empty(ContentBundle.GetAllLoadedContentBundles());
    }

    [Fact]
    public void A_bundle_child_whose_bundle_was_never_registered_cannot_be_loaded()
    {
        world.Log.Expect("nowhere.helm3d");
        var log = world.Log;

        // The id names a bundle directly, but no path was added for nowhere.helm3d, so the load
        // fails at the bundle, before the inner path matters.
        Assert.Null(world.Manager.TryGetAsset("nowhere.helm3d#a.txt"));
        Assert.Contains(log.Errors, e => e.Contains("An error occurred while loading nowhere.helm3d#a.txt", StringComparison.Ordinal));
    }
}
