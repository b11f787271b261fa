using System.Buffers;
using System.Text;

namespace Framework.SaveManagement;

/// <summary>
/// A text writer into one growing character array borrowed from the shared pool, given back on dispose: the
/// texts of a save cycle are built without leaving an array behind for the collector.
/// </summary>
internal sealed class PooledTextWriter : TextWriter
{
    private char[] buffer;
    private int length;

    public PooledTextWriter(int capacity)
        : base(System.Globalization.CultureInfo.InvariantCulture)
    {
        buffer = ArrayPool<char>.Shared.Rent(Math.Max(capacity, 256));
    }

    public override Encoding Encoding => Encoding.Unicode;

    public ReadOnlySpan<char> Written => buffer.AsSpan(0, length);

    /// <summary>Drops what was written after the first <paramref name="count"/> characters.</summary>
    public void Truncate(int count) => length = Math.Min(count, length);

    public override void Write(char value)
    {
        if (length == buffer.Length)
        {
            Grow(1);
        }

        buffer[length++] = value;
    }

    public override void Write(char[] chars, int index, int count) => Write(chars.AsSpan(index, count));

    public override void Write(string? value) => Write(value.AsSpan());

    public override void Write(ReadOnlySpan<char> chars)
    {
        if (buffer.Length - length < chars.Length)
        {
            Grow(chars.Length);
        }

        chars.CopyTo(buffer.AsSpan(length));
        length += chars.Length;
    }

    /// <summary>Room for <paramref name="count"/> more characters, to be filled and then committed with <see cref="Advance"/>.</summary>
    public Span<char> GetSpan(int count)
    {
        if (buffer.Length - length < count)
        {
            Grow(count);
        }

        return buffer.AsSpan(length, count);
    }

    public void Advance(int count) => length += count;

    protected override void Dispose(bool disposing)
    {
        if (length >= 0)
        {
            // The pool hands the array to other code: the save's text does not stay in it.
            buffer.AsSpan(0, length).Clear();
            ArrayPool<char>.Shared.Return(buffer);
            buffer = [];
            length = -1;
        }

        base.Dispose(disposing);
    }

    private void Grow(int needed)
    {
        var larger = ArrayPool<char>.Shared.Rent(Math.Max(buffer.Length * 2, length + needed));
        buffer.AsSpan(0, length).CopyTo(larger);
        buffer.AsSpan(0, length).Clear();
        ArrayPool<char>.Shared.Return(buffer);
        buffer = larger;
    }
}

/// <summary>Lends the JSON writer its working buffers from the shared pool.</summary>
internal sealed class JsonCharPool : Newtonsoft.Json.IArrayPool<char>
{
    public static readonly JsonCharPool Instance = new();

    public char[] Rent(int minimumLength) => ArrayPool<char>.Shared.Rent(minimumLength);

    public void Return(char[]? array)
    {
        if (array is not null)
        {
            ArrayPool<char>.Shared.Return(array);
        }
    }
}
