using Framework.Data;
using VelmData;

namespace Framework.AssetManagement;

/// <summary>Turns a data file's bytes into the record list of the game-data manager that owns the file.</summary>
[FileExtension(".vld", ".protovld")]
public class DataProcessor : IAssetProcessor
{
    private readonly ProtobufSerializer _serializer = new();

    public object? Process(string asset, object? data) => Process(asset, ProcessorHelper.GetBytes(data)!);

    /// <summary>The file's records; a file no manager owns has no target type and is refused.</summary>
    public object? Process(string asset, byte[] data)
    {
        var type = GameDataBroker.Instance.GetSerializedTypeByFile(asset)
            ?? throw new ArgumentNullException(nameof(asset), "No game-data manager owns the data file " + asset);
        return _serializer.DeserializeAsset(asset, data, type);
    }
}
