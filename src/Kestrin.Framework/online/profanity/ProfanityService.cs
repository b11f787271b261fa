using Framework;
using Framework.SocialManagement;
using Helm;
using Online.Tracking;

namespace Online.Profanity;

/// <summary>
/// Asks the backend's cloud function "gqx-blacklisted-words" (JSON) whether a text holds blacklisted words, and
/// insists until it answers: each attempt is two tries 10 s apart; after a failed attempt the check waits its delay
/// in game time and starts a new attempt with the delay doubled. The result is finished only by a successful
/// attempt and keeps the code of the last one until then. The check on the device against the packaged lists is
/// <see cref="Framework.SocialManagement.ProfanityManager"/> (the framework's README compares the text checkers).
/// </summary>
public sealed class ProfanityService : TrackedService<ProfanityService>
{
    public const string FunctionName = "gqx-blacklisted-words";
    public const float DefaultRetryDelay = 40f;

    private static CloudFunction? blacklistedWords;

    static ProfanityService() => FrameworkReset.Register(static () => blacklistedWords = null);

    // Made on first use, so its URL carries the function host of that moment.
    private static CloudFunction BlacklistedWords => blacklistedWords ??= new CloudFunction(FunctionName, HttpMethods.Post, CloudFunction.ContentJson);

    public IEnumerator CheckForProfanity(ProfanityRequest profanityReq, OperationResult<ProfanityData>? result, float retryDelay = DefaultRetryDelay)
    {
        result ??= new OperationResult<ProfanityData>();
        var attempt = new OperationResult<ProfanityData>();
        attempt.ApplyRetryOptions(new RetryOptions { MaxRetries = 2, BaseRetryDelay = 10f, Incrementer = RetryOptions.NoopIncrementer });
        yield return BlacklistedWords.Call(profanityReq, attempt);
        result.Code = attempt.Code;
        if (attempt.Successful)
        {
            result.Data = attempt.Data;
            result.Finish();
            yield break;
        }

        yield return new WaitForSeconds(retryDelay);
        StartCoroutine(CheckForProfanity(profanityReq, result, retryDelay * 2f));
    }
}
