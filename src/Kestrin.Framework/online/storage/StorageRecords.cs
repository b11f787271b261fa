using MessagePack;

namespace Online;

/// <summary>How long a stored file must last; every class leads to the same file store today.</summary>
public enum StorageDurability
{
    Best = 0,
    Medium = 1,
    Volatile = 2,
}

/// <summary>
/// One file of the backend's store: its slash-separated name inside the application's store (player files begin
/// with the owner's profile id and "/"), the content type sent with an upload, its bytes, and how long it may be
/// cached (3600 s when made here, 0 on a downloaded file).
/// </summary>
public sealed class Blob
{
    public const int DefaultCacheTtl = 3600;

    public string? Name { get; set; }

    /// <summary>The MIME type of an upload; none on a downloaded file, and an upload without one is sent as MessagePack.</summary>
    public string? ContentType { get; set; }

    public byte[]? Content { get; set; }

    public int CacheTtl { get; set; } = DefaultCacheTtl;

    /// <summary>A file as a download hands it over: no content type, no cache lifetime.</summary>
    public static Blob Downloaded(string name, byte[]? content) => new() { Name = name, Content = content, CacheTtl = 0 };
}

/// <summary>The names asked for by a batch read, and a context text the caller may fill.</summary>
[MessagePackObject]
public sealed class NamesList
{
    [Key("context")]
    public string? Context { get; set; }

    [Key("names")]
    public List<string>? Names { get; set; }
}

/// <summary>The answer of a batch read: the files found, by name; a file may come back without content.</summary>
[MessagePackObject]
public sealed class FilePack
{
    [Key("context")]
    public string? Context { get; set; }

    [Key("files")]
    public Dictionary<string, byte[]?>? Files { get; set; }
}
