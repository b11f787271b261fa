using System.Net.Http.Headers;
using System.Security.Cryptography;
using LocalBackend.Hosting;
using LocalBackend.Services;
using MessagePack;

namespace LocalBackend.Testing;

/// <summary>
/// Plain HTTPS requests to a local backend, without the framework: what a test of the backend's own rules sends.
/// It trusts only the backend's certificate. A caller is a profile id the backend issues a token for, or none.
/// </summary>
public sealed class BackendClient(LocalBackendServer backend) : IDisposable
{
    private readonly HttpClient http = new(new HttpClientHandler
    {
        ServerCertificateCustomValidationCallback = (_, certificate, _, _) =>
            certificate is not null && string.Equals(certificate.GetCertHashString(HashAlgorithmName.SHA256), backend.Thumbprint, StringComparison.OrdinalIgnoreCase),
    })
    {
        BaseAddress = new Uri(backend.Url),
    };

    private readonly Dictionary<string, string> tokens = new(StringComparer.Ordinal);

    /// <summary>Sends <paramref name="body"/> (MessagePack of a value, raw bytes as they are, or none) as <paramref name="caller"/>; the status and the answer's bytes.</summary>
    public async Task<(int Status, byte[] Answer)> SendAsync(HttpMethod method, string path, object? body, string? caller)
    {
        using var request = new HttpRequestMessage(method, path);
        if (body is not null)
        {
            request.Content = new ByteArrayContent(body as byte[] ?? MessagePackSerializer.Serialize(body));
            request.Content.Headers.ContentType = new MediaTypeHeaderValue(Wire.Msgpack);
        }

        if (caller is not null)
        {
            request.Headers.TryAddWithoutValidation("Authorization", ApiTokens.Scheme + TokenOf(caller));
            request.Headers.TryAddWithoutValidation("X-VX-ProfileId", caller);
        }

        request.Headers.TryAddWithoutValidation("X-VX-AppId", OnlineWorld.TestApplicationId);
        using var response = await http.SendAsync(request);
        return ((int)response.StatusCode, await response.Content.ReadAsByteArrayAsync());
    }

    /// <summary>The API token this client sends for <paramref name="caller"/>, issued by the backend on first use.</summary>
    public string TokenOf(string caller)
    {
        if (!tokens.TryGetValue(caller, out var token))
        {
            token = tokens[caller] = backend.Tokens.Issue(caller).Token;
        }

        return token;
    }

    /// <summary>A POST of <paramref name="body"/> as <paramref name="caller"/>; its status.</summary>
    public async Task<int> PostAsync(string path, object? body, string? caller) => (await SendAsync(HttpMethod.Post, path, body, caller)).Status;

    public void Dispose() => http.Dispose();
}
