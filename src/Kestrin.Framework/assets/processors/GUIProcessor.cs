using Framework.Data;
using Framework.VelmWin;

namespace Framework.AssetManagement;

/// <summary>Where loaded window roots are registered, so that they can be opened by id.</summary>
public interface IWindowRegistry
{
    void RegisterWindow(List<VLWContainerModel> windowList, string fileFrom);
}

/// <summary>Turns a window file's bytes into its window roots and registers them.</summary>
[FileExtension(".vlw", ".protovlw")]
public class GUIProcessor : IAssetProcessor
{
    private readonly ProtobufSerializer serializer = new();

    static GUIProcessor() => FrameworkReset.Register(static () => Windows = null);

    /// <summary>The registry of the window manager; none while the window toolkit is not up.</summary>
    public static IWindowRegistry? Windows { get; set; }

    public object? Process(string asset, object? data) => Process(asset, ProcessorHelper.GetBytes(data)!);

    public object Process(string asset, byte[] data)
    {
        var list = (List<VLWContainerModel>)serializer.DeserializeAsset(asset, data, typeof(List<VLWContainerModel>))!;
        if (list.Count == 0)
        {
            Log.Error("The window file {0} holds no window", asset);
        }

        Windows?.RegisterWindow(list, asset);
        return list;
    }
}
