namespace Framework.SaveManagement;

/// <summary>
/// The envelope of a save file: the content (the JSON of the object list), its MD5 text and the local time of the
/// write. Setting <see cref="Content"/> computes both; a read sets it first and then the stored values overwrite them.
/// </summary>
public sealed class SaveInfo
{
    private string? _content;

    public string? Content
    {
        get => _content;
        set
        {
            _content = value;
            ContentVersion = HashHelper.ComputeMD5Hash(value ?? string.Empty);
            CreationTime = Helm.Time.Now;
        }
    }

    public string? ContentVersion { get; set; }

    public DateTime CreationTime { get; set; }

    /// <summary>Sets the content as read from a file, leaving the version and the time to the stored values.</summary>
    internal void SetStoredContent(string? content) => _content = content;

    public void Reset()
    {
        _content = null;
        ContentVersion = null;
        CreationTime = default;
    }
}
