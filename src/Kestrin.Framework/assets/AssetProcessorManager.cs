using System.Reflection;

namespace Framework.AssetManagement;

/// <summary>The map from extension (exact, leading dot and letter case included) to processor.</summary>
public sealed class AssetProcessorManager
{
    private readonly Dictionary<string, IAssetProcessor> _processors = new(StringComparer.Ordinal);

    /// <summary>Maps the extensions each processor's own class declares, in array order; a taken extension is an error.</summary>
    public AssetProcessorManager(IAssetProcessor[] processors)
    {
        for (var i = 0; i < processors.Length; i++)
        {
            var attribute = processors[i].GetType().GetCustomAttribute<FileExtensionAttribute>(false);
            if (attribute is null)
            {
                continue;
            }

            for (var j = 0; j < attribute.Extensions.Count; j++)
            {
                AddProcessor(attribute.Extensions[j], processors[i]);
            }
        }
    }

    public void AddProcessor(string extensionName, IAssetProcessor processor)
    {
        if (!_processors.TryAdd(extensionName, processor))
        {
            throw new ArgumentException("A processor is already registered for the extension " + extensionName, nameof(extensionName));
        }
    }

    public IAssetProcessor? GetProcessor(string extension) => _processors.GetValueOrDefault(extension);

    /// <summary>Logs every processor class of the loaded code that declares extensions and is not in <paramref name="processors"/>.</summary>
    public static void CheckMissingProcessors(IAssetProcessor[] processors)
    {
        var types = AssemblyHelper.GetTypeByParent<IAssetProcessor>();
        for (var i = types.Count - 1; i >= 0; i--)
        {
            var type = types[i];
            if (type.GetCustomAttribute<FileExtensionAttribute>(false) is null || Array.Exists(processors, p => p.GetType() == type))
            {
                continue;
            }

            Log.Error("Processor '{0}' has not been added to initial processors list", type.Name);
        }
    }
}
