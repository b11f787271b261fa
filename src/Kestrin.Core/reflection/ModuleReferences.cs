using System.Collections.Concurrent;
using System.Reflection;
using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;
using System.Runtime.CompilerServices;

namespace Framework.Reflection;

/// <summary>
/// Which assemblies can declare a type deriving from one in <c>target</c>: a subtype's assembly must reach the
/// base type's through its references, directly or through other modules. The references of a reference that is not
/// loaded are read from its file's metadata, found among the application's assemblies, without loading it; one whose
/// file cannot be found or read counts as reaching the base unless it is one of the platform's (they never reference
/// ours). Every assembly can hold subtypes of a platform type.
/// </summary>
internal sealed class ModuleReferences(Assembly target)
{
    // A module's references never change during a run: each is read once, whatever the search, so a search made on a
    // worker spares a later one on the main thread the reading (a file's metadata, the loaded module's reference list).
    private static readonly ConditionalWeakTable<Assembly, string[]> loadedReferences = new();
    private static readonly ConcurrentDictionary<string, IReadOnlyList<string>?> fileReferences = new(StringComparer.Ordinal);

    private readonly string targetName = target.GetName().Name ?? string.Empty;
    private readonly bool targetIsSystem = AssemblyDetector.IsSystem(target.GetName().Name ?? string.Empty);
    private readonly Dictionary<string, bool> reaches = new(StringComparer.Ordinal);
    private Dictionary<string, Assembly>? loaded;

    public bool CanHoldSubtypes(Assembly assembly) =>
        targetIsSystem || assembly == target || Reaches(assembly.GetName().Name ?? string.Empty, ReferencesOf(assembly));

    private bool Reaches(string name, IEnumerable<string> references)
    {
        if (reaches.TryGetValue(name, out var known))
        {
            return known;
        }

        // Marked first, so a cycle of references ends.
        reaches[name] = false;
        var result = false;
        foreach (var referenceName in references)
        {
            if (referenceName == targetName)
            {
                result = true;
                break;
            }

            var next = Loaded().TryGetValue(referenceName, out var referenced)
                ? ReferencesOf(referenced)
                : AssemblyDetector.IsSystem(referenceName) ? [] : FileReferencesOf(referenceName);
            if (next is null || Reaches(referenceName, next))
            {
                result = true;
                break;
            }
        }

        reaches[name] = result;
        return result;
    }

    private Dictionary<string, Assembly> Loaded()
    {
        if (loaded is null)
        {
            loaded = new Dictionary<string, Assembly>(StringComparer.Ordinal);
            foreach (var assembly in AssemblyHelper.allAssemblies)
            {
                loaded.TryAdd(assembly.GetName().Name ?? string.Empty, assembly);
            }
        }

        return loaded;
    }

    /// <summary>The assembly's references; none readable (an emitted module, say) counts as one unknown reference.</summary>
    private static IReadOnlyList<string> ReferencesOf(Assembly assembly) => loadedReferences.GetValue(assembly, static assembly =>
    {
        try
        {
            return [.. assembly.GetReferencedAssemblies().Select(static reference => reference.Name ?? string.Empty)];
        }
        catch (Exception)
        {
            return ["?"];
        }
    });

    /// <summary>The references named in the metadata of the application's file for <paramref name="name"/>; null when there is no such file or it cannot be read.</summary>
    private static IReadOnlyList<string>? FileReferencesOf(string name) => fileReferences.GetOrAdd(name, ReadFileReferences);

    private static IReadOnlyList<string>? ReadFileReferences(string name)
    {
        if (ApplicationFiles().GetValueOrDefault(name) is not { } path)
        {
            return null;
        }

        try
        {
            using var stream = File.OpenRead(path);
            using var image = new PEReader(stream);
            var metadata = image.GetMetadataReader();
            var names = new List<string>();
            foreach (var handle in metadata.AssemblyReferences)
            {
                names.Add(metadata.GetString(metadata.GetAssemblyReference(handle).Name));
            }

            return names;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or BadImageFormatException or InvalidOperationException)
        {
            return null;
        }
    }

    private static Dictionary<string, string>? applicationFiles;

    // The runtime's list of the application's assemblies by simple name (file name without ".dll").
    private static Dictionary<string, string> ApplicationFiles()
    {
        if (applicationFiles is { } known)
        {
            return known;
        }

        var files = new Dictionary<string, string>(StringComparer.Ordinal);
        if (AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES") is string list)
        {
            foreach (var path in list.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
            {
                files.TryAdd(Path.GetFileNameWithoutExtension(path), path);
            }
        }

        applicationFiles = files;
        return files;
    }
}
