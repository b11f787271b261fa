namespace Framework;

/// <summary>The cloud-function service as the remote configuration calls it; none while online is off.</summary>
public interface IRemoteConfigService
{
    /// <summary>Calls the cloud function <paramref name="funcName"/> (the service adds its prefix) and hands back the answer.</summary>
    void CallNamed(string funcName, RemoteConfig.Request request, Action<RemoteConfigResult> callback);
}

/// <summary>The result of one call: its status code (200 is success) and the decoded answer.</summary>
public sealed record RemoteConfigResult(long Code, RemoteConfig.Response? Data)
{
    public bool Successful => Code == 200;
}
