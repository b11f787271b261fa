using VelmScript;

namespace Framework;

/// <summary>
/// Compiled programs by the whole text they were compiled from, so two texts share a program only when they are
/// equal. A program is kept only once built without raising; entries are never replaced or removed. Locked, as a
/// worker-thread run may look a text up while the main thread does.
/// </summary>
public sealed class ScriptProgramCache
{
    private const int InitialCapacity = 64;

    private readonly Dictionary<string, VelmScriptBaseProgram> programs;

    public ScriptProgramCache()
        : this(StringComparer.Ordinal)
    {
    }

    /// <summary>A cache whose texts are compared by <paramref name="comparer"/>; it must tell texts apart by their whole content.</summary>
    public ScriptProgramCache(IEqualityComparer<string> comparer)
    {
        programs = new Dictionary<string, VelmScriptBaseProgram>(InitialCapacity, comparer);
    }

    public int Count
    {
        get
        {
            lock (programs)
            {
                return programs.Count;
            }
        }
    }

    /// <summary>The cached program of the text, compiled on first use; null for a null or empty text. A compile error passes to the caller.</summary>
    public VelmScriptBaseProgram? GetProgram(string? script)
    {
        if (string.IsNullOrEmpty(script))
        {
            return null;
        }

        lock (programs)
        {
            if (programs.TryGetValue(script, out var cached))
            {
                return cached;
            }
        }

        // Compiled outside the lock: a long compile must not hold back other lookups. Should two threads compile
        // the same text, the first stored program wins and both callers get it.
        var program = VelmScriptBaseProgram.CompileNewScript(script, null, null)!;
        lock (programs)
        {
            return programs.TryAdd(script, program) ? program : programs[script];
        }
    }

    public void Clear()
    {
        lock (programs)
        {
            programs.Clear();
        }
    }
}
