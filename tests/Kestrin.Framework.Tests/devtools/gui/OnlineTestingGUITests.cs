/*
 * Checks that adding the online testing panel to a scene brings up the asset and patch managers,
 * that its profanity button replaces the test text with a result, and that a patch index overrides
 * shipped asset paths id by id. The constructor points the static streaming and resource roots at
 * folders of the test host, so each test writes its own input files there.
 */
using Framework.AssetManagement;
using Framework.AssetManagement.Patch;
using Helm;
using Online.Testing;

namespace Kestrin.Framework.Tests.devtools.gui;

[Collection(StaticStateCollection.Name)]
public sealed class OnlineTestingGUITests : DevToolTest
{
    public OnlineTestingGUITests()
    {
        Application.streamingAssetsPath = Host.Data.PathOf("streaming");
        Resources.root = Host.Data.PathOf("resources");
        Directory.CreateDirectory(Application.streamingAssetsPath);
        Directory.CreateDirectory(Resources.root);
    }

    public override void Dispose()
    {
        // The panel brings up a static patch manager, so it is released here before the base class
        // tears the host down; otherwise it would outlast the test.
        PatchManager.Release();
        base.Dispose();
    }

    [Fact]
    public void The_panel_brings_up_the_assets_and_patches_then_shows_its_test_text_until_a_check_shows_the_result()
    {
        var panel = new SceneObject("online test").AddComponent<OnlineTestingGUI>();
        Host.Step();

        Assert.NotNull(AssetManager.Instance);
        Assert.NotNull(PatchManager.Instance);
        Assert.True(Drawn(OnlineTestingGUI.TestText));
        // Before a check the test text is drawn twice in one frame; after the press the response
        // is drawn as well.
        Assert.Equal(2, DrawList.commands.Count(c => c.text == OnlineTestingGUI.TestText));

        Press("CheckProfanity");

        Assert.StartsWith("text: " + OnlineTestingGUI.TestText + "\nreadableText: ", panel.profanityServerResponse, StringComparison.Ordinal);
        Assert.Contains("\nblacklisted: ", panel.profanityServerResponse, StringComparison.Ordinal);
        Assert.True(Drawn(panel.profanityServerResponse));
    }

    [Fact]
    public void A_patched_index_entry_overrides_the_shipped_path_of_the_same_id()
    {
        // The shipped index is read only beside a bundle catalogue.
        File.WriteAllText(Path.Combine(Resources.root, "ContentBundleConfig.json"), """{"bundleDescriptions": [{"name": "core", "usage": "IncludeInBuild"}]}""");
        // Comes after the catalogue is written and before the panel is added, so that a
        // configuration loaded earlier does not hide the new file.
        ContentBundleConfig.Reset();
        new SceneObject("online test").AddComponent<OnlineTestingGUI>();
        var shipped = Path.Combine(Application.streamingAssetsPath, "ContentBundles", "Android");
        Directory.CreateDirectory(shipped);
        Directory.CreateDirectory(Path.Combine(Application.streamingAssetsPath, "Data"));
        File.WriteAllText(Path.Combine(Application.streamingAssetsPath, "Data", "a.vld"), "a");
        File.WriteAllText(Path.Combine(Application.streamingAssetsPath, "Data", "b.vld"), "b");
        File.WriteAllText(Path.Combine(shipped, "index.assets.json"), """{"Version": 1, "Assets": {"Data/a.vld": "Data/a.vld", "Data/b.vld": "Data/b.vld"}}""");

        // The patch table names only a.vld. That id must move to the persistent data origin, while
        // b.vld, absent from the patch, must not: the tables are merged by id, not swapped whole.
        OnlineTestingGUI.UpdateAssetManagerPaths(new AssetsIndexTable { Assets = new() { ["Data/a.vld"] = "patch/Data/a.vld" } });

        var assets = AssetManager.Instance!;
        Assert.Equal(AssetOrigin.PersistentDataPath, assets.GetMappingPath("Data/a.vld")!.Origin);
        Assert.NotEqual(AssetOrigin.PersistentDataPath, assets.GetMappingPath("Data/b.vld")!.Origin);
    }
}
