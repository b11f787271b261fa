using Helm;

namespace Online;

/// <summary>Builds and sends the web request of one <see cref="RequestParams"/>, with the headers the backend expects.</summary>
public static class OnlineTransport
{
    public const string ContentTypeHeader = "Content-Type";
    public const string AppIdHeader = "X-VX-AppId";
    public const string ProfileIdHeader = "X-VX-ProfileId";
    public const string AuthorizationHeader = "Authorization";

    /// <summary>Sends the request; none for both while online is off or no hub exists.</summary>
    public static WebRequestAsyncOperation? FireRequest(RequestParams requestParams, out WebRequest? req)
    {
        ArgumentNullException.ThrowIfNull(requestParams);
        var core = OnlineCore.Instance;
        if (!OnlineCore.OnlineEnabled || core is null || Behaviour.IsNull(core))
        {
            req = null;
            return null;
        }

        var request = WebRequest.Create(requestParams.Url ?? "", requestParams.Method);
        request.requestTimeout = TimeSpan.FromSeconds(OnlineCore.RequestTimeoutSeconds);
        request.answerLimit = OnlineCore.MaxAnswerBytes;
        if (requestParams.Body is not null)
        {
            request.SetBody(requestParams.Body);
        }

        if (requestParams.Headers is { } headers)
        {
            foreach (var header in headers)
            {
                request.SetRequestHeader(header.Key, header.Value);
            }
        }

        request.SetRequestHeader(ContentTypeHeader, requestParams.ContentType ?? MessagePackHelper.MsgpackContentType);
        if (IsBackendUrl(requestParams.Url))
        {
            request.SetRequestHeader(AppIdHeader, OnlineCore.ApplicationId ?? "");
            if (!string.IsNullOrEmpty(core.ProfileId) && request.GetRequestHeader(ProfileIdHeader) is null)
            {
                request.SetRequestHeader(ProfileIdHeader, core.ProfileId);
            }

            if (!string.IsNullOrEmpty(core.AuthToken) && request.GetRequestHeader(AuthorizationHeader) is null)
            {
                request.SetRequestHeader(AuthorizationHeader, OnlineCore.FormatAuthTokenHeader(core.AuthToken));
            }
        }

        core.RequestsCount++;
        req = request;
        return request.SendWebRequest();
    }

    /// <summary>
    /// Whether <paramref name="url"/> goes to one of the configured backend hosts that carries a backend marker. The
    /// URL's parsed host and port are compared with the settings', so a foreign URL that only mentions a marker in
    /// its path, query or a longer host name gets none of the backend's headers.
    /// </summary>
    public static bool IsBackendUrl(string? url)
    {
        if (url is null || !Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Scheme is not ("https" or "http"))
        {
            return false;
        }

        return IsMarkedHost(uri, OnlineCore.MetaApiHost) || IsMarkedHost(uri, OnlineCore.FunctionHostPath)
            || IsMarkedHost(uri, OnlineCore.FunctionsHost) || IsMarkedHost(uri, OnlineCore.FunctionsHostProxy);
    }

    private static bool IsMarkedHost(Uri uri, string? configured)
    {
        if (string.IsNullOrEmpty(configured) || !(HasMarker(configured, OnlineCore.BackendDomainMarker) || HasMarker(configured, OnlineCore.FunctionsProjectMarker)))
        {
            return false;
        }

        return Uri.TryCreate(uri.Scheme + "://" + configured, UriKind.Absolute, out var host)
            && string.Equals(host.Authority, uri.Authority, StringComparison.OrdinalIgnoreCase);
    }

    private static bool HasMarker(string host, string? marker) => !string.IsNullOrEmpty(marker) && host.Contains(marker, StringComparison.OrdinalIgnoreCase);
}
