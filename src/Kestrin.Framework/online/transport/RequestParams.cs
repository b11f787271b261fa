namespace Online;

/// <summary>One request as the transport sends it: method, URL, content type, body and the caller's own headers.</summary>
public sealed class RequestParams
{
    public string Method { get; set; } = HttpMethods.Get;

    public string? Url { get; set; }

    /// <summary>The body's content type, also sent as the "Content-Type" header; MessagePack when none.</summary>
    public string? ContentType { get; set; } = MessagePackHelper.MsgpackContentType;

    public byte[]? Body { get; set; }

    /// <summary>Further headers, applied before the transport's own.</summary>
    public Dictionary<string, string>? Headers { get; set; }
}

/// <summary>The HTTP method names the services use.</summary>
public static class HttpMethods
{
    public const string Post = "POST";
    public const string Put = "PUT";
    public const string Get = "GET";
    public const string Delete = "DELETE";
}
