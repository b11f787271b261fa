using Framework.Helpers;
using Framework.SaveManagement;
using MessagePack;
using Online;

namespace Framework.InAppPurchase;

/// <summary>
/// The rates of currencies against the US dollar (units worth one dollar), kept as the only object of the storage
/// "Currency". Until rates are received the built-in table is used; received rates are merged into it and never
/// removed.
/// </summary>
[Storage(Name = StorageName, File = "Currency.dat", SaveFrequency = SaveFrequency.Seconds, Frequency = 1f, CloudSaved = false)]
public sealed class ExchangeRate : SaveObject
{
    public const string StorageName = "Currency";

    // Single-precision values as the store's price data has them; ZWL is the one double.
    private static readonly (string Code, double Rate)[] DefaultRates =
    [
        ("AUD", 1.3508f), ("BGN", 1.675864f), ("BRL", 3.7767f), ("CAD", 1.331501f), ("CHF", 0.989434f), ("CNY", 6.574575f),
        ("CZK", 22.1878f), ("DKK", 6.385083f), ("GBP", 0.755261f), ("HKD", 7.84805f), ("HRK", 6.3234f), ("HUF", 279.16174f),
        ("IDR", 14110.005f), ("ILS", 3.624898f), ("INR", 68.20167f), ("JPY", 109.68831f), ("KRW", 1117.86f), ("MXN", 19.923395f),
        ("MYR", 4.025199f), ("NOK", 8.122279f), ("NZD", 1.455763f), ("PHP", 53.602f), ("PLN", 3.720925f), ("RON", 3.997694f),
        ("RUB", 62.964767f), ("SEK", 8.8644f), ("SGD", 1.361649f), ("THB", 32.987f), ("TRY", 4.657192f), ("ZAR", 13.556334f),
        ("EUR", 0.856905f), ("AED", 3.673158f), ("AFN", 72.2935f), ("ALL", 108.13f), ("AMD", 480.455f), ("ANG", 1.807369f),
        ("AOA", 245.945f), ("ARS", 27.09f), ("AWG", 1.7885f), ("AZN", 1.7025f), ("BAM", 1.671448f), ("BBD", 2f),
        ("BDT", 84.14098f), ("BHD", 0.382022f), ("BIF", 1755.088f), ("BMD", 1f), ("BND", 1.356032f), ("BOB", 6.88065f),
        ("BSD", 1f), ("BTC", 0.00016069972f), ("BTN", 67.85388f), ("BWP", 10.286884f), ("BYN", 1.993306f), ("BZD", 2.007252f),
        ("CDF", 1614.6615f), ("CLF", 0.02327f), ("CLP", 638.66f), ("CNH", 6.57415f), ("COP", 2918.3f), ("CRC", 564.115f),
        ("CUC", 1f), ("CUP", 25.5f), ("CVE", 94.7615f), ("DJF", 178f), ("DOP", 49.405f), ("DZD", 117.37078f),
        ("EGP", 17.8901f), ("ERN", 15.006667f), ("ETB", 27.409597f), ("FJD", 2.080353f), ("FKP", 0.755261f), ("GEL", 2.453792f),
        ("GGP", 0.755261f), ("GHS", 4.729878f), ("GIP", 0.755261f), ("GMD", 47.215f), ("GNF", 9021.45f), ("GTQ", 7.484783f),
        ("GYD", 207.865f), ("HNL", 23.833576f), ("HTG", 66.298546f), ("IMP", 0.755261f), ("IQD", 1189.6508f), ("IRR", 42545.34f),
        ("ISK", 107.3f), ("JEP", 0.755261f), ("JMD", 131.09985f), ("JOD", 0.709503f), ("KES", 100.906f), ("KGS", 68.13185f),
        ("KHR", 4066.8916f), ("KMF", 421.15225f), ("KPW", 900f), ("KWD", 0.3025f), ("KYD", 0.832205f), ("KZT", 338.30435f),
        ("LAK", 8353.45f), ("LBP", 1515.75f), ("LKR", 158.44f), ("LRD", 147.48398f), ("LSL", 13.502675f), ("LYD", 1.363f),
        ("MAD", 9.50215f), ("MDL", 16.889133f), ("MGA", 3381.5273f), ("MKD", 52.767944f), ("MMK", 1389.1569f), ("MNT", 2444.6416f),
        ("MOP", 8.072077f), ("MRO", 355.5f), ("MRU", 35.75f), ("MUR", 34.549564f), ("MVR", 15.409873f), ("MWK", 770.705f),
        ("MZN", 59.3f), ("NAD", 13.502675f), ("NGN", 359.79434f), ("NIO", 31.570988f), ("NPR", 108.554344f), ("OMR", 0.385005f),
        ("PAB", 1f), ("PEN", 3.270235f), ("PGK", 3.272191f), ("PKR", 121.15737f), ("PYG", 5695.877f), ("QAR", 3.640999f),
        ("RSD", 101.20823f), ("RWF", 869.8492f), ("SAR", 3.749892f), ("SBD", 7.880351f), ("SCR", 13.54005f), ("SDG", 17.924479f),
        ("SHP", 0.755261f), ("SLL", 6305.034f), ("SOS", 575.4672f), ("SRD", 7.468f), ("SSP", 130.2634f), ("STD", 21015.865f),
        ("STN", 21f), ("SVC", 8.738774f), ("SYP", 514.99f), ("SZL", 13.505815f), ("TJS", 9.098864f), ("TMT", 3.499986f),
        ("TND", 2.600593f), ("TOP", 2.293909f), ("TTD", 6.711381f), ("TWD", 30.463394f), ("TZS", 2275.2f), ("UAH", 26.055f),
        ("UGX", 3853.55f), ("USD", 1f), ("UYU", 31.533901f), ("UZS", 7850.4f), ("VEF", 79900f), ("VND", 22888.479f),
        ("VUV", 107.67508f), ("WST", 2.582194f), ("XAF", 562.0926f), ("XAG", 0.06163907f), ("XAU", 0.00079498f), ("XCD", 2.70255f),
        ("XDR", 0.708694f), ("XOF", 562.0926f), ("XPD", 0.0010667f), ("XPF", 102.25592f), ("XPT", 0.00116096f), ("YER", 250.29414f),
        ("ZMW", 9.793f), ("ZWL", 322.355011),
    ];

    public Dictionary<string, double>? Rates { get => GetProperty<Dictionary<string, double>>("Rates"); set => SetProperty("Rates", value); }

    /// <summary>True when the storage "Currency" holds a stored object.</summary>
    public static bool IsAvailable => SaveManager.Instance.GetStorage<ExchangeRate>(StorageName) is { Data.Count: > 0 };

    /// <summary>The stored object; otherwise a new one with the built-in table, not stored.</summary>
    public static ExchangeRate Load()
    {
        if (SaveManager.Instance.GetStorage<ExchangeRate>(StorageName) is { Data.Count: > 0 } storage)
        {
            return storage.Data[0];
        }

        var rates = new Dictionary<string, double>(DefaultRates.Length, StringComparer.Ordinal);
        foreach (var (code, rate) in DefaultRates)
        {
            rates[code] = rate;
        }

        return new ExchangeRate { Rates = rates };
    }

    /// <summary>Sets each given rate on the loaded table, then stores it as the storage's only object and saves it at once.</summary>
    public static void UpdateRates(IReadOnlyDictionary<string, double> newRates)
    {
        var exchange = Load();
        var rates = exchange.Rates ?? new Dictionary<string, double>(StringComparer.Ordinal);
        foreach (var (code, rate) in newRates)
        {
            rates[code] = rate;
        }

        exchange.Rates = rates;
        exchange.SaveLocally<ExchangeRate>(false, StorageName);
    }
}

/// <summary>The rates the backend's function "data-currency-rates" answers: units of each currency worth one dollar.</summary>
[MessagePackObject]
public sealed class ExchangeRatesPack
{
    [Key("rates")]
    public Dictionary<string, double>? Rates { get; set; }
}

/// <summary>Converts purchase prices into US dollars for revenue reporting, and refreshes the rates from the backend.</summary>
public static class RevenueConverter
{
    public const string LogId = "Revenue";
    public const string RatesFunction = "data-currency-rates";

    public static bool IsAvailable => ExchangeRate.IsAvailable;

    /// <summary>Refreshes the rates when the cloud-function service is there; otherwise nothing.</summary>
    public static void ScheduleUpdate() => CloudFunctionService.IfAvailable(UpdateRates);

    /// <summary>Asks the backend for its rates (no request data) and merges a received table into the stored one.</summary>
    public static void UpdateRates() =>
        CloudFunctionService.CallCore<object?, ServiceResponse<ExchangeRatesPack>>(RatesFunction, null, static result =>
        {
            Log.TraceCategory(LogId, "RevenueConverter init finished with status: {0}", result.Successful);
            if (result.Successful && result.Data?.Data?.Rates is { } rates)
            {
                ExchangeRate.UpdateRates(rates);
            }
        });

    /// <summary>The amount in dollars; a currency without a rate (case counts) is logged, tracked and passed through.</summary>
    public static double ConvertToUSD(string currencyCode, double amount)
    {
        if (ExchangeRate.Load().Rates is { } rates && rates.TryGetValue(currencyCode, out var rate))
        {
            return amount / rate;
        }

        if (currencyCode == "USD")
        {
            return amount;
        }

        Log.Error("Unsupported currency: '" + currencyCode + "'");
        TrackingManager.Instance.LogEvent("UnsupportedCurrency", "CurrencyCode", currencyCode);
        return amount;
    }
}
