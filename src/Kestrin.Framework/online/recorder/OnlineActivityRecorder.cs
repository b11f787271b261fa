using Framework;
using Helm;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Online;

/// <summary>
/// A short history of the requests the transport sent and their answers, with the request rate, the success rate
/// and the mean response time, for development views. It records only while <see cref="Enabled"/> (a development
/// setting, off by default); printable bodies show every token, password and secret member masked.
/// </summary>
public static class OnlineActivityRecorder
{
    public const int MaxActivities = 30;

    /// <summary>The code of a request that was not sent.</summary>
    public const int NotSentCode = 999;

    /// <summary>The code of a request still waiting for its answer.</summary>
    public const int PendingCode = -1;

    public const string Mask = "***";

    private static readonly List<OnlineActivity> activities = new();
    private static DateTime firstRegistration;
    private static int registeredCount;

    static OnlineActivityRecorder() => FrameworkReset.Register(Reset);

    /// <summary>Whether requests are recorded: a development setting, never on in a shipped configuration.</summary>
    public static bool Enabled { get; set; }

    /// <summary>The most recent activities, oldest first.</summary>
    public static IReadOnlyList<OnlineActivity> Activities => activities;

    /// <summary>Activities registered since the start, beyond the ones kept.</summary>
    public static int RegisteredCount => registeredCount;

    /// <summary>Registers a request about to be sent; none while recording is off.</summary>
    public static OnlineActivity? RegisterActivity(string? url, byte[]? queryData, Type? queryDataType)
    {
        if (!Enabled)
        {
            return null;
        }

        var now = Time.Clock.UtcNow;
        if (activities.Count == 0)
        {
            firstRegistration = now;
        }

        var activity = new OnlineActivity(url, now, queryData, queryDataType);
        registeredCount++;
        activities.Add(activity);
        if (activities.Count > MaxActivities)
        {
            activities.RemoveAt(0);
        }

        return activity;
    }

    /// <summary>Requests registered per second since the first registration.</summary>
    public static float GetRequestRate()
    {
        var seconds = (Time.Clock.UtcNow - firstRegistration).TotalSeconds;
        return (float)(registeredCount / seconds);
    }

    /// <summary>
    /// With <paramref name="range"/> -1: the percentage (0-100) of kept activities answered 200; otherwise the
    /// fraction (0-1) answered 200 among those registered less than <paramref name="range"/> seconds ago.
    /// </summary>
    public static float GetSuccessRate(float range)
    {
        if (activities.Count == 0)
        {
            return 0f;
        }

        if (range == -1f)
        {
            var ok = 0;
            foreach (var activity in activities)
            {
                ok += activity.RequestResultCode == 200 ? 1 : 0;
            }

            return ok * 100f / activities.Count;
        }

        var now = Time.Clock.UtcNow;
        int recent = 0, recentOk = 0;
        foreach (var activity in activities)
        {
            if ((now - activity.StartRequest).TotalSeconds < range)
            {
                recent++;
                recentOk += activity.RequestResultCode == 200 ? 1 : 0;
            }
        }

        return recent == 0 ? 0f : (float)recentOk / recent;
    }

    /// <summary>
    /// The mean time of the answered activities, in milliseconds: all of them for a negative range, else those that
    /// took less than <paramref name="range"/> seconds. Infinity with no activity; NaN when none qualifies.
    /// </summary>
    public static float GetMeanResponseTime(int range)
    {
        if (activities.Count == 0)
        {
            return float.PositiveInfinity;
        }

        var limit = range * 1000;
        float sum = 0f;
        var count = 0;
        foreach (var activity in activities)
        {
            if (activity.RequestResultCode == PendingCode || (limit >= 0 && activity.Elapsed >= limit))
            {
                continue;
            }

            sum += activity.Elapsed;
            count++;
        }

        return sum / count;
    }

    public static void Reset()
    {
        activities.Clear();
        registeredCount = 0;
        firstRegistration = default;
        Enabled = false;
    }

    /// <summary>JSON text with the value of every member whose name holds "token", "password" or "secret" replaced by the mask.</summary>
    internal static string MaskSecrets(string json)
    {
        JToken root;
        try
        {
            root = JToken.Parse(json);
        }
        catch (JsonException)
        {
            return json;
        }

        MaskIn(root);
        return root.ToString(Formatting.None);
    }

    private static void MaskIn(JToken token)
    {
        switch (token)
        {
            case JObject obj:
                foreach (var property in obj.Properties())
                {
                    if (IsSecretName(property.Name))
                    {
                        property.Value = Mask;
                    }
                    else
                    {
                        MaskIn(property.Value);
                    }
                }

                break;
            case JArray array:
                foreach (var item in array)
                {
                    MaskIn(item);
                }

                break;
        }
    }

    private static bool IsSecretName(string name) =>
        name.Contains("token", StringComparison.OrdinalIgnoreCase)
        || name.Contains("password", StringComparison.OrdinalIgnoreCase)
        || name.Contains("secret", StringComparison.OrdinalIgnoreCase)
        || name.Contains("authorization", StringComparison.OrdinalIgnoreCase);
}

/// <summary>One recorded request and its answer.</summary>
public sealed class OnlineActivity
{
    internal OnlineActivity(string? url, DateTime start, byte[]? body, Type? bodyType)
    {
        URL = url;
        StartRequest = start;
        RqData = body;
        RqDataType = bodyType;
        RqSize = body?.Length ?? 0;
    }

    public string? URL { get; }

    public DateTime StartRequest { get; }

    public DateTime EndRequest { get; private set; }

    public byte[]? RqData { get; }

    public byte[]? AnData { get; private set; }

    public Type? RqDataType { get; }

    public Type? AnDataType { get; set; }

    /// <summary>-1 while waiting; then the HTTP status, or 999 when the request was not sent.</summary>
    public int RequestResultCode { get; set; } = OnlineActivityRecorder.PendingCode;

    public int RqSize { get; }

    public int AnSize { get; private set; }

    public bool isJsonSerialized { get; set; }

    /// <summary>How long the request took; the largest span while it waits.</summary>
    public TimeSpan SpentTime => RequestResultCode == OnlineActivityRecorder.PendingCode ? TimeSpan.MaxValue : EndRequest - StartRequest;

    public float Elapsed => (float)SpentTime.TotalMilliseconds;

    public void RegisterAnswerObj(byte[]? answer)
    {
        AnData = answer;
        AnSize = answer?.Length ?? 0;
    }

    public void EndActivity() => EndRequest = Time.Clock.UtcNow;

    public string GetPrintableRequestData() => Printable(RqData, RqDataType);

    public string GetPrintableAnswerData() => Printable(AnData, AnDataType);

    private string Printable(byte[]? data, Type? type)
    {
        if (data is null || data.Length == 0)
        {
            return "null";
        }

        if (type == typeof(byte[]))
        {
            return "BLOB :: " + Convert.ToBase64String(data);
        }

        try
        {
            var json = isJsonSerialized ? System.Text.Encoding.UTF8.GetString(data) : MessagePackHelper.ToJson(data);
            return OnlineActivityRecorder.MaskSecrets(json);
        }
        catch (MessagePack.MessagePackSerializationException e)
        {
            return "Unreadable MessagePack (" + data.Length + " bytes): " + e.Message;
        }
    }
}
