using System.Text;
using Helm;
using MessagePack;

namespace Online.Push;

/// <summary>The body of a push request: the application, the caller's tag, the text by language and the player to notify.</summary>
[MessagePackObject]
public sealed class PushPost
{
    [Key("appId")]
    public string? ApplicationId { get; set; }

    [Key("tag")]
    public string? Tag { get; set; }

    [Key("contents")]
    public Dictionary<string, string?>? Contents { get; set; }

    [Key("profileId")]
    public string? ProfileId { get; set; }
}

/// <summary>
/// Asks the backend's cloud function "pushnot" to send a push notification to another player, as JSON. A request
/// without a profile id is not sent and its result is not finished; a failed one is not retried.
/// </summary>
public sealed class PushNotService : ServiceComponent<PushNotService>
{
    public const string FunctionName = "pushnot";

    /// <summary>Starts the push as a routine of this service and returns at once.</summary>
    public void PushMessage(string? profileId, string? tag, string? message) => StartCoroutine(RunPushNotification(profileId, tag, message, null));

    public IEnumerator RunPushNotification(string? profileId, string? tag, string? message, OperationResult<DummyObject>? result)
    {
        result ??= new OperationResult<DummyObject>();
        if (string.IsNullOrEmpty(profileId))
        {
            yield break;
        }

        var post = new PushPost { ApplicationId = OnlineCore.ApplicationId, Tag = tag, Contents = new() { ["en"] = message }, ProfileId = profileId };
        var request = new RequestParams
        {
            Url = MakeFunctionUrl(FunctionName),
            Method = HttpMethods.Post,
            Body = Encoding.UTF8.GetBytes(MessagePack.SerializeJson(post)),
            ContentType = CloudFunction.ContentJson,
        };
        yield return StartCoroutine(RunRequest(request, result, typeof(PushPost), null, true));
        result.Finish();
    }
}
