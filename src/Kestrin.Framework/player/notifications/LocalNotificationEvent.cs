using System.Collections;
using System.Globalization;
using System.Text;
using Helm;
using Newtonsoft.Json;

namespace Framework.LocalNotifications;

/// <summary>
/// One local notification: its id (a later one with the same id replaces it), its title and body (localisation
/// keys until scheduled, texts from then on), when it fires, and the deep-link data it carries.
/// </summary>
public sealed class LocalNotificationEvent
{
    public string? id;
    public string? title;
    public string? body;

    /// <summary>The moment from which <see cref="delay"/> counts, unless the delay counts from the pause.</summary>
    public DateTime registrationDate;

    public bool isDelayedFromAppPause;

    /// <summary>Seconds until the notification fires.</summary>
    public double delay;

    public int badgeCount;
    public bool hideDisplay;

    /// <summary>When not empty the notification plays a sound.</summary>
    public string? soundName;

    [JsonIgnore]
    internal Status status;

    /// <summary>True keeps the notification scheduled when the application comes back to the foreground.</summary>
    public bool preserveOnAppResume;

    /// <summary>Deep-link data: an optional path, then an optional query such as ?a=1&amp;b=2.</summary>
    public string? customInfo;

    public LocalNotificationEvent()
    {
    }

    public LocalNotificationEvent(string id, string title, string body)
    {
        this.id = id;
        this.title = title;
        this.body = body;
    }

    public LocalNotificationEvent(string id, string title, string body, double waitingTimeSeconds)
        : this(id, title, body) => SetFireDelayFromNow(waitingTimeSeconds);

    public enum Status
    {
        Pending = 0,
        SystemPending = 1,
        SystemReceived = 2,
    }

    public LocalNotificationEvent SetFireDelayFromNow(double delay)
    {
        registrationDate = Time.Now;
        this.delay = delay;
        isDelayedFromAppPause = false;
        return this;
    }

    public LocalNotificationEvent SetFireDelayFromPause(double delay)
    {
        this.delay = delay;
        isDelayedFromAppPause = true;
        return this;
    }

    public LocalNotificationEvent SetFireDate(DateTime date)
    {
        registrationDate = Time.Now;
        delay = (date - registrationDate).TotalSeconds;
        isDelayedFromAppPause = false;
        return this;
    }

    public LocalNotificationEvent SetPreserveOnAppResume(bool val)
    {
        preserveOnAppResume = val;
        return this;
    }

    /// <summary>Seconds left until firing: the delay itself when it counts from the pause.</summary>
    public double ComputeFireDelay() => isDelayedFromAppPause ? delay : delay - (Time.Now - registrationDate).TotalSeconds;

    public DateTime ComputeFireDate() => isDelayedFromAppPause ? Time.Now.AddSeconds(delay) : registrationDate.AddSeconds(delay);

    /// <summary>The path followed by the parameters taken in pairs, key then value; a trailing odd element is ignored.</summary>
    public LocalNotificationEvent SetDeepLink(string? path, string[]? parameters)
    {
        var query = new StringBuilder();
        if (parameters is not null)
        {
            for (var i = 0; i + 1 < parameters.Length; i += 2)
            {
                query.Append(i == 0 ? '?' : '&').Append(parameters[i]).Append('=').Append(parameters[i + 1]);
            }
        }

        customInfo = (path ?? string.Empty) + query;
        return this;
    }

    /// <summary>The prefix followed by every key and value in the dictionary's order.</summary>
    public LocalNotificationEvent SetDeepLink(string? prefix, IDictionary? parameters)
    {
        var query = new StringBuilder();
        if (parameters is not null)
        {
            foreach (DictionaryEntry entry in parameters)
            {
                query.Append(query.Length == 0 ? '?' : '&')
                    .Append(Convert.ToString(entry.Key, CultureInfo.InvariantCulture))
                    .Append('=')
                    .Append(Convert.ToString(entry.Value, CultureInfo.InvariantCulture));
            }
        }

        customInfo = (prefix ?? string.Empty) + query;
        return this;
    }

    public LocalNotificationEvent SetDeepLinkPath(string? path) => SetDeepLink(path, (IDictionary?)null);

    public LocalNotificationEvent SetDeepLinkParameters(string[]? parameters) => SetDeepLink(null, parameters);

    public LocalNotificationEvent SetDeepLinkParameters(IDictionary? parameters) => SetDeepLink(null, parameters);

    /// <summary>The application's default link followed by the deep-link data.</summary>
    public string GetDeepLink() => LaunchArgumentHelper.DefaultAppLinkUrl + customInfo;

    public LocalNotificationEvent Send() => LocalNotificationManager.Instance.Send(this);

    public override string ToString() => "LocalNotif - " + id;
}
