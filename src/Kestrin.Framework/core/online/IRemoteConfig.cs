namespace Framework;

/// <summary>A module with settings in the remote configuration: it adds its part to a request and reads its part of an answer.</summary>
public interface IRemoteConfig
{
    void FillRequest(RemoteConfig.Request request);

    /// <summary>Reads the module's part of an answer; <paramref name="response"/> is none after a failed fetch.</summary>
    void ParseResponse(RemoteConfig.Response? response);
}
