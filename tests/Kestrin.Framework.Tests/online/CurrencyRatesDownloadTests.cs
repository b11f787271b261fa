/*
 * Checks how RevenueConverter fetches exchange rates from the local backend, and what it converts
 * with when the answer is unusable. The constructor brings up a new OnlineWorld and the save
 * system; a test then stocks the backend or queues a fault, calls ScheduleUpdate and steps the
 * world. Results are read from the log, from conversions and from the table that ExchangeRate.Load
 * returns.
 */
using Framework.InAppPurchase;
using Framework.SaveManagement;
using LocalBackend.Faults;
using LocalBackend.Services;
using LocalBackend.Testing;

namespace Kestrin.Framework.Tests.online;

/// <summary>
/// The tests write static state such as OnlineEnabled, so xUnit must not run them in parallel with
/// others of this collection.
/// </summary>
[Collection(StaticStateCollection.Name)]
public sealed class CurrencyRatesDownloadTests : IDisposable
{
    private const string RatesPath = "/prod-data-currency-rates";

    private readonly OnlineWorld world;

    public CurrencyRatesDownloadTests()
    {
        world = new OnlineWorld();
        BaseStorage.IsCoreInitialized = static () => true;
        SaveManager.GetInitializeTask(null).Start();
        SaveManager.Instance.CanSaveLocally = true;
    }

    public void Dispose() => world.Dispose();

    public static TheoryData<string, Fault?, bool, double, double> Answers => new()
    {
        // what the backend answers; the trace's status; then 10 EUR and 109.68831 JPY in dollars
        { "the stored rates", null, true, 20d, 1d },
        { "a server error", Fault.Answer(500), false, 10d / 0.856905f, 1d },
        { "an envelope without data", Fault.Answer(200, [0x82, 0xA6, .. "status"u8, 0xCC, 0xC8, 0xA4, .. "data"u8, 0xC0]), true, 10d / 0.856905f, 1d },
        { "bytes that are not MessagePack", Fault.Garbage([0xC1, 0xC1]), false, 10d / 0.856905f, 1d },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void DownloadedRatesAreMergedIntoTheTableAndAnythingElseKeepsTheDefaults(string name, Fault? answer, bool succeeded, double eurInDollars, double jpyInDollars)
    {
        Assert.NotNull(name);
        // EUR replaces a default and XTS is new, so a merge grows the table from 170 entries to
        // 171. An amount is divided by its rate: 10 / 0.5 = 20 dollars.
        PlayerServicesBackend.SetRates(world.Backend.Store, new Dictionary<string, double> { ["EUR"] = 0.5, ["XTS"] = 4 });
        if (answer is not null)
        {
            world.Backend.Faults.Enqueue(RatesPath, answer);
            world.Host.Log.Expect("data-currency-rates");
            world.Host.Log.Expect("Request Error");
        }

        RevenueConverter.ScheduleUpdate();
        // Waits for the text without its status, so that a wrong status fails the next assertion
        // and not the wait.
        world.StepUntil(() => world.Host.Log.Contains("RevenueConverter init finished"));

        Assert.True(world.Host.Log.Contains("RevenueConverter init finished with status: " + succeeded));
        Assert.Equal(eurInDollars, RevenueConverter.ConvertToUSD("EUR", 10), 5);
        Assert.Equal(jpyInDollars, RevenueConverter.ConvertToUSD("JPY", 109.68831), 5);
        var stored = answer is null;
        Assert.Equal(stored, RevenueConverter.IsAvailable);
        Assert.Equal(stored ? 171 : 170, ExchangeRate.Load().Rates!.Count);
        var request = Assert.Single(world.Backend.Requests.To(RatesPath));
        Assert.Equal([0xC0], request.Body);
    }

    [Fact]
    public void WithOnlineOffTheScheduledUpdateSendsNothing()
    {
        Online.OnlineCore.OnlineEnabled = false;

        RevenueConverter.ScheduleUpdate();
        // There is no finish to wait for, so a fixed step gives a request the chance to appear.
        world.Host.Step(4);

        Assert.Empty(world.Backend.Requests.Entries);
        Assert.False(world.Host.Log.Contains("RevenueConverter init finished"));
    }
}
