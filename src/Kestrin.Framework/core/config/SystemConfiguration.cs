using System.Numerics;
using Helm;
using Newtonsoft.Json;

namespace Framework;

/// <summary>
/// The framework's settings record, read at start-up from "kestrinHelm.conf" (one JSON object whose members are
/// these field names) and completed at run time. Missing members keep their defaults, unknown members are ignored,
/// and the run-time fields are never read from the file. The record holds ids and keys: it is never logged.
/// </summary>
public sealed class SystemConfiguration
{
    public string? onlineId;
    public string? gcmProjectNumber;
    public string? amplitudeId;
    public string? adjustId;
    public long adjustSecretId;
    public long adjustSecretInfo1;
    public long adjustSecretInfo2;
    public long adjustSecretInfo3;
    public long adjustSecretInfo4;
    public string? adjustRevenueEventId;
    public string? adjustUniversalLink;
    public string? pushWooshId;
    public string? oneSignalId;
    public string? facebookAppId;
    public string? hockeyAppId;
    public string? hockeyAppSecret;
    public string? bugsnagId;
    public string? ironSourceId;
    public string? adinCubeId;
    public string? helmAdsId;
    public string? tenjin_API_KEY;

    /// <summary>The store's public key for purchase-receipt signatures: Base64 of an RSA public key's DER form.</summary>
    public string? storePublicKey;

    [JsonConverter(typeof(Vector2Converter))]
    public Vector2 UIProjectScreenSize = new(1024f, 760f);

    public string? UIBlueprintDirectory;
    public string? UIDefaultFont;
    public List<string>? CompilerExcludedNamespaces;
    public List<string>? CompilerExcludedAssemblies;

    /// <summary>How deep script function calls may nest; the script system's default when absent.</summary>
    public int? ScriptCallDepth;

    /// <summary>The loop passes and calls one script call from native code may take; the script system's default when absent.</summary>
    public long? ScriptStepBudget;
    /// <summary>The hosts that pictures a script asks for may be downloaded from; none when absent.</summary>
    public List<string>? ScriptPictureHosts;
    public List<VldBinding>? VldBindings;
    public string? AssetServerUrl;
    public List<LogParameters>? LogConfig;
    public SaveSystemParameters? SaveParameters;

    [JsonIgnore]
    public SceneObject? MainSceneObject;

    [JsonIgnore]
    public MainBase? MainComponent;

    [JsonIgnore]
    public SceneObject? UIRoot;

    [JsonIgnore]
    public Camera? UICamera;

    [JsonIgnore]
    public Camera? UICamera3D;

    public List<string>? SavePassPhraseComplements;
    public List<string>? MinorReporterErrors;

    /// <summary>The public key (PEM) that downloaded content packages must be signed for; without it no package that can carry scripts is installed.</summary>
    public string? PatchVerificationKey;

    /// <summary>The secret a remote-command peer must send in its first frame; without it the remote commands do not open.</summary>
    public string? RemoteCommandsSecret;

    /// <summary>The loopback port the remote commands listen on; 0 or none takes a free one.</summary>
    public int? RemoteCommandsPort;

    /// <summary>The folder of the customer-support scripts, relative to the application's folder; see CustomerSupportScriptChecker.</summary>
    public string? SupportScriptFolder;

    /// <summary>The name prefix of the customer-support scripts the check compiles.</summary>
    public string? SupportScriptPrefix;

    /// <summary>The host (and port) of the development file store's function; see OnlinePrototypeHelper.</summary>
    public string? DevelopmentStoreHost;

    /// <summary>The value of the "authorization" header every development file store request carries; without it none is sent.</summary>
    public string? DevelopmentStoreToken;

    /// <summary>The online layer's settings; none leaves online off.</summary>
    public Online.OnlineSettings? Online;

    /// <summary>Names the record only: its ids and keys must not reach a log through a stray format call.</summary>
    public override string ToString() => nameof(SystemConfiguration);
}

/// <summary>A data-file binding: the class that takes the files, by full name, and the data-file paths.</summary>
public sealed class VldBinding
{
    public string? StorageClass;
    public List<string>? Files;
}
