using Framework;
using Helm;

namespace Online;

/// <summary>
/// The online part of the configuration file ("Online" in "kestrinHelm.conf"): whether online is on, the
/// application id, the hosts (the game API, the cloud functions and static files), the scheme, the environment, the two backend markers (chosen with the hosts: each
/// host the headers go to contains one), the request time-out and answer cap, the certificate thumbprints trusted
/// beyond the system's store, and whether requests are recorded for development. Members left out keep the
/// framework's defaults; the shipped configuration has no such part, so online stays off.
/// </summary>
public sealed class OnlineSettings
{
    public bool OnlineEnabled;
    public string? ApplicationId;
    public string? MetaApiHost;
    public string? FunctionsHost;
    public string? FunctionsHostProxy;
    public string? Protocol;
    public string? Env;
    public string? BackendDomainMarker;
    public string? FunctionsProjectMarker;
    public string? LargeFileHost;
    public float? RequestTimeoutSeconds;
    public long? MaxAnswerBytes;
    public string? TextFilterEndpoint;

    /// <summary>SHA-256 thumbprints of server certificates to trust, such as the local backend's.</summary>
    public List<string>? PinnedCertificates;

    /// <summary>Keeps the last requests and answers for development views.</summary>
    public bool RecordActivity;

    /// <summary>Sets the online layer from <paramref name="settings"/>; nothing changes when there are none.</summary>
    public static void Apply(OnlineSettings? settings)
    {
        if (settings is null)
        {
            return;
        }

        OnlineCore.OnlineEnabled = settings.OnlineEnabled;
        OnlineCore.ApplicationId = settings.ApplicationId ?? OnlineCore.ApplicationId;
        OnlineCore.MetaApiHost = settings.MetaApiHost ?? OnlineCore.MetaApiHost;
        OnlineCore.FunctionsHost = settings.FunctionsHost ?? OnlineCore.FunctionsHost;
        OnlineCore.FunctionsHostProxy = settings.FunctionsHostProxy ?? OnlineCore.FunctionsHostProxy;
        OnlineCore.FunctionHostPath = OnlineCore.FunctionsHost;
        OnlineCore.Env = settings.Env ?? OnlineCore.Env;
        OnlineCore.BackendDomainMarker = settings.BackendDomainMarker ?? OnlineCore.BackendDomainMarker;
        OnlineCore.FunctionsProjectMarker = settings.FunctionsProjectMarker ?? OnlineCore.FunctionsProjectMarker;
        OnlineCore.LargeFileHost = settings.LargeFileHost ?? OnlineCore.LargeFileHost;
        OnlineCore.TextFilterEndpoint = settings.TextFilterEndpoint ?? OnlineCore.TextFilterEndpoint;
        if (settings.Protocol is { } protocol)
        {
            if (protocol is "https" or "http")
            {
                OnlineCore.Protocol = protocol;
            }
            else
            {
                Log.Error("[Online] The protocol {0} is neither https nor http: {1} is kept", protocol, OnlineCore.Protocol);
            }
        }

        if (settings.RequestTimeoutSeconds is { } seconds)
        {
            if (seconds > 0f)
            {
                OnlineCore.RequestTimeoutSeconds = seconds;
            }
            else
            {
                Log.Error("[Online] RequestTimeoutSeconds must be above 0, not {0}: {1} s is kept", seconds, OnlineCore.RequestTimeoutSeconds);
            }
        }

        if (settings.MaxAnswerBytes is { } bytes)
        {
            if (bytes > 0)
            {
                OnlineCore.MaxAnswerBytes = bytes;
            }
            else
            {
                Log.Error("[Online] MaxAnswerBytes must be above 0, not {0}: {1} is kept", bytes, OnlineCore.MaxAnswerBytes);
            }
        }

        if (settings.PinnedCertificates is { } pins)
        {
            WebRequest.pinnedCertificates = pins;
        }

        OnlineActivityRecorder.Enabled = settings.RecordActivity;
    }
}
