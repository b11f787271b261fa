using System.Globalization;
using Framework;
using Helm;
using MessagePack;
using Newtonsoft.Json;

namespace Online;

/// <summary>
/// The base of every backend service: a component of the online scene object that registers itself as the one
/// <see cref="Instance"/> of its class on its first frame, finds the hub beside it, and sends requests through the
/// transport. Requests carry the caller's headers, then "Content-Type", then, only for the configured backend
/// hosts (compared on the parsed host, never a text anywhere in the URL), the application id, the profile id and
/// the API token unless the caller brought its own. A try that does not answer 200 is logged, counted and, while
/// the result's policy allows, sent again with the same bytes after a real-time wait.
/// </summary>
public abstract class ServiceComponent<T> : Behaviour
    where T : ServiceComponent<T>
{
    public const string SignInPageText = "Sign in - Google Accounts";

    private const int LoggedBodyLimit = 1024;

    private static readonly byte[] SignInPageBytes = System.Text.Encoding.UTF8.GetBytes(SignInPageText);
    private static readonly JsonSerializerSettings StringSettings = new();
    private static T? instance;

    private OnlineCore? _core;
    private MessagePackHelper? _msgpack;

    private static readonly bool resetRegistered = FrameworkReset.Registered(static () => instance = null);

    /// <summary>The registered component of this service class; replaced by a later registration.</summary>
    public static T? Instance => instance;

    /// <summary>Online is on and this service is registered.</summary>
    public static bool Available => OnlineCore.OnlineEnabled && instance is not null;

    /// <summary>The hub found beside the service when it registered.</summary>
    public OnlineCore? Core => _core;

    public MessagePackHelper MessagePack => _msgpack ??= new MessagePackHelper();

    public static void IfAvailable(Action action)
    {
        if (Available)
        {
            action();
        }
    }

    public static TO? IfAvailable<TO>(Func<TO> provider) => Available ? provider() : default;

    /// <summary>"{Protocol}://{MetaApiHost}/api/{service}{path}"; <paramref name="path"/> is "" or begins with "/".</summary>
    public static string MakeGameApiUrl(string service, string path) =>
        string.Format(CultureInfo.InvariantCulture, "{0}://{1}/api/{2}{3}", OnlineCore.Protocol, OnlineCore.MetaApiHost, service, path);

    /// <summary>"https://{FunctionHostPath}/{Env}-{functionName}": cloud functions are always reached over HTTPS.</summary>
    public static string MakeFunctionUrl(string functionName) =>
        string.Format(CultureInfo.InvariantCulture, "https://{0}/{1}-{2}", OnlineCore.FunctionHostPath, OnlineCore.Env, functionName);

    /// <summary>Builds and sends one request; none for both the operation and the request while online is unavailable.</summary>
    public static WebRequestAsyncOperation? FireRequest(RequestParams requestParams, out WebRequest? req) =>
        OnlineTransport.FireRequest(requestParams, out req);

    /// <summary>Registers <paramref name="instance"/> as the service of its class, with the hub beside it and a codec of its own.</summary>
    public virtual void InitComponent(T instance)
    {
        ArgumentNullException.ThrowIfNull(instance);
        ServiceComponent<T>.instance = instance;
        _core = GetComponent<OnlineCore>();
        _msgpack = new MessagePackHelper();
    }

    /// <summary>
    /// Sends the request, tries again by the result's policy and leaves the answer in <paramref name="result"/>
    /// (code and raw bytes); finishing the result is the caller's step. While online is unavailable nothing is sent,
    /// the code stays as it was and the run ends in the frame it began.
    /// </summary>
    public IEnumerator RunRequest<TO>(RequestParams requestParams, OperationResult<TO>? result, Type? rqType, Type? anType, bool isJsonResponse)
    {
        ArgumentNullException.ThrowIfNull(requestParams);
        result ??= new OperationResult<TO>();
        while (true)
        {
            var activity = OnlineActivityRecorder.RegisterActivity(requestParams.Url, requestParams.Body, rqType);
            var operation = FireRequest(requestParams, out var request);
            if (operation is null || request is null)
            {
                if (activity is not null)
                {
                    activity.RequestResultCode = OnlineActivityRecorder.NotSentCode;
                    activity.EndActivity();
                }

                yield break;
            }

            yield return operation;
            var status = request.responseCode;
            var body = request.bytes;
            if (activity is not null)
            {
                activity.isJsonSerialized = isJsonResponse;
                activity.RequestResultCode = (int)status;
                activity.AnDataType = anType;
                activity.RegisterAnswerObj(body);
                activity.EndActivity();
            }

            var core = OnlineCore.Instance;
            if (core is not null && status != 200)
            {
                LogRequestError(status, request.error, requestParams, body);
                core.RequestsFailed++;
            }

            result.ResponseData = body;
            var code = status;
            if (body is not null && body.AsSpan().IndexOf(SignInPageBytes) >= 0)
            {
                Log.Warning("[Online] Request Error: Failed accessing Google service\nURL: {0},\nMethod: {1},\n{2}", requestParams.Url, requestParams.Method, BodyText(body));
                if (core is not null)
                {
                    core.RequestsFailed++;
                }

                code = 500;
            }

            result.IncrementWithCode(code);
            request.Dispose();
            if (result.Successful || result.Retry.Finished)
            {
                yield break;
            }

            yield return new WaitForSecondsRealtime(Math.Max(result.Retry.NextRetryDelay, 1f));
        }
    }

    /// <summary>
    /// Sends <paramref name="body"/> to the game-API service <paramref name="service"/> at <paramref name="path"/>
    /// and, on 200, decodes the answer's envelope into the result's data; an answer that does not decode ends the
    /// operation with <see cref="OperationCodes.MalformedAnswer"/> and a logged error. Finishes the result.
    /// </summary>
    protected IEnumerator RunGameApi<TO>(string service, string path, string method, byte[]? body, OperationResult<TO> result)
    {
        yield return SendGameApi(service, path, method, body, result);
        result.Finish();
    }

    /// <summary>As <see cref="RunGameApi"/>, but leaves finishing the result to the caller.</summary>
    protected IEnumerator SendGameApi<TO>(string service, string path, string method, byte[]? body, OperationResult<TO> result)
    {
        ArgumentNullException.ThrowIfNull(result);
        var request = new RequestParams { Url = MakeGameApiUrl(service, path), Method = method, Body = body };
        yield return StartCoroutine(RunRequest(request, result, null, typeof(TO), false));
        yield return DecodeEnvelope(request.Url, result);
    }

    /// <summary>
    /// On 200, the data of the answer's envelope becomes the result's data; an answer that does not decode sets
    /// <see cref="OperationCodes.MalformedAnswer"/>, no data, and logs one error naming <paramref name="url"/>. A
    /// long answer is decoded on a worker while the routine waits (<see cref="MessagePackHelper.StartDecode"/>);
    /// the result is set on the main thread.
    /// </summary>
    protected IEnumerator DecodeEnvelope<TO>(string url, OperationResult<TO> result)
    {
        ArgumentNullException.ThrowIfNull(result);
        if (!result.Successful)
        {
            yield break;
        }

        var answer = result.ResponseData ?? Array.Empty<byte>();
        var codec = MessagePack;
        var decoding = MessagePackHelper.StartDecode(answer, bytes => codec.DeserializeResponse<TO>(bytes));
        if (!decoding.IsDone)
        {
            yield return decoding;
        }

        try
        {
            result.Data = decoding.Take();
        }
        catch (MessagePackSerializationException e)
        {
            Log.Error("[Online] The answer of {0} cannot be decoded as {1} ({2} bytes): {3}", url, typeof(TO).Name, answer.Length, e.Message);
            result.Code = OperationCodes.MalformedAnswer;
            result.Data = default;
        }
    }

    /// <summary>Sends once and logs a failure; keeps nothing, tries once.</summary>
    public IEnumerator RunRequest(RequestParams requestParams)
    {
        ArgumentNullException.ThrowIfNull(requestParams);
        var operation = FireRequest(requestParams, out var request);
        if (operation is null || request is null)
        {
            yield break;
        }

        yield return operation;
        if (OnlineCore.Instance is { } core && request.responseCode != 200)
        {
            LogRequestError(request.responseCode, request.error, requestParams, request.bytes);
            core.RequestsFailed++;
        }

        request.Dispose();
    }

    /// <summary>Sends once; the answer is neither awaited by the caller nor logged.</summary>
    public void FireAndForget(RequestParams requestParams)
    {
        var operation = FireRequest(requestParams, out var request);
        if (operation is not null && request is not null)
        {
            StartCoroutine(ReleaseWhenDone(operation, request));
        }
    }

    /// <summary>JSON text of <paramref name="obj"/>: public members by name, nulls written.</summary>
    public static string SerializeAsString<TO>(TO obj) => JsonConvert.SerializeObject(obj, StringSettings);

    public static TO? DeserializeFromString<TO>(string json) => JsonConvert.DeserializeObject<TO>(json, StringSettings);

    /// <summary>The preference <paramref name="name"/> read back; the default when absent or unreadable (logged).</summary>
    public static TO? GetPlayerPref<TO>(string name)
    {
        if (!Preferences.HasKey(name))
        {
            return default;
        }

        try
        {
            return DeserializeFromString<TO>(Preferences.GetString(name));
        }
        catch (JsonException e)
        {
            Log.Error("[Online] The preference {0} cannot be read: {1}", name, e.Message);
            return default;
        }
    }

    /// <summary>Stores <paramref name="obj"/> under <paramref name="name"/> and writes the preferences at once.</summary>
    public static void SetPlayerPref<TO>(string name, TO obj)
    {
        Preferences.SetString(name, SerializeAsString(obj));
        Preferences.Save();
    }

    /// <summary>Deletes the preference; the preferences are written later.</summary>
    public static void ClearPlayerPref(string name) => Preferences.DeleteKey(name);

    /// <summary>
    /// POSTs <paramref name="body"/> (MessagePack) to <paramref name="url"/> by the result's policy; on 200 the
    /// envelope's data is decoded as <typeparamref name="TO"/>, and an answer that does not decode ends with
    /// <see cref="OperationCodes.MalformedAnswer"/>, no data and a logged error. Finishes the result.
    /// </summary>
    protected IEnumerator PostForEnvelope<TO>(string url, byte[] body, OperationResult<TO> result, Type? rqType)
    {
        ArgumentNullException.ThrowIfNull(result);
        yield return RunRequest(new RequestParams { Method = HttpMethods.Post, Url = url, Body = body }, result, rqType, typeof(TO), false);
        yield return DecodeEnvelope(url, result);
        result.Finish();
    }

    protected override void Start() => InitComponent((T)this);

    private static void LogRequestError(long status, string? error, RequestParams requestParams, byte[]? body) =>
        Log.Warning("[Online] Request Error: {0}, error: {1},\nURL: {2},\nMethod: {3},\n{4}", status, error, requestParams.Url, requestParams.Method, BodyText(body));

    // An answer as text for the log, cut short: a large or binary body must not flood the console.
    private static string BodyText(byte[]? body)
    {
        if (body is null)
        {
            return "";
        }

        var length = Math.Min(body.Length, LoggedBodyLimit);
        var text = System.Text.Encoding.UTF8.GetString(body, 0, length);
        return body.Length > length ? text + "... (" + body.Length + " bytes)" : text;
    }

    private static IEnumerator ReleaseWhenDone(WebRequestAsyncOperation operation, WebRequest request)
    {
        yield return operation;
        request.Dispose();
    }
}
