using System.Collections;
using Framework.InAppPurchase;
using Framework.UserManagement;
using Helm;

namespace Framework.Helpers;

/// <summary>
/// Attribution and revenue. The attribution service is started only once the social network is up, which this
/// game never starts, and the desktop has no attribution or social service: answers reach the user record through
/// <see cref="OnAttributionChanged"/>, and revenue goes to the analytics service, converted to US dollars.
/// </summary>
public sealed partial class TrackingManager
{
    public const string AttributionLogId = "Adjust";
    public const string ExpiredAttributions = "Expired Attributions";

    /// <summary>The attribution service's revenue token; empty until attribution is set up.</summary>
    public string? AttributionRevenueEventID { get; private set; }

    /// <summary>Sets attribution up on <paramref name="root"/> with the configured tokens; it then waits for the social network.</summary>
    public void InitAttribution(SceneObject? root)
    {
        var config = SystemCore.config;
        Log.TraceCategory(AttributionLogId, "InitAttribution");
        if (string.IsNullOrEmpty(config?.adjustId))
        {
            Log.ErrorCategory(AttributionLogId, "AdjustAppToken is not defined");
            return;
        }

        if (root is null)
        {
            Log.ErrorCategory(AttributionLogId, "No root object was given to start attribution");
            return;
        }

        AttributionRevenueEventID = config.adjustRevenueEventId;
        Log.TraceCategory(AttributionLogId, "Attribution waits for the social network before it starts");
    }

    /// <summary>An answer of the attribution service: stored once the user record exists, unless empty or expired.</summary>
    public void OnAttributionChanged(string? network, string? campaign, string? adGroup, string? creative)
    {
        if (string.IsNullOrEmpty(network) && string.IsNullOrEmpty(campaign) && string.IsNullOrEmpty(adGroup) && string.IsNullOrEmpty(creative))
        {
            return;
        }

        SystemUpdater.Updater?.StartCoroutine(SaveAttribution(network, campaign, adGroup, creative));
    }

    /// <summary>Reports one purchase: to analytics always, to attribution and the social network only when the receipt verifies and the game does not flag it.</summary>
    public void LogRevenue(string productId, int quantity, double price, string? receipt, string? receiptSignature, string? transactionId, string currencyCode, string? revenueType = null, Dictionary<string, object?>? eventProperties = null)
    {
        LogAnalyticsRevenue(productId, quantity, price, receipt, receiptSignature, currencyCode, revenueType, eventProperties);
        if (IsFraudulent?.Invoke() == true)
        {
            return;
        }

        if (GoogleSignatureUtility.ValidateAndroidPurchase(receipt, receiptSignature) && !string.IsNullOrEmpty(AttributionRevenueEventID))
        {
            Log.TraceCategory(AttributionLogId, "Revenue {0} {1}: no attribution service on the desktop", price, currencyCode);
        }
    }

    private void LogAnalyticsRevenue(string productId, int quantity, double price, string? receipt, string? receiptSignature, string currencyCode, string? revenueType, Dictionary<string, object?>? eventProperties)
    {
        var stored = RevenueConverter.IsAvailable;
        Log.TraceCategory("Revenue", "Exchange rates stored: {0}", stored);
        if (!stored)
        {
            Log.TraceCategory("Revenue", "RevenueConverter: ExchangeRate service was not available, using default ExchangeRates instead");
        }

        var usd = RevenueConverter.ConvertToUSD(currencyCode, price);
        Log.TraceCategory("Revenue", "Price in USD: {0}", usd);
        if (string.IsNullOrEmpty(revenueType) && eventProperties is null)
        {
            analytics.LogRevenue(productId, quantity, usd, receipt, receiptSignature);
        }
        else
        {
            analytics.LogRevenue(productId, quantity, usd, receipt, receiptSignature, revenueType ?? string.Empty, eventProperties);
        }
    }

    private static IEnumerator SaveAttribution(string? network, string? campaign, string? adGroup, string? creative)
    {
        Log.TraceCategory(AttributionLogId, "SaveAttribution");
        while (VLUserData.Instance is null)
        {
            yield return null;
        }

        var user = VLUserData.Instance;
        var install = user.Install ??= new InstallData();
        var changed = !string.Equals(network, install.Network, StringComparison.Ordinal) || !string.Equals(campaign, install.Campaign, StringComparison.Ordinal)
            || !string.Equals(adGroup, install.AdGroup, StringComparison.Ordinal) || !string.Equals(creative, install.Creative, StringComparison.Ordinal);
        if (changed && campaign != ExpiredAttributions)
        {
            if (!string.IsNullOrEmpty(install.Network) || !string.IsNullOrEmpty(install.Campaign) || !string.IsNullOrEmpty(install.AdGroup) || !string.IsNullOrEmpty(install.Creative))
            {
                install.ReattributionNetwork = network;
                install.ReattributionCampaign = campaign;
                install.ReattributionAdGroup = adGroup;
                install.ReattributionCreative = creative;
            }
            else
            {
                install.Network = network;
                install.Campaign = campaign;
                install.AdGroup = adGroup;
                install.Creative = creative;
            }
        }

        Log.TraceCategory(AttributionLogId, "SaveAttribution END:\nAdGroup: {0}\nCampaign: {1}\nCreative: {2}\nNetwork: {3}\n\n", install.AdGroup, install.Campaign, install.Creative, install.Network);
    }
}
