using System.Collections.Concurrent;
using System.Reflection;
using System.Reflection.Metadata;

namespace Helm;

/// <summary>The metadata reader of each loaded module with an image of its own, made once; none for a module built in memory.</summary>
internal static class ModuleMetadata
{
    private static readonly ConcurrentDictionary<Module, MetadataReader?> readers = new();

    public static MetadataReader? Of(Module module) => readers.GetOrAdd(module, Read);

    private static unsafe MetadataReader? Read(Module module)
    {
        try
        {
            var assembly = module.Assembly;
            return !assembly.IsDynamic && assembly.GetModules().Length == 1 && assembly.TryGetRawMetadata(out var blob, out var length)
                ? new MetadataReader(blob, length)
                : null;
        }
        catch (Exception e) when (e is BadImageFormatException or InvalidOperationException or NotSupportedException)
        {
            return null;
        }
    }
}
