using Framework.AssetManagement.Processors;
using Framework.SceneManagement;
using Helm;

namespace Framework.AssetManagement;

/// <summary>The processors the start-up gives the asset manager, in their order, and the ".csv" text extension added after.</summary>
public static class StartupProcessors
{
    public static IAssetProcessor[] Create() =>
    [
        new DefaultProcessor(),
        new ContentBundleProcessor(),
        new ImageProcessor(),
        new SoundProcessor(),
        new TextProcessor(),
        new DataProcessor(),
        new GUIProcessor(),
        new ScriptProcessor(),
        new AssetsListProcessor(),
        new AtlasProcessor(),
        new MaterialProcessor(),
    ];

    /// <summary>Makes the singleton asset manager with <see cref="Create"/> and reads ".csv" as text.</summary>
    public static AssetManager InstantiateAssetManager()
    {
        var manager = AssetManager.Instantiate(Create());
        manager.AddExtension(".csv", typeof(TextAsset), new TextProcessor());
        return manager;
    }
}
