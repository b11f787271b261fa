/*
 * Checks how the shipped bundle catalogue and asset index are registered at start-up, and that
 * assets inside a bundle can then be loaded by their own ids. Each test writes its files first and
 * then calls LoadAssetIndexTables, which reads what is there at that moment. The catalogue decides
 * which bundles are mapped, and the index maps the assets inside them.
 */
using Framework.AssetManagement;
using Helm;

namespace Kestrin.Framework.Tests.assets;

[Collection(StaticStateCollection.Name)]
public sealed class ContentBundleTests : IDisposable
{
    private readonly AssetWorld world = new();

    public void Dispose() => world.Dispose();

    [Fact]
    public void Shipped_bundles_and_the_shipped_index_register_at_start_up_and_serve_their_assets()
    {
        world.Write(AssetOrigin.Resources, "ContentBundleConfig.json", """
            {"bundleDescriptions": [
              {"name": "stadiums", "usage": "IncludeInBuild"},
              {"name": "later", "usage": "Downloadable"},
              {"name": "kept", "usage": "KeepAsResource"}]}
            """);
        world.Write(AssetOrigin.StreamingAssets, "ContentBundles/Android/stadiums.helm3d",
            AssetWorld.Bundle(("Stadiums/night.png", AssetWorld.RedPixelPng), ("Stadiums/info.txt", "floodlights"u8.ToArray())));
        // The index leads each asset to its place in a bundle and the bundle to its file:
        // Stadiums/info.txt goes to stadiums.helm3d#Stadiums/info.txt, then to the file under
        // ContentBundles/Android.
        world.Write(AssetOrigin.StreamingAssets, "ContentBundles/Android/index.assets.json",
            """{"Version": 1, "Assets": {"stadiums.helm3d": "ContentBundles/Android/stadiums.helm3d", "Stadiums/night.png": "stadiums.helm3d#Stadiums/night.png", "Stadiums/info.txt": "stadiums.helm3d#Stadiums/info.txt"}}""");

        LocalAssetsTable.LoadAssetIndexTables();

        var config = ContentBundleConfig.Instance;
        // A downloadable bundle has a path but is not mapped at start-up, while one kept as a
        // resource has no bundle path at all.
        Assert.Equal("later.helm3d", config.GetBundlePath("later"));
        Assert.Null(config.GetBundlePath("kept"));
        Assert.True(world.Manager.IsMapped("stadiums"));
        Assert.False(world.Manager.IsMapped("later"));
        Assert.Equal("floodlights", world.Manager.TryGetAsset<TextAsset>("Stadiums/info.txt")!.text);
        Assert.Equal(1, world.Manager.TryGetAsset<Texture2D>("Stadiums/night.png")!.width);

        // The bundle read on the caller's stack is unloaded a second later by the framework's updater.
        Assert.NotEmpty(ContentBundle.GetAllLoadedContentBundles());
        // At 0.1 s a frame, one second takes 10 frames; up to 12 allows for rounding and the frame
        // in which the unload happens. The limit of 20 stops the wait if the bundle is never
        // unloaded.
        Assert.InRange(world.StepUntil(() => ContentBundle.GetAllLoadedContentBundles().Count == 0, 0.1f, 20), 10, 12);
    }

    [Fact]
    public void Without_a_catalogue_nothing_is_registered_and_a_malformed_index_is_logged()
    {
        world.Log.Expect("Error loading AssetsIndexTable");
        world.Log.Expect("JsonReaderException");
        var log = world.Log;
        LocalAssetsTable.LoadAssetIndexTables();
        Assert.False(world.Manager.IsMapped("ContentBundles/Android/index.assets.json"));

        // The first call ran without a catalogue, so the configuration is reset to let the second
        // call read the one written next.
        ContentBundleConfig.Reset();
        world.Write(AssetOrigin.Resources, "ContentBundleConfig.json", """{"bundleDescriptions": [{"name": "s", "usage": "IncludeInBuild"}]}""");
        world.Write(AssetOrigin.StreamingAssets, "ContentBundles/Android/index.assets.json", "{ not json");
        LocalAssetsTable.LoadAssetIndexTables();

        // The bundle from the catalogue stays registered although its index cannot be parsed, so a
        // broken index costs only the entries it would have added.
        Assert.True(world.Manager.IsMapped("s"));
        Assert.Contains(log.Errors, e => e.Contains("Error loading AssetsIndexTable", StringComparison.Ordinal));
    }
}
