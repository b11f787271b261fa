using System.Text;

namespace Framework;

/// <summary>One opening of the application by a link or a tapped notification.</summary>
public sealed class AppLaunchEvent
{
    public bool isConsumed;
    public LaunchSource source;
    public string? id;
    public string? url;
    public Dictionary<string, string> additionalParams;

    public AppLaunchEvent()
    {
        additionalParams = new Dictionary<string, string>();
    }

    public AppLaunchEvent(string? url)
        : this()
    {
        source = LaunchSource.AppResume;
        this.url = url;
    }

    /// <summary>A notification's event; extra data that is not text is kept as its JSON text (an empty value as "null").</summary>
    public AppLaunchEvent(string? id, string? url, IDictionary<object, object?>? additionalData)
        : this()
    {
        source = LaunchSource.Notif;
        this.id = id;
        this.url = url;
        if (additionalData is null)
        {
            return;
        }

        foreach (var pair in additionalData)
        {
            additionalParams[AsText(pair.Key)] = AsText(pair.Value);
        }
    }

    public bool HasParameters() => additionalParams.Count > 0 || LaunchArgumentHelper.HasUrlParameters(url);

    /// <summary>The extra data, then the link's query parameters; a query parameter wins over extra data of the same name.</summary>
    public Dictionary<string, string> GetParameters()
    {
        var parameters = new Dictionary<string, string>(additionalParams);
        var fromUrl = LaunchArgumentHelper.GetParametersFromUrl(url);
        if (fromUrl is not null)
        {
            foreach (var pair in fromUrl)
            {
                parameters[pair.Key] = pair.Value;
            }
        }

        return parameters;
    }

    public override string ToString()
    {
        var text = new StringBuilder(source.ToString());
        if (!string.IsNullOrEmpty(url))
        {
            text.Append(" - ").Append(url);
        }

        if (additionalParams.Count > 0)
        {
            text.Append(" - ");
            var first = true;
            foreach (var pair in additionalParams)
            {
                if (!first)
                {
                    text.Append(", ");
                }

                text.Append(pair.Key).Append('=').Append(pair.Value);
                first = false;
            }
        }

        return text.ToString();
    }

    private static string AsText(object? value) => value as string ?? JsonUtils.Serialize(value);
}
