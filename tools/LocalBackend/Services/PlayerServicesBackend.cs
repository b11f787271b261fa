using LocalBackend.Storage;
using MessagePack;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace LocalBackend.Services;

/// <summary>
/// What the player services ask of the backend: the function "data-currency-rates", whose envelope holds
/// {"rates": {code: units per dollar}} (the rates a test or an operator stored, none at first), and the geolocation
/// route GET "/api/freegeoip/json/", which answers JSON {"country_code"} with the configured country ("" when none
/// is set). Both live in the store's scope "player".
/// </summary>
public sealed class PlayerServicesBackend : IBackendService
{
    public const string Scope = "player";
    public const string RatesFunction = "data-currency-rates";

    private const string RatesKey = "currency-rates";
    private const string CountryKey = "country";

    private BackendStore? store;

    /// <summary>Replaces the rates the function answers.</summary>
    public static void SetRates(BackendStore store, IReadOnlyDictionary<string, double> rates)
    {
        ArgumentNullException.ThrowIfNull(store);
        store.Put(Scope, RatesKey, MessagePackSerializer.Serialize(rates, Wire.Options));
    }

    /// <summary>The country the geolocation route answers for every address.</summary>
    public static void SetCountry(BackendStore store, string countryCode)
    {
        ArgumentNullException.ThrowIfNull(store);
        store.PutText(Scope, CountryKey, countryCode);
    }

    public void Map(BackendRoutes routes)
    {
        ArgumentNullException.ThrowIfNull(routes);
        store = routes.Store;
        routes.Function(RatesFunction, RatesAsync);
        routes.Api("freegeoip").MapGet("/json/", CountryAsync);
    }

    private Task RatesAsync(HttpContext context)
    {
        var stored = store!.Get(Scope, RatesKey);
        var rates = stored is null ? [] : MessagePackSerializer.Deserialize<Dictionary<string, double>>(stored, Wire.Options);
        return Wire.Envelope(context, new Dictionary<string, Dictionary<string, double>> { ["rates"] = rates });
    }

    private Task CountryAsync(HttpContext context)
    {
        var country = store!.GetText(Scope, CountryKey) ?? "";
        return Wire.Raw(context, System.Text.Json.JsonSerializer.SerializeToUtf8Bytes(new Dictionary<string, string> { ["country_code"] = country }), Wire.Json);
    }
}
