using System.Collections;
using System.Globalization;
using System.Text;
using Helm;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Online;

namespace Framework.UserManagement;

/// <summary>
/// The consent record and the country check. A consent answer is kept as evidence (a picture of the screen, the
/// date, the device's address and the choice) in the file "GDPRRegisteredData" of the per-user folder, uploaded as
/// a player file once the player has a profile, then deleted. The country check asks the backend's geolocation
/// route once per account and stores the country in the user record.
/// </summary>
public sealed partial class VLUser
{
    public const string GDPRLogId = "GDPR";
    public const string GeolocationPath = "/api/freegeoip/json/";
    public const int GeolocationTimeoutSeconds = 30;

    private static readonly JsonSerializerSettings ConsentJson = new() { DateFormatHandling = DateFormatHandling.IsoDateFormat, DateTimeZoneHandling = DateTimeZoneHandling.Local };

    private Action? afterGDPRPopUpAction;

    public string GDPRRegisteredDataPath { get; private set; }

    /// <summary>The consent file's content while it is being uploaded; empty after a successful upload.</summary>
    public byte[]? GDPRRegisteredData { get; private set; }

    /// <summary>The geolocation route's host; the backend's game-API host when not set.</summary>
    public static string? GatewayHost { get; set; }

    /// <summary>The consent file's full path in the per-user folder.</summary>
    public string GetPathForDocumentFiles() => Path.Combine(Application.persistentDataPath, GDPRRegisteredDataPath);

    /// <summary>
    /// Uploads a pending consent file, and unless the record holds both "isGDPRResolved" and
    /// "AllowPrivacyDataSharing", calls <paramref name="action"/> (where the application asks for consent).
    /// </summary>
    public void CheckGDPRStatus(Action? action, Action? afterPopUpAction)
    {
        afterGDPRPopUpAction = afterPopUpAction;
        SystemCore.Updater?.StartCoroutine(UploadGDPRStatus(GetPathForDocumentFiles()));
        if (VLUserData.Instance is not { isGDPRResolved: true, AllowPrivacyDataSharing: true })
        {
            action?.Invoke();
        }
    }

    public void SavePrivacyDataPopUpResult(bool result) => SystemCore.Updater?.StartCoroutine(SavePrivacyDataPopUpResultImp(result));

    /// <summary>
    /// Records the answer: the screen once drawn, the local date, the device's IPv4 address and the choice, written
    /// as JSON to the consent file (replacing an earlier one), then stored and uploaded.
    /// </summary>
    public IEnumerator SavePrivacyDataPopUpResultImp(bool result)
    {
        yield return new WaitForEndOfFrame();
        var capture = Path.Combine(Application.persistentDataPath, "consent-capture.png");
        ScreenCapture.CaptureScreenshot(capture);
        yield return null;
        var picture = ReadAndDelete(capture);
        var record = new RegisteredGRPDData
        {
            screenShotConfirmation = picture,
            dateConfirmation = Time.Clock.Now,
            ipConfirmation = IPManager.GetIP(ADDRESSFAM.IPv4) ?? string.Empty,
            playerChoice = result,
        };
        var bytes = Encoding.UTF8.GetBytes(JsonConvert.SerializeObject(record, ConsentJson));
        GDPRRegisteredData = bytes;
        var path = GetPathForDocumentFiles();
        File.WriteAllBytes(path, bytes);
        var after = afterGDPRPopUpAction;
        afterGDPRPopUpAction = null;
        after?.Invoke();
        if (VLUserData.Instance is { } user)
        {
            user.isGDPRResolved = result;
        }

        yield return UploadGDPRStatus(path);
    }

    /// <summary>
    /// Uploads the consent file as the player file "{profile}/consent/{play id}/{date}" once the player has a
    /// profile (looking once a second), then deletes it. A failed upload keeps the file for the next attempt.
    /// </summary>
    public IEnumerator UploadGDPRStatus(string registeredDataPath)
    {
        if (!File.Exists(registeredDataPath))
        {
            yield break;
        }

        byte[]? bytes = null;
        var reading = new RetryFailureLog(GDPRLogId, "The consent file cannot be read yet, tried again every frame: {0}", "The consent file can be read again");
        while (bytes is null)
        {
            try
            {
                bytes = File.ReadAllBytes(registeredDataPath);
                reading.Succeeded();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                reading.Failed(e.Message);
            }

            if (bytes is null)
            {
                yield return null;
            }
        }

        GDPRRegisteredData = bytes;
        while (string.IsNullOrEmpty(OnlineCore.Instance?.ProfileId))
        {
            yield return new WaitForSeconds(1f);
        }

        if (ReadConsent(bytes) is not { } record)
        {
            Log.ErrorCategory(GDPRLogId, "The consent file is not a consent record and is left as it is");
            yield break;
        }

        var name = string.Format(CultureInfo.InvariantCulture, "{0}/consent/{1}/{2:yyyy-MM-dd}", OnlineCore.Instance!.ProfileId, VLUserData.Instance?.PlayId, record.dateConfirmation);
        Log.TraceCategory(GDPRLogId, "Send Consent to : " + name);
        var upload = new OperationResult<Blob>();
        if (StorageMapper.GetStorage(StorageDurability.Medium) is { } storage)
        {
            yield return SystemCore.Updater!.StartCoroutine(storage.PutPlayerBlob(new Blob { Name = name, ContentType = "application/json", Content = bytes }, upload));
        }

        Log.TraceCategory(GDPRLogId, "GDPRDataUploaded status.successful = " + (upload.Successful ? "True" : "False"));
        if (!upload.Successful)
        {
            yield break;
        }

        GDPRRegisteredData = null;
        var deleting = new RetryFailureLog(GDPRLogId, "The consent file cannot be deleted yet, tried again every frame: {0}", "The consent file is deleted");
        while (!TryDelete(registeredDataPath, deleting))
        {
            yield return null;
        }
    }

    /// <summary>
    /// Asks the geolocation route for the country of this device's address (30 s at most) and stores a non-empty
    /// "country_code" in the user record on the main thread, as received. Failures are logged and change nothing.
    /// </summary>
    public IEnumerator CheckOnlineCountry()
    {
        var host = string.IsNullOrEmpty(GatewayHost) ? OnlineCore.MetaApiHost : GatewayHost;
        using var request = WebRequest.Get("https://" + host + GeolocationPath);
        request.requestTimeout = TimeSpan.FromSeconds(GeolocationTimeoutSeconds);
        yield return request.SendWebRequest();
        if (!string.IsNullOrEmpty(request.error) || request.responseCode != 200)
        {
            Log.WarningCategory(LogId, "The country check failed: {0}", string.IsNullOrEmpty(request.error) ? "HTTP " + request.responseCode.ToString(CultureInfo.InvariantCulture) : request.error);
            yield break;
        }

        if (CountryOf(request.text) is not { Length: > 0 } country)
        {
            Log.TraceCategory(LogId, "The country check answered no country");
            yield break;
        }

        Log.TraceCategory(LogId, "Geolocated country: {0}", country);
        Loom.QueueOnMainThread(() =>
        {
            if (VLUserData.Instance is { } user)
            {
                user.geolocalizedCountryCode = country;
            }
        });
    }

    internal static string? CountryOf(string? json)
    {
        try
        {
            return JToken.Parse(json ?? string.Empty) is JObject answer && answer["country_code"] is JValue { Type: JTokenType.String } code ? (string?)code : null;
        }
        catch (JsonReaderException)
        {
            return null;
        }
    }

    private static RegisteredGRPDData? ReadConsent(byte[] bytes)
    {
        try
        {
            return JsonConvert.DeserializeObject<RegisteredGRPDData>(Encoding.UTF8.GetString(bytes), ConsentJson);
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private static bool TryDelete(string path, RetryFailureLog failures)
    {
        try
        {
            File.Delete(path);
            failures.Succeeded();
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            failures.Failed(e.Message);
            return false;
        }
    }

    private static byte[] ReadAndDelete(string path)
    {
        if (!File.Exists(path))
        {
            return [];
        }

        var bytes = File.ReadAllBytes(path);
        File.Delete(path);
        return bytes;
    }
}

/// <summary>The evidence of one consent answer, in the consent file's member order.</summary>
public sealed class RegisteredGRPDData
{
    public byte[]? screenShotConfirmation;
    public DateTime dateConfirmation;
    public string? ipConfirmation;
    public bool playerChoice;
}
