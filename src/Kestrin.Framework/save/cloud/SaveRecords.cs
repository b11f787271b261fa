using System.Globalization;
using MessagePack;

namespace Framework.CloudSave;

/// <summary>How far a save has advanced, as the game measures it: the only number by which two saves are compared.</summary>
[MessagePackObject]
public sealed class SaveMetadata
{
    [Key("progress")]
    public long Progress { get; set; }

    /// <summary>The player's profile level: carried along, never compared.</summary>
    [Key("profileLevel")]
    public int ProfileLevel { get; set; }

    public override string ToString() => string.Format(CultureInfo.InvariantCulture, "Progress: {0}, Level: {1}", Progress, ProfileLevel);
}

/// <summary>The save files of a pack: file name to the file's bytes as the reader produced them.</summary>
[MessagePackObject]
public sealed class SaveContent
{
    [Key("files")]
    public Dictionary<string, byte[]>? Files { get; set; }
}

/// <summary>One save on the backend: its progress, its files and its name there.</summary>
[MessagePackObject]
public sealed class SavePack
{
    public const string DefaultFilename = "save";

    [Key("metadata")]
    public SaveMetadata? Metadata { get; set; }

    [Key("content")]
    public SaveContent? Content { get; set; }

    [Key("filename")]
    public string? Filename { get; set; } = DefaultFilename;
}
