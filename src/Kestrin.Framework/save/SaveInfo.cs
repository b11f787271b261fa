using System.Buffers;

namespace Framework.SaveManagement;

/// <summary>
/// The envelope of a save file: the content (the JSON of the object list), its MD5 text and the local time of the
/// write. Setting <see cref="Content"/> computes both; a read sets it first and then the stored values overwrite them.
/// </summary>
public sealed class SaveInfo
{
    private string? _content;

    // The content as a storage's load reads it: still in the pooled array it was unescaped into, its text made only
    // when asked for. The load that holds it gives the array back (see ReleaseContent) before the envelope leaves it.
    private char[]? _held;
    private int _heldLength;
    private int _heldWritten;

    public string? Content
    {
        get => _content ??= _held is { } held ? new string(held, 0, _heldLength) : null;
        set
        {
            SetStoredContent(value);
            ContentVersion = HashHelper.ComputeMD5Hash(value ?? string.Empty);
            CreationTime = Helm.Time.Now;
        }
    }

    public string? ContentVersion { get; set; }

    public DateTime CreationTime { get; set; }

    /// <summary>The characters of <see cref="Content"/>, without making its text; empty for none.</summary>
    internal ReadOnlySpan<char> ContentSpan => _held is { } held ? held.AsSpan(0, _heldLength) : _content.AsSpan();

    /// <summary>Sets the content as read from a file, leaving the version and the time to the stored values.</summary>
    internal void SetStoredContent(string? content)
    {
        ReleaseContent(false);
        _content = content;
    }

    /// <summary>
    /// Takes the first <paramref name="length"/> characters of <paramref name="pooled"/>, an array of the shared pool
    /// whose first <paramref name="written"/> were written, as the content read from a file; <see cref="ReleaseContent"/>
    /// gives the array back.
    /// </summary>
    internal void HoldContent(char[] pooled, int length, int written)
    {
        ReleaseContent(false);
        _content = null;
        _held = pooled;
        _heldLength = length;
        _heldWritten = written;
    }

    /// <summary>
    /// Gives the pooled array of a held content back, cleared, so the save's text does not stay in the pool; with
    /// <paramref name="keepText"/> the content stays readable as text. Nothing to do for a content not held.
    /// </summary>
    internal void ReleaseContent(bool keepText)
    {
        if (_held is not { } held)
        {
            return;
        }

        if (keepText)
        {
            _ = Content;
        }

        _held = null;
        held.AsSpan(0, _heldWritten).Clear();
        _heldLength = 0;
        _heldWritten = 0;
        ArrayPool<char>.Shared.Return(held);
    }

    public void Reset()
    {
        SetStoredContent(null);
        ContentVersion = null;
        CreationTime = default;
    }
}
