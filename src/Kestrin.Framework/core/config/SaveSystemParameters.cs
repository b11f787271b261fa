using Framework.SaveManagement;
using Newtonsoft.Json;

namespace Framework;

/// <summary>The save system's parameters as the configuration file carries them, and the support provider given at run time.</summary>
public sealed class SaveSystemParameters
{
    public List<OnlineStorageParameters>? OnlineStorages;
    public List<SaveRecoveryFormatParameter>? SaveRecovery;

    /// <summary>Lists and fetches a player's files on the backend for support; never read from the file.</summary>
    [JsonIgnore]
    public IOnlineSupportProvider? SupportProvider;
}

public enum OnlineStorageProvider
{
    None = 0,
    Parse = 1,
    S3 = 2,
    GCloud = 3,
}

public enum SaveFrequency
{
    Frame = 0,
    Seconds = 1,
}

public sealed class OnlineStorageParameters
{
    public OnlineStorageProvider OnlineProvider;
    public bool Enable;
    public SaveFrequency SaveFrequency;
    public float FrequencyValue;
    public List<EditableStringPair>? Parameters;
}


public sealed class SaveRecoveryFormatParameter
{
    public string? Path;
    public string? Prefix;
    public string? Format;
    public string? ClassName;
}
