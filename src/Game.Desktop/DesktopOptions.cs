/*
 * Turns the desktop command line into an immutable record that the entry point reads to decide
 * what to run. Parse walks the arguments once from left to right, replacing the record with a
 * changed copy for each option, and TryValue takes the word after an option that needs one. The
 * first bad argument ends the walk with null and an error text, which the entry point prints with
 * the usage before it returns exit code 2. A result that is not null has passed every check made
 * here, but paths are only checked as text, so a file or folder may still turn out to be missing.
 */
using System.Globalization;

namespace Game.Desktop;

/// <summary>The command line of the desktop executable. The end-to-end tests rely on these options.</summary>
public sealed record DesktopOptions
{
    /// <summary>
    /// Printed for --help and after a parse error alike. Nothing ties this text to the switch in
    /// Parse, so an option added, renamed or given another range there has to be changed here by
    /// hand too.
    /// </summary>
    public const string Usage =
        "usage: Game.Desktop [--headless] [--autoplay [--road-shots DIR]] [--frames N] [--fixed-dt SECONDS] [--screenshot PATH] [--data-dir PATH]\n" +
        "                    [--input PATH] [--app-link URI] [--launch-arg NAME]... [--debug-menu] [--verbose] [--startup-timings] [--match] | --help | --version\n" +
        "  --headless          run without a window\n" +
        "  --autoplay          the computer plays the road: start-up, tutorial or menu, a match, the end panel, then quits\n" +
        "  --road-shots DIR    with --autoplay in the window: a screenshot of each stage of the road in this folder\n" +
        "  --frames N          quit after N frames (1 to 2147483647) with exit code 0\n" +
        "  --fixed-dt SECONDS  advance every frame by this fixed time\n" +
        "  --screenshot PATH   write a PNG of the last frame, or of the frame before quitting when the game quits first (window only)\n" +
        "  --data-dir PATH     keep saves, preferences and logs in this folder\n" +
        "  --input PATH        play the input script in this file frame by frame instead of the keyboard and mouse\n" +
        "                      (mouse positions in pixels from the window's bottom-left corner)\n" +
        "  --app-link URI      start as if opened by this link (scheme://host/path?key=value)\n" +
        "  --launch-arg NAME   start with this launch argument set (repeatable)\n" +
        "  --debug-menu        open the developer menu at the end of start-up\n" +
        "  --verbose           print the stack trace of every message on the console, not only of errors\n" +
        "  --startup-timings   print the time of each start-up step on the console and in the log\n" +
        "  --match             (for tests) play a match at once, without the menus, the tutorial marked done\n" +
        "  --help, -h          print this and exit\n" +
        "  --version           print the version and exit";

    /// <summary>
    /// When false, the entry point first looks for a display and returns its no-display exit code
    /// if it finds a reason the window cannot open; when true, that check is skipped.
    /// </summary>
    public bool Headless { get; init; }

    /// <summary>The computer plays the main road once, then the game quits.</summary>
    public bool Autoplay { get; init; }

    /// <summary>The folder the automatic road writes a screenshot of each stage to; none by default.</summary>
    public string? RoadShotsFolder { get; init; }

    /// <summary>Print the usage and exit.</summary>
    public bool ShowHelp { get; init; }

    /// <summary>Print the version and exit.</summary>
    public bool ShowVersion { get; init; }

    /// <summary>
    /// Null when the option is absent, which differs from any count: Parse lets through only 1 and
    /// above.
    /// </summary>
    public int? Frames { get; init; }

    /// <summary>
    /// Null when no fixed step was asked for; a value that comes from Parse is finite and above
    /// zero.
    /// </summary>
    public float? FixedDeltaTime { get; init; }

    /// <summary>
    /// Null when no picture was asked for. Parse does not test whether the path can be written.
    /// </summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>
    /// Null when the option is absent; Parse refuses an empty or blank path.
    /// </summary>
    public string? DataDirectory { get; init; }

    /// <summary>The input script played in place of the keyboard and mouse; none by default.</summary>
    public string? InputScript { get; init; }

    /// <summary>The link the application is started as if opened by; none by default.</summary>
    public string? AppLink { get; init; }

    /// <summary>The launch arguments set for this run, in the order given.</summary>
    public IReadOnlyList<string> LaunchArguments { get; init; } = [];

    /// <summary>Opens the developer menu "AppDebug" at the end of start-up.</summary>
    public bool DebugMenu { get; init; }

    /// <summary>Whether the console shows the stack traces of every message.</summary>
    public bool Verbose { get; init; }

    /// <summary>Prints the time of each start-up step once the start-up has ended; measured always, printed only when asked.</summary>
    public bool StartupTimings { get; init; }

    /// <summary>Plays a match at once, without the menus (the window checks of the match use it).</summary>
    public bool Match { get; init; }

    /// <summary>Reads the arguments; gives null and an error text for an unknown option or a bad value.</summary>
    public static DesktopOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        var options = new DesktopOptions();
        error = null;
        for (var i = 0; i < args.Count; i++)
        {
            // Names are matched whole and by case, so "--Frames" or "--frames=5" ends in the
            // default case as unknown. A repeated option overwrites its earlier value, except
            // --launch-arg, which adds to a list.
            var arg = args[i];
            switch (arg)
            {
                case "--headless":
                    options = options with { Headless = true };
                    break;
                case "--autoplay":
                    options = options with { Autoplay = true };
                    break;
                case "--match":
                    options = options with { Match = true };
                    break;
                case "--verbose":
                    options = options with { Verbose = true };
                    break;
                case "--startup-timings":
                    options = options with { StartupTimings = true };
                    break;
                case "--debug-menu":
                    options = options with { DebugMenu = true };
                    break;
                // Parsing goes on after this, so a bad argument later on the line still gives an
                // error instead of the help.
                case "--help" or "-h":
                    options = options with { ShowHelp = true };
                    break;
                case "--version":
                    options = options with { ShowVersion = true };
                    break;
                case "--frames":
                    // NumberStyles.None admits digits only: "-5", "+5" and "1.5" fail to parse, as
                    // does 2147483648, which overflows an int. "0" parses, and the last test
                    // refuses it.
                    if (!TryValue(args, ref i, out var frames) || !int.TryParse(frames, NumberStyles.None, CultureInfo.InvariantCulture, out var count) || count <= 0)
                    {
                        error = "--frames needs a whole number from 1 to " + int.MaxValue.ToString(CultureInfo.InvariantCulture);
                        return null;
                    }

                    options = options with { Frames = count };
                    break;
                case "--fixed-dt":
                    // The invariant culture makes "0.02" read the same on every machine. Writing
                    // the test as !(seconds > 0f) also refuses NaN, for which every comparison is
                    // false; "seconds <= 0f" would let it through. A number too large for a float,
                    // such as "1e39", parses as infinity and is refused last.
                    if (!TryValue(args, ref i, out var dt) || !float.TryParse(dt, NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds) || !(seconds > 0f) || float.IsInfinity(seconds))
                    {
                        error = "--fixed-dt needs a number of seconds above 0";
                        return null;
                    }

                    options = options with { FixedDeltaTime = seconds };
                    break;
                case "--screenshot":
                    if (!TryValue(args, ref i, out var shot))
                    {
                        error = "--screenshot needs a file path";
                        return null;
                    }

                    options = options with { ScreenshotPath = shot };
                    break;
                case "--data-dir":
                    // TryValue refuses an empty word but not one made of spaces, so the blank case
                    // is tested here.
                    if (!TryValue(args, ref i, out var dir) || string.IsNullOrWhiteSpace(dir))
                    {
                        error = "--data-dir needs a folder path";
                        return null;
                    }

                    options = options with { DataDirectory = dir };
                    break;
                case "--road-shots":
                    if (!TryValue(args, ref i, out var shots) || string.IsNullOrWhiteSpace(shots))
                    {
                        error = "--road-shots needs a folder path";
                        return null;
                    }

                    options = options with { RoadShotsFolder = shots };
                    break;
                case "--input":
                    if (!TryValue(args, ref i, out var script))
                    {
                        error = "--input needs a file path";
                        return null;
                    }

                    options = options with { InputScript = script };
                    break;
                case "--app-link":
                    // The link must parse as an absolute URI, but the parsed form is dropped and
                    // the text is kept just as it was typed.
                    if (!TryValue(args, ref i, out var link) || !Uri.TryCreate(link, UriKind.Absolute, out _))
                    {
                        error = "--app-link needs an absolute link such as scheme://host/path";
                        return null;
                    }

                    options = options with { AppLink = link };
                    break;
                case "--launch-arg":
                    if (!TryValue(args, ref i, out var name))
                    {
                        error = "--launch-arg needs a name";
                        return null;
                    }

                    // Builds a new list from the old one plus this name, which keeps the order
                    // given and any duplicates.
                    options = options with { LaunchArguments = [.. options.LaunchArguments, name] };
                    break;
                default:
                    error = "unknown option: " + arg;
                    return null;
            }
        }

        // Checked after the loop because the two options may come in either order: "--road-shots
        // out --autoplay" is valid.
        if (options.RoadShotsFolder is not null && !options.Autoplay)
        {
            error = "--road-shots needs --autoplay";
            return null;
        }

        return options;
    }

    /// <summary>
    /// Moves i onto the value only on success, so the loop's own i++ then steps past it to the next
    /// option.
    /// </summary>
    private static bool TryValue(IReadOnlyList<string> args, ref int i, out string value)
    {
        // The bounds test comes first, so an option at the end of the line never reads beyond the
        // list. A following word that starts with "--" counts as another option: "--data-dir
        // --verbose" reports a missing folder instead of using "--verbose" as its name. A single
        // dash passes, so "-5" reaches the caller's own check.
        if (i + 1 < args.Count && !string.IsNullOrEmpty(args[i + 1]) && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
        {
            value = args[++i];
            return true;
        }

        value = string.Empty;
        return false;
    }
}
