using Framework;
using Helm;

namespace Online.Messaging;

/// <summary>
/// Checks of texts against services outside the backend. The device's own check is
/// <see cref="Framework.SocialManagement.ProfanityManager"/>, the backend's <see cref="Online.Profanity.ProfanityService"/>
/// (the framework's README compares the text checkers).
/// </summary>
public static class OnlineHelper
{
    public const string FilterPath = "/service/plain";

    /// <summary>
    /// Asks the outside text filter at <see cref="OnlineCore.TextFilterEndpoint"/> for the masked form of
    /// <paramref name="inputText"/>; the service answers the text with offending words masked, so any change means
    /// the text was not clean. <paramref name="onResultReceived"/> gets (clean, filtered text) once, on a worker
    /// thread of the HTTP client: a caller that touches game state posts to the main thread first. An empty text is
    /// clean at once, in this call, and nothing is sent. A filter that cannot be asked or does not answer 200 within
    /// the request time-out is reported as not clean, with the input text and a logged warning: an unchecked text
    /// never passes as clean. False when no request was sent.
    /// </summary>
    public static bool FilterText(string? inputText, Action<bool, string> onResultReceived)
    {
        ArgumentNullException.ThrowIfNull(onResultReceived);
        if (string.IsNullOrEmpty(inputText))
        {
            onResultReceived(true, "");
            return true;
        }

        var endpoint = OnlineCore.TextFilterEndpoint;
        if (!Uri.TryCreate(endpoint, UriKind.Absolute, out var root) || (root.Scheme != Uri.UriSchemeHttp && root.Scheme != Uri.UriSchemeHttps))
        {
            Log.Warning("[Online] No text filter is configured (TextFilterEndpoint \"{0}\"): the text is not checked", endpoint);
            onResultReceived(false, inputText);
            return false;
        }

        var request = WebRequest.Get(endpoint.TrimEnd('/') + FilterPath + "?text=" + Uri.EscapeDataString(inputText));
        request.requestTimeout = TimeSpan.FromSeconds(OnlineCore.RequestTimeoutSeconds);
        request.SendWebRequest();
        request.whenDone.ContinueWith(_ => Answer(request, inputText, onResultReceived), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
        return true;
    }

    private static void Answer(WebRequest request, string inputText, Action<bool, string> onResultReceived)
    {
        using (request)
        {
            try
            {
                if (request.responseCode == 200 && request.text is { } filtered)
                {
                    onResultReceived(string.Equals(filtered, inputText, StringComparison.Ordinal), filtered);
                    return;
                }

                Log.Warning("[Online] The text filter did not answer ({0}, {1}): the text is not checked", request.responseCode, request.error);
                onResultReceived(false, inputText);
            }
#pragma warning disable CA1031 // A failing callback on the worker must be logged, not lost in an unobserved task.
            catch (Exception e)
#pragma warning restore CA1031
            {
                Log.Exception(e, "The text filter's callback failed");
            }
        }
    }
}
