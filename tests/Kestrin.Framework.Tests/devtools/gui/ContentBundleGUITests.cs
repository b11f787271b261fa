/*
 * Checks the bundle browser against a catalogue of four bundles and one loaded bundle that the
 * catalogue lacks. The constructor writes the catalogue to a temporary resources folder, creates
 * the asset manager and loads the extra bundle from memory. Tests open the browser, step a frame,
 * and compare its rows with the labels drawn and with the set of loaded bundles.
 */
using Framework.AssetManagement;
using Framework.DebugHelpers;
using Helm;
using Kestrin.Framework.Tests.assets;

namespace Kestrin.Framework.Tests.devtools.gui;

[Collection(StaticStateCollection.Name)]
public sealed class ContentBundleGUITests : DevToolTest
{
    /// <summary>
    /// Kept in a field so that Dispose can unload it; loaded bundles are listed globally and would
    /// otherwise outlast the test.
    /// </summary>
    private readonly ContentBundle stray;

    public ContentBundleGUITests()
    {
        // The folder and the file come first, so that code reading the configuration afterwards
        // finds these four entries.
        Resources.root = Host.Data.PathOf("resources");
        Directory.CreateDirectory(Resources.root);
        File.WriteAllText(Path.Combine(Resources.root, "ContentBundleConfig.json"), """
            {"bundleDescriptions": [
              {"name": "base", "usage": "KeepAsResource"},
              {"name": "dlc", "usage": "Downloadable"},
              {"name": "shipped", "usage": "IncludeInBuild"},
              {"name": "extra", "usage": "IncludeInBuild"}]}
            """);
        StartupProcessors.InstantiateAssetManager();
        ContentBundleConfig.Reset();
        stray = ContentBundle.LoadFromMemory(AssetWorld.Bundle(("x.txt", "x"u8.ToArray())))!;
        // Named after loading; the browser lists the bundle under this name.
        stray.name = "stray";
    }

    public override void Dispose()
    {
        // Unloaded before the base class takes the host down.
        stray.Unload(false);
        base.Dispose();
    }

    [Fact]
    public void The_browser_lists_the_catalogue_then_loaded_bundles_it_lacks_with_their_usage_and_buttons()
    {
        ContentBundleGUI.Show();
        // Shown twice on purpose: the second call must not add rows or another browser.
        ContentBundleGUI.Show();
        Host.Step();

        var browser = ContentBundleGUI.Instance!;
        // Catalogue entries come first in file order, then the loaded bundle without an entry,
        // whose desc is null.
        Assert.Equal(["base", "dlc", "shipped", "extra", "stray"], browser.bundles.Select(b => b.name));
        Assert.Equal([false, false, false, false, true], browser.bundles.Select(b => b.isLoaded));
        Assert.Null(browser.bundles[^1].desc);
        foreach (var text in new[] { "KeepAsResource", "Downloadable", "IncludeInBuild", "~", "None", "Download", "Unload", "REFRESH", "REMOVE ALL", "UNLOAD ALL", "X" })
        {
            Assert.True(Drawn(text), text);
        }

        // The four catalogue bundles are not loaded and offer Load; the stray one offers Unload
        // instead. Only dlc, the downloadable one, has a Download button.
        Assert.Equal(4, DrawList.commands.Count(c => c.text == "Load"));
        Assert.Equal(1, DrawList.commands.Count(c => c.text == "Download"));
        Assert.Equal(2, QuadsOf(DebugUI.GetWhiteTexture()).Count);
        Assert.Equal("Debug-EmptyBlackScreen", Screens.TopScreenName);
        Assert.True(Finger.IsLockedById("ContentBundleGUI"));
    }

    [Fact]
    public void Unload_frees_a_loaded_bundle_and_x_closes_the_browser_with_its_window_and_lock()
    {
        ContentBundleGUI.Show();
        Host.Step();

        Press("Unload");
        Assert.DoesNotContain(stray, ContentBundle.GetAllLoadedContentBundles());
        Assert.False(ContentBundleGUI.Instance!.bundles[^1].isLoaded);
        // The unloaded bundle keeps its row until a refresh, now with a Load button, so the count
        // rises from 4 to 5.
        Assert.Equal(5, DrawList.commands.Count(c => c.text == "Load"));

        Press("X");
        Assert.Null(ContentBundleGUI.Instance);
        Assert.Equal("Game", Screens.TopScreenName);
        Assert.False(Finger.IsLocked);
        // Closing again when no browser is left must be harmless.
        ContentBundleGUI.Close();
        Assert.False(Drawn("REFRESH"));
    }
}
