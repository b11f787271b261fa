namespace Framework;

/// <summary>
/// What the application was launched with: the link it was opened by and its extra arguments. On the desktop
/// both come from the command line: "--app-link URI" and "--launch-arg NAME" (repeatable).
/// </summary>
public sealed class LaunchIntent
{
    static LaunchIntent() => FrameworkReset.Register(static () => Current = null);

    public const string AppLinkOption = "--app-link";
    public const string LaunchArgumentOption = "--launch-arg";

    private readonly HashSet<string> extras;

    public LaunchIntent(string? dataUri, IEnumerable<string>? extras)
    {
        DataUri = string.IsNullOrEmpty(dataUri) ? null : dataUri;
        this.extras = new HashSet<string>(extras ?? [], StringComparer.Ordinal);
    }

    /// <summary>The intent of this run; none until the host sets it.</summary>
    public static LaunchIntent? Current { get; set; }

    public string? DataUri { get; }

    public bool ContainsKey(string key) => extras.Contains(key);

    /// <summary>The intent named by the command line; other arguments are left to their own readers.</summary>
    public static LaunchIntent FromCommandLine(IReadOnlyList<string> args)
    {
        string? uri = null;
        var names = new List<string>();
        for (var i = 0; i + 1 < args.Count; i++)
        {
            if (args[i] == AppLinkOption)
            {
                uri = args[++i];
            }
            else if (args[i] == LaunchArgumentOption)
            {
                names.Add(args[++i]);
            }
        }

        return new LaunchIntent(uri, names);
    }
}
