using System.Reflection;
using System.Text.RegularExpressions;
using VelmScript;

namespace EndToEnd;

/// <summary>
/// The audit of what scripts reach, run over the game's modules as the desktop game loads them: every file,
/// environment, process, network, reflection and native call that code a script can reach makes is on the reviewed
/// list beside this test with the reason it is safe; no code a script reaches reads a secret but where the reviewed
/// list says the developer tools hand it to their own peer; every member taking a path that a script may call keeps
/// the path inside its folder by the check the list names; and no member a script may call hands out the data folder.
/// The walk runs twice: from what any script may call, and from the developer tools' entry points. It runs alone:
/// a run of the game resets the namespaces scripts may reach, which the walk reads.
/// </summary>
[Collection(nameof(HeadlessMatchAllocationTests))]
public sealed class ScriptReachAuditTests
{
    private static readonly Assembly[] Project =
    [
        typeof(ScriptReach).Assembly, typeof(Framework.ScriptUtils).Assembly, typeof(Helm.Application).Assembly,
        typeof(Game.Match.InGame).Assembly, typeof(Game.Desktop.DesktopHost).Assembly, typeof(Helm.Raylib.RaylibBackend).Assembly,
    ];

    private static readonly Lazy<ScriptReachAudit> Ordinary = new(() => Walk(false));
    private static readonly Lazy<ScriptReachAudit> Tools = new(() => Walk(true));

    // Names of a parameter that holds a path or an address.
    private static readonly Regex PathName = new("path|file|folder|dir", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant);

    // The getters of the data folder and of the folders beside it.
    private static readonly string[] FolderGetters =
    [
        "Helm.Application.get_persistentDataPath", "Helm.Application.get_dataPath", "Helm.Application.get_streamingAssetsPath",
        "Helm.Application.get_temporaryCachePath",
    ];

    // How many calls deep a path may be handed on before it is checked.
    private const int CheckDepth = 3;

    public static TheoryData<bool> Walks => new() { false, true };

    [Theory]
    [MemberData(nameof(Walks))]
    public void EveryReachableSinkIsReviewed(bool toolEntries)
    {
        var audit = toolEntries ? Tools.Value : Ordinary.Value;
        Assert.True(audit.ReachedCount > 1000, "the walk reached only " + audit.ReachedCount + " methods");

        var unreviewed = audit.Sinks
            .Where(site => ScriptReachReviewed.SinkFor(site.caller, site.sink) is null)
            .DistinctBy(site => (site.sink, ScriptReachAudit.Name(site.caller)))
            .Select(site => site.sink + " in " + ScriptReachAudit.Name(site.caller) + "\n    from " + string.Join(" > ", audit.Route(site.caller)));
        NoneOf(unreviewed);

        var unguarded = audit.Sinks
            .Where(site => ScriptReachReviewed.SinkFor(site.caller, site.sink) is { guard: { } guard } && !audit.CallsDirectly(site.caller, guard))
            .Select(site => ScriptReachAudit.Name(site.caller) + " no longer calls " + ScriptReachReviewed.SinkFor(site.caller, site.sink)!.Value.guard)
            .Distinct();
        NoneOf(unguarded);
    }

    // Work the walk must follow: threads and routines the framework starts, work a download finishes later, an
    // iterator's body, a delegate handed to the run time, an override reached through its base.
    public static TheoryData<bool, string> FollowedWork => new()
    {
        { false, "Framework.FileLogger+FileLoggerFlusher.Run" },
        { false, "Framework.AssetManagement.AssetManagerExternalUrlExtension.OnDownloaded" },
        { false, "Helm.WebRequest.ReadFile" },
        { false, "Framework.FileLogger.OpenWriter" },
        { true, "Framework.TechSupportHelper+AttachmentFile.GetBlob" },
        { true, "Framework.DebugHelpers.CloudDebugFunctionGUI.OnGUI" },
    };

    [Theory]
    [MemberData(nameof(FollowedWork))]
    public void TheWalkFollowsWorkStartedOnAScriptsBehalf(bool toolEntries, string method)
    {
        var audit = toolEntries ? Tools.Value : Ordinary.Value;
        Assert.True(audit.ReachedNames.Contains(method), method + " was not reached");
    }

    [Fact]
    public void EveryReviewedSinkIsStillReached()
    {
        var sites = Ordinary.Value.Sinks.Concat(Tools.Value.Sinks).ToList();
        var stale = ScriptReachReviewed.Sinks.Where(entry => !sites.Any(site => ScriptReachReviewed.Matches(entry, site.caller, site.sink)))
            .Select(entry => entry.caller + " / " + entry.sink);
        NoneOf(stale);
    }

    [Fact]
    public void NoCodeAScriptReachesReadsASecret()
    {
        NoneOf(Ordinary.Value.SecretReads.Select(read => read.field + " in " + string.Join(" > ", Ordinary.Value.Route(read.reader))));

        var toolReads = Tools.Value.SecretReads
            .Where(read => !ScriptReachReviewed.SecretUses.Any(use => use.field == read.field && ScriptReachReviewed.TypeOf(read.reader) == use.reader))
            .Select(read => read.field + " in " + string.Join(" > ", Tools.Value.Route(read.reader)));
        NoneOf(toolReads);
    }

    // Every member a script may call that takes a path either calls one of the checks that keep a path inside its
    // folder (itself, or through the few calls that hand the path on to the member that checks it), or is reviewed
    // as taking a path that names no file or that a lookup further down checks.
    [Theory]
    [MemberData(nameof(Walks))]
    public void EveryPathAScriptGivesIsKeptInsideItsFolder(bool toolEntries)
    {
        var audit = toolEntries ? Tools.Value : Ordinary.Value;
        var failures = new List<string>();
        foreach (var entry in audit.Entries.Where(TakesAPath).Distinct())
        {
            var name = ScriptReachAudit.Name(entry);
            if (ScriptReachReviewed.ReviewedPaths.Any(other => name.StartsWith(other.member, StringComparison.Ordinal)))
            {
                continue;
            }

            var reached = audit.ReachedWithin(entry, CheckDepth).Select(ScriptReachAudit.Name).ToHashSet();
            if (!ScriptReachReviewed.PathChecks.Any(reached.Contains))
            {
                failures.Add(name + " takes a path and reaches no check that keeps it inside its folder");
            }
        }

        NoneOf(failures.Distinct());
    }

    [Fact]
    public void NoMemberAScriptMayCallHandsOutTheDataFolder()
    {
        var leaks = Ordinary.Value.Entries.Concat(Tools.Value.Entries)
            .Where(entry => entry is MethodInfo { ReturnType: var result } && result == typeof(string))
            .Where(entry => FolderGetters.Any(getter => Ordinary.Value.CallsDirectly(entry, getter) || Tools.Value.CallsDirectly(entry, getter)))
            .Select(ScriptReachAudit.Name)
            .Distinct();
        NoneOf(leaks);
    }

    // Fails with every finding, one a line.
    private static void NoneOf(IEnumerable<string> findings)
    {
        var all = findings.ToList();
        Assert.True(all.Count == 0, all.Count + " found:\n" + string.Join("\n", all));
    }

    private static bool TakesAPath(MethodBase method) =>
        method.GetParameters().Any(parameter => parameter.ParameterType == typeof(string) && PathName.IsMatch(parameter.Name ?? string.Empty));

    private static ScriptReachAudit Walk(bool toolEntries)
    {
        var audit = new ScriptReachAudit(Project);
        audit.WalkFromScriptEntries(toolEntries);
        return audit;
    }
}
