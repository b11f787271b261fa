/*
 * Covers the path of money through the framework: currency conversion, stored exchange rates,
 * revenue tracking, purchase receipts and the attribution of installs. Amounts are divided by a
 * rate per dollar from ExchangeRate before TrackingManager records them. Tests that touch stored
 * data begin with StartSaves, which sets up a host and opens the saves; the others need only a
 * bare FrameworkHost or none. Configuration goes through the static SystemCore.config, which a
 * test sets before the call that reads it.
 */
using System.Security.Cryptography;
using System.Text;
using Framework;
using Framework.Helpers;
using Framework.InAppPurchase;
using Framework.SaveManagement;
using Framework.UserManagement;
using Helm;

namespace Kestrin.Framework.Tests.Player;

[Collection(StaticStateCollection.Name)]
public sealed class RevenueTests
{
    /// <summary>
    /// The first three amounts equal the default rate of their currency, so each must give one
    /// dollar: 0.856905 EUR / 0.856905 = 1. IsAvailable stays false because default rates do not
    /// count as received ones.
    /// </summary>
    [Theory]
    [InlineData("EUR", 0.856905, 1d)]
    [InlineData("JPY", 109.68831, 1d)]
    [InlineData("ZWL", 322.355011, 1d)]
    [InlineData("USD", 5d, 5d)]
    public void ThePriceIsDividedByTheDefaultRateOfItsCurrency(string code, double amount, double usd)
    {
        using var host = StartSaves();

        Assert.Equal(usd, RevenueConverter.ConvertToUSD(code, amount), 6);
        Assert.False(RevenueConverter.IsAvailable);
    }

    /// <summary>
    /// Codes are matched by case: "USD" has a rate, "usd" has none. The amount then comes back as
    /// it was, so the caller still gets a number.
    /// </summary>
    [Fact]
    public void ACurrencyWithoutARateIsLoggedTrackedAndPassedThroughUnchanged()
    {
        using var host = StartSaves();
        host.Log.Expect("Unsupported currency: 'usd'");

        Assert.Equal(5d, RevenueConverter.ConvertToUSD("usd", 5d));

        var tracked = Assert.Single(TrackingManager.Instance.Analytics.Events);
        Assert.Equal(("UnsupportedCurrency", "usd"), (tracked.Name, tracked.Properties!["CurrencyCode"]));
    }

    [Fact]
    public void ReceivedRatesAreMergedIntoTheDefaultTableAndStored()
    {
        using var host = StartSaves();
        // The last assertion looks for a file on disk, so local saving is switched on before the
        // rates arrive.
        SaveManager.Instance.CanSaveLocally = true;

        ExchangeRate.UpdateRates(new Dictionary<string, double> { ["EUR"] = 0.9 });

        Assert.True(ExchangeRate.IsAvailable);
        Assert.Equal(2d, RevenueConverter.ConvertToUSD("EUR", 1.8), 9);
        // Only EUR was sent, so a full table after loading shows that the update was merged and
        // did not replace the defaults. The line above shows the new rate in use: 1.8 / 0.9 = 2.
        Assert.Equal(170, ExchangeRate.Load().Rates!.Count);
        Assert.True(File.Exists(Path.Combine(Application.persistentDataPath, SaveManager.SaveFolder, "Currency.dat")));
    }

    [Fact]
    public void TheAnalyticsRevenueIsInDollarsAndTakesTheLongFormOnlyWithATypeOrProperties()
    {
        using var host = StartSaves();
        var tracker = TrackingManager.Instance;

        tracker.LogRevenue("gems", 1, 0.856905, null, null, "t1", "EUR");
        tracker.LogRevenue("gems", 2, 1, null, null, "t2", "USD", "iap");

        var revenues = tracker.Analytics.Calls.Where(c => c.Kind == AnalyticsCallKind.Revenue).ToList();
        // Keys are compared in order. Without a type or properties the call has just these five,
        // and the price is already converted: 0.856905 EUR is stored as 1.
        Assert.Equal(["productId", "quantity", "price", "receipt", "receiptSignature"], revenues[0].Properties!.Keys);
        Assert.Equal(1d, (double)revenues[0].Properties!["price"]!, 6);
        Assert.Equal("iap", revenues[1].Properties!["revenueType"]);
    }

    [Fact]
    public void AReceiptVerifiesOnlyUnderTheMatchingKeyAndABadKeyOrSignatureIsALoggedFalse()
    {
        using var host = new FrameworkHost();
        host.Log.Expect("not valid Base64");
        host.Log.Expect("The store key cannot be read");
        using var rsa = RSA.Create(2048);
        // The key is configured as Base64 of its SubjectPublicKeyInfo bytes, and the signature
        // below is RSA with SHA-1 and PKCS#1 padding over the UTF-8 receipt. The validator accepts
        // the pair only if it uses the same forms.
        SystemCore.config = new SystemConfiguration { storePublicKey = Convert.ToBase64String(rsa.ExportSubjectPublicKeyInfo()) };
        const string receipt = """{"orderId":"GPA.1","productId":"gems"}""";
        var signature = Convert.ToBase64String(rsa.SignData(Encoding.UTF8.GetBytes(receipt), HashAlgorithmName.SHA1, RSASignaturePadding.Pkcs1));

        Assert.True(GoogleSignatureUtility.ValidateAndroidPurchase(receipt, signature));
        Assert.False(GoogleSignatureUtility.ValidateAndroidPurchase(receipt.Replace("GPA.1", "GPA.2", StringComparison.Ordinal), signature));
        Assert.False(GoogleSignatureUtility.ValidateAndroidPurchase(receipt, string.Empty));
        Assert.False(GoogleSignatureUtility.ValidateAndroidPurchase(receipt, "%%%"));
        // Checked before the key is swapped, so that the same message at the end can only come
        // from the unreadable key and not from the bad signatures above.
        Assert.False(host.Log.Contains("The store key cannot be read"));
        // This text decodes as Base64 but cannot be read as a key. The same receipt and signature
        // passed before, so the validator must notice that the configured key has changed.
        SystemCore.config.storePublicKey = Convert.ToBase64String(new byte[40]);
        Assert.False(GoogleSignatureUtility.ValidateAndroidPurchase(receipt, signature));
        Assert.True(host.Log.Contains("The store key cannot be read"));
    }

    [Fact]
    public void AttributionNeedsItsTokenAndARootAndKeepsTheRevenueToken()
    {
        using var host = new FrameworkHost();
        host.Log.Expect("AdjustAppToken is not defined");
        host.Log.Expect("No root object was given");
        var tracker = TrackingManager.Instance;

        // The three calls add one requirement at a time: no token, then a token without a root,
        // then both. The revenue token is still null after the second call, so it is taken over
        // only when set-up goes through.
        SystemCore.config = new SystemConfiguration();
        tracker.InitAttribution(new SceneObject("Main"));
        SystemCore.config = new SystemConfiguration { adjustId = "app", adjustRevenueEventId = "rev" };
        tracker.InitAttribution(null);
        Assert.Null(tracker.AttributionRevenueEventID);
        tracker.InitAttribution(new SceneObject("Main"));

        Assert.Equal("rev", tracker.AttributionRevenueEventID);
    }

    /// <summary>
    /// A repeat of the same answer is no reattribution. Empty strings end up as null, and an
    /// expired campaign drops the whole answer, its network "N" included.
    /// </summary>
    public static TheoryData<string?[][], string?[]> Attributions => new()
    {
        // answers (network, campaign, ad group, creative), then Network, Campaign, Reattribution Network, Reattribution Campaign
        { [["N", "C", "", ""]], ["N", "C", null, null] },
        { [["N", "C", "", ""], ["N", "C", "", ""]], ["N", "C", null, null] },
        { [["N", "C", "", ""], ["M", "D", "g", "k"]], ["N", "C", "M", "D"] },
        { [["", "", "", ""]], [null, null, null, null] },
        { [["N", TrackingManager.ExpiredAttributions, "", ""]], [null, null, null, null] },
    };

    [Theory]
    [MemberData(nameof(Attributions))]
    public void TheFirstAnswerIsTheInstallAndAnyLaterDifferentOneTheReattribution(string?[][] answers, string?[] expected)
    {
        using var host = StartSaves();
        // Runs after StartSaves has opened the saves, the same order as in PlayerRun.Start; the
        // user data read below needs both.
        GameLogicProvider.GetInitializeTask().Start();
        var tracker = TrackingManager.Instance;

        foreach (var answer in answers)
        {
            tracker.OnAttributionChanged(answer[0], answer[1], answer[2], answer[3]);
            // Runs a frame after each answer, so that work put off to the next update is done
            // before the following one.
            host.Step();
        }

        // Install may be null when no answer counted; the null-conditional reads then give the
        // four nulls that such rows expect.
        var install = VLUserData.Instance!.Install;
        Assert.Equal(expected, new[] { install?.Network, install?.Campaign, install?.ReattributionNetwork, install?.ReattributionCampaign });
    }

    [Fact]
    public void TheDebugTextOfAPurchaseListsItsFields()
    {
        Assert.Equal(
            "ProductID=p   TransactionID=\nPrice=2   CurrencyCode=\nName=\nContent=\nReceipt=",
            new PurchasedProduct { ProductID = "p", Price = 2 }.GetDebugString());
        var purchaser = InAppPurchaser.Instance;
        // Without a store the setter has no visible effect: the getter still says false, and
        // Purchase refuses at once without calling back.
        purchaser.CanMakePurchase = true;
        Assert.False(purchaser.CanMakePurchase);
        Assert.False(purchaser.Purchase("p", null, (_, _) => Assert.Fail("no store can answer")));
    }

    /// <summary>
    /// Opens the saves on a new host. The core must report itself as initialized before the save
    /// task starts, so the order of these lines matters.
    /// </summary>
    private static FrameworkHost StartSaves()
    {
        var host = new FrameworkHost();
        BaseStorage.IsCoreInitialized = static () => true;
        SaveManager.GetInitializeTask(null).Start();
        return host;
    }
}
