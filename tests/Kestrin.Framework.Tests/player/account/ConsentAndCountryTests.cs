/*
 * Checks the two things the account settles with the backend about a new player: the country found
 * by geolocation, and the privacy consent, which is written to a file, uploaded and then deleted.
 * Each test starts an AccountRun against its own local backend, prepares faults or a pending
 * consent file, and steps the world until a log line or the file's disappearance shows that the
 * work has ended. The results are then read from the user record, the account and the backend's
 * request list. An upload needs a profile, so the tests that expect one log a player in first or
 * partway through.
 */
using System.Text;
using Framework.UserManagement;
using Helm;
using Helm.Testing;
using LocalBackend.Faults;
using LocalBackend.Hosting;
using LocalBackend.Services;
using Newtonsoft.Json.Linq;
using Online;

namespace Kestrin.Framework.Tests.Player.Account;

[Collection(StaticStateCollection.Name)]
public sealed class ConsentAndCountryTests : IDisposable
{
    private const string CountryPath = "/api/freegeoip/json/";

    /// <summary>
    /// A field initialiser cannot await, so the start is blocked on. xUnit builds the class anew
    /// for each case, so request lists and queued faults do not carry over.
    /// </summary>
    private readonly LocalBackendServer backend = LocalBackendServer.StartAsync().GetAwaiter().GetResult();
    private readonly TempFolder folder = new();
    private AccountRun? run;

    /// <summary>
    /// The run goes first because it still uses the folder and the backend. It is null if a test
    /// failed before calling Start.
    /// </summary>
    public void Dispose()
    {
        run?.Dispose();
        folder.Dispose();
        backend.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }

    /// <summary>
    /// Keeps the run in the field so that Dispose can reach it. Call it once per test, as a second
    /// call would replace the first run without disposing it.
    /// </summary>
    private AccountRun Start(bool online = true) => run = new AccountRun(backend, folder, new DeviceIdentity("device-a", "secret-a"), online);

    /// <summary>
    /// Creates an identity and steps until its login is reported. The handler is attached before
    /// the identity is generated, so a login raised during that work is counted too.
    /// </summary>
    private void LogInNewPlayer(AccountRun started)
    {
        var logins = 0;
        started.Identity.OnLogin += _ => logins++;
        started.World.Run(started.Identity.GenerateIdentity(true, null));
        started.World.StepUntil(() => logins == 1);
    }

    public static TheoryData<string, Fault?, string?> CountryAnswers => new()
    {
        // the geolocation route's answer (none: the configured country "FR"); the country stored after "de"
        { "the configured country", null, "FR" },
        { "an empty code", Fault.Answer(200, """{"country_code":""}"""), "de" },
        { "no code member", Fault.Answer(200, """{"ip":"127.0.0.1"}"""), "de" },
        { "a code that is no text", Fault.Answer(200, """{"country_code":33}"""), "de" },
        { "not JSON", Fault.Answer(200, "<html>"), "de" },
        { "a server error", Fault.Answer(503), "de" },
        { "a dropped connection", Fault.Drop, "de" },
    };

    [Theory]
    [MemberData(nameof(CountryAnswers))]
    public void TheAccountAsksTheCountryOnceAndStoresOnlyANonEmptyCode(string name, Fault? answer, string? stored)
    {
        Assert.NotNull(name);
        // The country and the fault are set before the account is instantiated, since that is what
        // sends the request.
        PlayerServicesBackend.SetCountry(backend.Store, "FR");
        if (answer is not null)
        {
            backend.Faults.Enqueue(CountryPath, answer);
        }

        var started = Start();
        // A known old value shows the difference between a kept code and a replaced one: a usable
        // answer turns "de" into "FR", and a bad one leaves "de".
        AccountRun.User.geolocalizedCountryCode = "de";
        started.Instantiate();
        // The check can end in three ways, each with its own log text, so waiting for any of them
        // serves all rows.
        started.World.StepUntil(() => new[] { "Geolocated country", "answered no country", "The country check failed" }.Any(started.Host.Log.Contains));
        // Two more steps leave room for a repeated request, which the Assert.Single on the country
        // path would then catch.
        started.Host.Step(2);

        Assert.Equal(stored, AccountRun.User.geolocalizedCountryCode);
        Assert.Equal(stored!.ToLowerInvariant(), AccountRun.User.GetCountryCode());
        Assert.Single(backend.Requests.To(CountryPath));
    }

    /// <summary>
    /// The player is asked unless the consent is resolved and sharing is allowed; one flag alone is
    /// not enough. The count is checked without stepping, so the callback must run before
    /// CheckGDPRStatus returns.
    /// </summary>
    [Theory]
    [InlineData(false, false, true)]
    [InlineData(true, false, true)]
    [InlineData(false, true, true)]
    [InlineData(true, true, false)]
    public void TheConsentIsAskedUnlessBothFlagsAreSet(bool resolved, bool sharing, bool asked)
    {
        var account = Start().Instantiate();
        (AccountRun.User.isGDPRResolved, AccountRun.User.AllowPrivacyDataSharing) = (resolved, sharing);
        var calls = 0;

        account.CheckGDPRStatus(() => calls++, null);

        Assert.Equal(asked ? 1 : 0, calls);
    }

    /// <summary>
    /// Follows one answer all the way: saved, uploaded by PUT under the player's profile, and
    /// removed from disk and from the account. A refusal is uploaded just like a consent.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AnAnswerIsRecordedUploadedAsThePlayersFileAndThenDeleted(bool choice)
    {
        var started = Start();
        started.World.OnlineObject.AddComponent<BlobStorage>();
        LogInNewPlayer(started);
        var account = started.Instantiate();
        var after = 0;
        account.CheckGDPRStatus(null, () => after++);
        var path = account.GetPathForDocumentFiles();

        account.SavePrivacyDataPopUpResult(choice);
        // Both conditions are needed, because the file is also absent before the answer is
        // written.
        started.World.StepUntil(() => started.Host.Log.Contains("GDPRDataUploaded status.successful = True") && !File.Exists(path));

        Assert.Equal(1, after);
        // A refusal leaves isGDPRResolved false, so by the rule tested above the player is asked
        // again at a later check.
        Assert.Equal(choice, AccountRun.User.isGDPRResolved);
        Assert.Null(account.GDPRRegisteredData);
        var upload = Assert.Single(backend.Requests.Entries, r => r.Method == "PUT");
        var profile = started.World.Core.ProfileId;
        Assert.Matches("^/api/file-storage/raw/" + OnlineWorldAppId + "/" + profile + "/consent/" + AccountRun.User.PlayId + @"/\d{4}-\d{2}-\d{2}$", upload.Path);
        Assert.Equal("application/json", upload.Header("Content-Type"));
        var record = JObject.Parse(Encoding.UTF8.GetString(upload.Body));
        Assert.Equal(["screenShotConfirmation", "dateConfirmation", "ipConfirmation", "playerChoice"], record.Properties().Select(p => p.Name));
        Assert.Equal(choice, (bool)record["playerChoice"]!);
        Assert.Equal(IPManager.GetIP(ADDRESSFAM.IPv4), (string?)record["ipConfirmation"]);
        // The time must carry a numeric offset and no trailing zeros in its fraction:
        // "T12:00:00.25+01:00" passes, while "T12:00:00.250+01:00" or an ending in "Z" does not.
        Assert.Matches(@"T\d{2}:\d{2}:\d{2}(\.\d*[1-9])?[+-]\d{2}:\d{2}$", upload.Body.Length > 0 ? JsonDate(upload.Body) : "");
    }

    [Fact]
    public void APendingFileWaitsOnDiskForAProfileThenGoesUpUnderItsDate()
    {
        var started = Start();
        started.World.OnlineObject.AddComponent<BlobStorage>();
        var account = started.Instantiate();
        var path = WritePendingConsent(account);

        account.CheckGDPRStatus(null, null);
        // Without a profile the file must stay where it is and nothing may be sent, however long
        // the check has been waiting.
        started.Host.StepSeconds(10, 0.25f);
        Assert.True(File.Exists(path));
        Assert.DoesNotContain(backend.Requests.Entries, r => r.Method == "PUT");

        // CheckGDPRStatus is not called again: the check made earlier is still waiting and goes on
        // once the login supplies a profile.
        LogInNewPlayer(started);
        started.World.StepUntil(() => !File.Exists(path));

        // The date in the path comes from the pending file, 2024-03-01, and not from the day of
        // the upload.
        Assert.True(started.Host.Log.Contains("Send Consent to : " + started.World.Core.ProfileId + "/consent/" + AccountRun.User.PlayId + "/2024-03-01"));
        Assert.Single(backend.Requests.Entries, r => r.Method == "PUT");
    }

    [Fact]
    public void AFailedUploadKeepsTheFileForTheNextCheck()
    {
        var started = Start();
        started.World.OnlineObject.AddComponent<BlobStorage>();
        LogInNewPlayer(started);
        var account = started.Instantiate();
        var path = WritePendingConsent(account);
        // The fault is tied to the exact upload path, so it can be set up only once the profile,
        // the PlayId and the file's date are known.
        var uploadPath = "/api/file-storage/raw/" + OnlineWorldAppId + "/" + started.World.Core.ProfileId + "/consent/" + AccountRun.User.PlayId + "/2024-03-01";
        backend.Faults.StatusSequence(uploadPath, 500);
        started.Host.Log.Expect("Request Error");

        account.CheckGDPRStatus(null, null);
        started.World.StepUntil(() => started.Host.Log.Contains("GDPRDataUploaded status.successful = False"));
        Assert.True(File.Exists(path));

        account.CheckGDPRStatus(null, null);
        started.World.StepUntil(() => !File.Exists(path));
        // One failed request and one from the second check make two, so a failure is not retried
        // until the next check.
        Assert.Equal(2, backend.Requests.To(uploadPath).Count);
    }

    [Fact]
    public void AnUnreadableFileIsTriedEveryFrameAndLoggedOnceWhenItFailsAndOnceWhenItReadsAgain()
    {
        var started = Start();
        var account = started.Instantiate();
        var path = WritePendingConsent(account);
        started.Host.Log.Expect("The consent file cannot be read yet");

        // FileShare.None holds the file exclusively, so the account cannot read it until this
        // block ends.
        using (new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
        {
            account.CheckGDPRStatus(null, null);
            started.Host.Step(30);
            Assert.Null(account.GDPRRegisteredData);
        }

        // Again no new check is made; the waiting one reads the file once it is released. No
        // player is logged in, so the data stays in GDPRRegisteredData instead of being uploaded
        // and cleared.
        started.Host.Step(30);

        Assert.NotNull(account.GDPRRegisteredData);
        Assert.Single(started.Host.Log.Texts, line => line.Contains("The consent file cannot be read yet", StringComparison.Ordinal));
        Assert.Single(started.Host.Log.Texts, line => line.Contains("The consent file can be read again", StringComparison.Ordinal));
    }

    /// <summary>
    /// Puts a consent file where the account looks for one, as if it had been left from an earlier
    /// run. The fixed date makes the upload path predictable.
    /// </summary>
    private static string WritePendingConsent(VLUser account)
    {
        var path = account.GetPathForDocumentFiles();
        File.WriteAllText(path, """{"screenShotConfirmation":"","dateConfirmation":"2024-03-01T12:00:00+00:00","ipConfirmation":"127.0.0.1","playerChoice":true}""");
        return path;
    }

    private const string OnlineWorldAppId = LocalBackend.Testing.OnlineWorld.TestApplicationId;

    /// <summary>
    /// Cuts the date out of the raw text, because JObject.Parse turns such strings into dates and
    /// their exact spelling would be lost. The searched marker is 20 characters long, hence the
    /// offset, and it matches only when no space follows the colon.
    /// </summary>
    private static string JsonDate(byte[] body)
    {
        var text = Encoding.UTF8.GetString(body);
        var start = text.IndexOf("\"dateConfirmation\":\"", StringComparison.Ordinal) + 20;
        return text[start..text.IndexOf('"', start)];
    }
}
