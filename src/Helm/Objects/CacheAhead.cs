using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics.X86;

namespace Helm;

/// <summary>
/// Asks the processor to bring memory into its cache ahead of use, for walks over objects known in advance whose
/// objects were last used long before (a destroy queue of a window made earlier): each object's loads then overlap the
/// work on the ones before it instead of waiting in turn. A hint only: nothing is read through it, an object that moved
/// in between costs one wasted fetch, and where the processor has no such instruction nothing happens.
/// </summary>
public static class CacheAhead
{
    private const int LineSize = 64;

    // A scene object's fields, components held in place included, from its start.
    internal const int SceneObjectBytes = 112;

    /// <summary>The lines of a scene object with the components it holds in place.</summary>
    public static void Fetch(SceneObject? target) => Fetch(target, SceneObjectBytes);

    /// <summary>The lines holding the first <paramref name="bytes"/> bytes of the object.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void Fetch(object? target, int bytes)
    {
        if (Sse.IsSupported && target is not null)
        {
            var address = (byte*)Unsafe.As<object, nint>(ref target);
            Sse.Prefetch0(address);
            if (bytes > LineSize)
            {
                FetchRest(address, bytes);
            }
        }
    }

    private static unsafe void FetchRest(byte* address, int bytes)
    {
        for (var offset = LineSize; offset < bytes; offset += LineSize)
        {
            Sse.Prefetch0(address + offset);
        }

        Sse.Prefetch0(address + bytes - 1);
    }

    /// <summary>The lines holding the entries.</summary>
    public static unsafe void FetchEntries<T>(ReadOnlySpan<T> entries)
    {
        if (Sse.IsSupported && entries.Length > 0)
        {
            var address = (byte*)Unsafe.AsPointer(ref Unsafe.AsRef(in entries[0]));
            var bytes = entries.Length * Unsafe.SizeOf<T>();
            Sse.Prefetch0(address);
            if (bytes > LineSize)
            {
                FetchRest(address, bytes);
            }
        }
    }

    /// <summary>The lines holding the entry at <paramref name="index"/>; nothing for a place outside the entries.</summary>
    public static unsafe void FetchEntry<T>(ReadOnlySpan<T> entries, int index)
    {
        if (Sse.IsSupported && (uint)index < (uint)entries.Length)
        {
            var address = (byte*)Unsafe.AsPointer(ref Unsafe.AsRef(in entries[index]));
            Sse.Prefetch0(address);
            if (Unsafe.SizeOf<T>() > sizeof(nint))
            {
                // An entry wider than a reference can straddle two lines.
                Sse.Prefetch0(address + Unsafe.SizeOf<T>() - 1);
            }
        }
    }
}
