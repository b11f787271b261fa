using Framework;
using Framework.AssetManagement;

namespace VelmData;

/// <summary>
/// Reads data files from the streaming-assets folder and runs them through the data processor. A missing file
/// is a warning and gives null; a file that fails to deserialize raises, as the asset manager's batch does.
/// </summary>
public sealed class StreamingAssetsDataFiles(string root) : IGameDataAssets
{
    private readonly DataProcessor processor = new();

    public string Root { get; } = root;

    public object?[] LoadAssets(IList<string> files)
    {
        var assets = new object?[files.Count];
        for (var i = 0; i < files.Count; i++)
        {
            var path = Path.Combine(Root, files[i]);
            if (!File.Exists(path))
            {
                Log.Warning("Could not load streaming asset {0}", files[i]);
                continue;
            }

            assets[i] = processor.Process(files[i], File.ReadAllBytes(path));
        }

        return assets;
    }
}
