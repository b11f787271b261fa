using System.Text;
using System.Text.RegularExpressions;
using LocalBackend.Storage;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace LocalBackend.Services;

/// <summary>
/// A stand-in for the outside text filter: GET "/service/plain?text=..." answers the text as plain UTF-8 with every
/// blocked word masked by one "*" per letter (words compared without case); the blocked words live in the store's
/// scope "textfilter" (<see cref="Block"/>). A request without the parameter, or with more than
/// <see cref="MaxTextLength"/> characters, is refused with 400.
/// </summary>
public sealed partial class TextFilterService : IBackendService
{
    public const string Scope = "textfilter";
    public const int MaxTextLength = 2000;

    private BackendStore? store;

    public static void Block(BackendStore store, string word)
    {
        ArgumentNullException.ThrowIfNull(store);
        ArgumentException.ThrowIfNullOrEmpty(word);
        store.Put(Scope, word.ToLowerInvariant(), []);
    }

    public void Map(BackendRoutes routes)
    {
        ArgumentNullException.ThrowIfNull(routes);
        store = routes.Store;
        routes.Outside("/service").MapGet("/plain", PlainAsync);
    }

    [GeneratedRegex(@"\p{L}+")]
    private static partial Regex Word();

    private Task PlainAsync(HttpContext context)
    {
        var values = context.Request.Query["text"];
        if (values.Count != 1 || values[0] is not { } text || text.Length > MaxTextLength)
        {
            return Wire.Error(context, 400, "One text of at most " + MaxTextLength + " characters is required");
        }

        var blocked = store!.Keys(Scope).ToHashSet(StringComparer.Ordinal);
        var masked = Word().Replace(text, m => blocked.Contains(m.Value.ToLowerInvariant()) ? new string('*', m.Length) : m.Value);
        return Wire.Raw(context, Encoding.UTF8.GetBytes(masked), "text/plain; charset=utf-8");
    }
}
