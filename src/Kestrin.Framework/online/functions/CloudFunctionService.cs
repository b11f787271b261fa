using Framework;

namespace Online;

/// <summary>
/// The service component cloud-function requests run on, with a one-line call by function name. Once registered
/// it also serves the remote configuration's calls.
/// </summary>
public sealed class CloudFunctionService : ServiceComponent<CloudFunctionService>, IRemoteConfigService
{
    public const string NamedPrefix = "gqx-{0}";

    public override void InitComponent(CloudFunctionService instance)
    {
        base.InitComponent(instance);
        RemoteConfig.Service = instance;
    }

    /// <summary>Calls the MessagePack function <paramref name="funcName"/> (a new object, so on the current host) with <paramref name="callback"/> as the result's callback.</summary>
    public static void CallCore<TReq, TResp>(string funcName, TReq request, Action<OperationResult<TResp>>? callback)
    {
        var service = Instance ?? throw new InvalidOperationException("The cloud-function service is not registered yet");
        var result = new OperationResult<TResp>(callback);
        service.StartCoroutine(new CloudFunction(funcName).Call(request, result));
    }

    /// <summary><see cref="CallCore"/> of "gqx-" and the name: "remote-config" calls "/{Env}-gqx-remote-config".</summary>
    public static void CallNamed<TReq, TResp>(string funcName, TReq request, Action<OperationResult<TResp>>? callback) =>
        CallCore(string.Format(System.Globalization.CultureInfo.InvariantCulture, NamedPrefix, funcName), request, callback);

    void IRemoteConfigService.CallNamed(string funcName, RemoteConfig.Request request, Action<RemoteConfigResult> callback) =>
        CallNamed<RemoteConfig.Request, RemoteConfig.Response>(funcName, request, result => callback(new RemoteConfigResult(result.Code, result.Data)));
}
