using System.Text;
using Framework;
using MessagePack;
using Newtonsoft.Json;

namespace Online;

/// <summary>
/// One cloud function of the backend: its URL (fixed when the object is made, so the host chosen then stays), its
/// method and its body format. A call is a routine that sends the query, runs the request on the cloud-function
/// service, decodes a 200 answer and finishes the result, whose callback runs also after a failure. An answer that
/// cannot be decoded finishes the result with <see cref="OperationCodes.MalformedAnswer"/> and a logged error.
/// </summary>
public sealed class CloudFunction
{
    public const string ContentJson = "application/json";
    public const string ContentMsgpack = MessagePackHelper.MsgpackContentType;

    private static readonly MessagePackHelper codec = new();

    private readonly string _url;
    private readonly string _contentType;
    private readonly string _method;

    public CloudFunction(string funcName)
        : this(funcName, HttpMethods.Post, ContentMsgpack)
    {
    }

    public CloudFunction(string funcName, string method, string contentType)
    {
        _url = MakeUrl(funcName);
        _method = method;
        _contentType = contentType;
    }

    public string Url => _url;

    public string Method => _method;

    public string ContentType => _contentType;

    /// <summary>"https://{FunctionHostPath}/{Env}-{funcName}".</summary>
    public static string MakeUrl(string funcName) => ServiceComponent<CloudFunctionService>.MakeFunctionUrl(funcName);

    /// <summary>Sends <paramref name="query"/> and fills <paramref name="result"/>; 421 without sending while online is unavailable.</summary>
    public IEnumerator Call<TReq, TResp>(TReq query, OperationResult<TResp>? result) =>
        Send(query, null, result ?? new OperationResult<TResp>(), OperationCodes.UnavailableWithQuery);

    /// <summary>A GET without body, whatever method the function was made with; 400 while online is unavailable.</summary>
    public IEnumerator Call<TResp>(OperationResult<TResp>? result) => SendWithoutBody(result ?? new OperationResult<TResp>());

    /// <summary>As <see cref="Call{TReq, TResp}(TReq, OperationResult{TResp})"/>, authorised as the identity of <paramref name="authInfo"/>; 400 while unavailable.</summary>
    public IEnumerator CallWithAuth<TReq, TResp>(TReq query, AuthInfo authInfo, OperationResult<TResp>? result)
    {
        ArgumentNullException.ThrowIfNull(authInfo);
        var headers = new Dictionary<string, string>
        {
            [OnlineTransport.AuthorizationHeader] = OnlineCore.FormatAuthTokenHeader(authInfo.ApiToken),
            [OnlineTransport.ProfileIdHeader] = authInfo.ProfileId ?? "",
        };
        return Send(query, headers, result ?? new OperationResult<TResp>(), OperationCodes.Unavailable);
    }

    private IEnumerator Send<TReq, TResp>(TReq query, Dictionary<string, string>? headers, OperationResult<TResp> result, long unavailableCode)
    {
        if (!CloudFunctionService.Available)
        {
            yield return null;
            if (!CloudFunctionService.Available)
            {
                result.Code = unavailableCode;
                yield break;
            }
        }

        byte[] body;
        if (_contentType == ContentMsgpack)
        {
            body = codec.Serialize(query);
        }
        else if (_contentType == ContentJson)
        {
            body = Encoding.UTF8.GetBytes(codec.SerializeJson(query));
        }
        else
        {
            yield break;
        }

        var request = new RequestParams { Url = _url, Method = _method, ContentType = _contentType, Body = body, Headers = headers };
        yield return Run(request, result, typeof(TReq));
    }

    private IEnumerator SendWithoutBody<TResp>(OperationResult<TResp> result)
    {
        if (!CloudFunctionService.Available)
        {
            yield return null;
            if (!CloudFunctionService.Available)
            {
                result.Code = OperationCodes.Unavailable;
                yield break;
            }
        }

        yield return Run(new RequestParams { Url = _url, ContentType = _contentType }, result, null);
    }

    private IEnumerator Run<TResp>(RequestParams request, OperationResult<TResp> result, Type? requestType)
    {
        var service = CloudFunctionService.Instance!;
        var isJson = _contentType.StartsWith(ContentJson, StringComparison.Ordinal);
        yield return service.StartCoroutine(service.RunRequest(request, result, requestType, typeof(TResp), isJson));
        if (result.Successful)
        {
            yield return Decode(result, isJson);
        }

        result.Finish();
    }

    // A long answer is decoded on a worker while the routine waits; the result is set here, on the main thread.
    private IEnumerator Decode<TResp>(OperationResult<TResp> result, bool isJson)
    {
        var body = result.ResponseData ?? Array.Empty<byte>();
        if (!isJson && _contentType != ContentMsgpack)
        {
            Log.Warning("[Online] Don't know how to deserialize cloud function response: {0}", _contentType);
        }

        var decoding = MessagePackHelper.StartDecode<TResp?>(
            body,
            isJson ? static bytes => JsonConvert.DeserializeObject<TResp>(Encoding.UTF8.GetString(bytes)) : static bytes => codec.Deserialize<TResp>(bytes));
        if (!decoding.IsDone)
        {
            yield return decoding;
        }

        try
        {
            result.Data = decoding.Take();
        }
        catch (Exception e) when (e is MessagePackSerializationException or JsonException)
        {
            Log.Error("[Online] The answer of {0} cannot be decoded as {1} ({2} bytes): {3}", _url, typeof(TResp).Name, body.Length, e.Message);
            result.Code = OperationCodes.MalformedAnswer;
            result.Data = default;
        }
    }
}
