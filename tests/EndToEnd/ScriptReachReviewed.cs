/*
 * Decides whether a call the audit found is covered by a reviewed entry. The tests pass each
 * reached call to SinkFor as its calling method and a sink text, and SinkFor tries the Sinks table
 * in order with Matches, which compares the class from TypeOf and the start of the sink text. The
 * entry that comes back also tells the tests which check, if any, the calling method must call
 * directly. The secret, path-check and reviewed-path tables have no lookup method here: the tests
 * read them themselves, using TypeOf to name the class that reads a secret. The methods change no
 * state, so the tests can call them in any order.
 */
using System.Reflection;
using System.Text.RegularExpressions;

namespace EndToEnd;

/// <summary>
/// The reviewed list of what code a script can reach may do to the world. Each sink entry names the class whose
/// code makes the call (or the start of its name, ending in "*": a namespace, or a class with those nested in it), the kind of call and, as a prefix, the call itself, the check
/// the calling method must make when the entry depends on one, and why it is safe. An entry that no longer matches
/// anything fails the audit, so the list stays as short as the reach.
/// </summary>
internal static class ScriptReachReviewed
{
    // An entry with a check is one whose path comes from its caller: every method of the class that makes the call
    // must call that check, and a member a script may call that takes a path and reaches it is listed below.
    public static readonly (string caller, string sink, string? guard, string reason)[] Sinks =
    [
        ("VelmScript.*", "reflection", null, "the script engine calls, reads and writes only members the reach rules let the script bind, and makes only values of types they let it name"),
        ("Framework.Source.VelmScript.Tools.MethodInfoExtensions", "reflection", null, "makes the delegate of a native program's method, bound by the reach rules"),
        ("Framework.ScriptUtils", "reflection", null, "calls a native program's method bound by the reach rules"),
        ("Framework.ConvertAny", "reflection", null, "converts a value through a conversion operator of its own type or of the type asked for; scripts cannot name it"),
        ("Framework.PlainRecordReader*", "reflection", null, "fills a record of the type its caller names, member by member of that type"),
        ("Framework.HelmHelper", "reflection", null, "copies a component's own fields and properties onto a component of the same type"),
        ("Framework.HelmHelper", "environment System.Environment.FailFast", null, "stops the game only for ForceCrash, a development operation scripts may not call"),
        ("Framework.VelmWin.VLWElement", "reflection", null, "a cloned element is made with its own class's constructor"),
        ("Framework.DataFileBindings", "reflection", null, "calls the data-file loaders the framework registered by attribute at start-up"),
        ("Framework.GameLogicProvider", "reflection", null, "makes the game's logic classes found by their interface"),
        ("Framework.SingletonFactory", "reflection", null, "makes the one object of a singleton class named by its type argument"),
        ("Framework.SceneManagement.*", "reflection", null, "makes the scene classes a scene names and binds their asset callbacks by attribute"),
        ("Framework.SaveManagement.*", "reflection", null, "reads and writes the members of the saved classes and makes the storage providers they name"),
        ("Framework.SaveManagement.DiskSync", "native", null, "flushes a save file and the save folder to the disk after a save"),
        ("Helm.FramePacer", "native", null, "sleeps the frame loop's thread for what is left of a paced frame's interval"),
        ("Framework.SaveManagement.*", "file", null, "the save files of the saved classes, under the save folder of the data folder, named by the classes"),
        ("Online.GetFormatterHelper", "reflection", null, "makes the message formatter of a type the online client names"),
        ("Helm.SceneObjectCloner", "reflection", null, "copies a scene object's components, member by member of each component's own class"),
        ("Helm.Lifecycle", "reflection", null, "makes a component of the class added"),
        ("Helm.BehaviourTree", "reflection", null, "copies the fields of a tree's own nodes"),
        ("Helm.AnimationEventDispatch+Receiver", "reflection", null, "binds an animation event to the receiving component's method of that name"),
        ("Helm.RoutineRunner", "reflection", null, "runs the engine's own class initialiser once"),
        ("Framework.FileLogger", "file", null, "the log file the framework opens at start-up in the data folder; scripts cannot make a file logger"),
        ("Framework.IOUtils", "file", null, "writes and replaces files for the callers listed here, which name fixed files of the data folder"),
        ("Framework.JsonUtils", "file", null, "reads the local notifications' file, a fixed name in the data folder"),
        ("Framework.Helpers.AnalyticsRecorder", "file", null, "its own event file, a fixed name in the data folder"),
        ("Framework.LocalNotifications.LocalNotificationAdapter_Desktop", "file", null, "its own notifications file, a fixed name in the data folder"),
        ("Framework.SocialManagement.AchievementsSource", "file", null, "the achievements file, a fixed name in the data folder"),
        ("Framework.RemoteConfig", "file", null, "the kept remote configuration, a fixed name in the data folder"),
        ("Framework.SystemCore", "file", null, "the configuration file at its fixed place"),
        ("Helm.Preferences", "file", null, "the preferences file, a fixed name in the data folder"),
        ("Game.Meta.LocalSaveData", "file", null, "the game's own save file, a fixed name in the data folder"),
        ("Helm.Application", "file", null, "makes the data folder itself"),
        ("Helm.Application", "environment", null, "finds the data folder: its setting, then the user's application data folder"),
        ("Helm.ApplicationState", "environment", null, "the executable's folder, where the content lies"),
        ("Helm.Resources", "environment", null, "the executable's folder, where the resources lie"),
        ("Helm.Resources", "file", "Helm.RelativePaths.StaysInside", "a resource under the resources folder; a rooted path or one with \"..\" is refused"),
        ("Framework.FileCache", "file System.IO.File.ReadAllBytes", "Framework.FileCache.TryResolve", "a cached download under the cache folder; a rooted name or one with \"..\" is refused"),
        ("Framework.FileCache", "file System.IO.Directory.CreateDirectory", null, "makes the cache folder of the data folder"),
        ("Framework.TechSupportHelper+AttachmentFile", "file", "Framework.DataFolderPath.IsInside", "a file marked for support, read only while it lies inside the data folder with no link on the way"),
        ("Framework.AssetManagement.*", "file", null, "the game's content: resources, streaming assets, the data folder and the patch folder, by names the asset manager looks up on the disk only when they stay inside their folder, and by manifest paths the patch paths check"),
        ("Framework.Sound.SoundBankFile", "file", null, "the sound bank, a fixed name among the streaming assets"),
        ("Framework.Reflection.ModuleReferences", "file", null, "reads the game's own loaded modules to list what they reference"),
        ("Game.Meta.GameTuning", "file", null, "the game's tuning files among its content"),
        ("VelmData.*", "file", null, "the game data files among the streaming assets"),
        ("VelmData.*", "environment", null, "the executable's folder, where the game data lies"),
        ("Helm.DeviceIdentity", "file", null, "the device's secret file in the user's configuration folder, read or made only when DeviceIdentity.Secret is first read, which no code a script reaches does"),
        ("Helm.DeviceIdentity", "environment", null, "the machine's and the user's names, hashed into the device's public identifier, and the user's configuration folder"),
        ("Framework.AppVersion", "environment", null, "the machine's name in the device information of the debug window"),
        ("Framework.Device.PlatformHelper", "environment", null, "the machine's name as the device's name"),
        ("Helm.SystemReachability", "network System.Net.NetworkInformation", null, "lists the network interfaces to tell whether the device is online; sends nothing"),
        ("Helm.WebRequest", "network", null, "the one transport: addresses come from the game's settings and content; a script's picture must come from one of the ScriptPictureHosts, checked before any request"),
        ("Helm.WebRequest", "file", null, "a \"file:///\" address of the game's own streaming assets; a script's picture address must be http or https"),
    ];

    // Where the developer tools read a secret to hand it to the peer it is for.
    public static readonly (string reader, string field, string reason)[] SecretUses =
    [
        ("Framework.DebugHelpers.OnlinePrototypeHelper", "Framework.SystemConfiguration.DevelopmentStoreToken", "the debug functions' window fetches and saves their one list through the development store, whose token goes into the request's authorization header; the script neither sees it nor picks the command"),
    ];

    // The checks that keep a path from outside inside its folder.
    public static readonly string[] PathChecks =
    [
        "Helm.RelativePaths.StaysInside", "Framework.DataFolderPath.IsInside", "Framework.FileCache.TryResolve",
        "Framework.FileCache.Resolve",
    ];

    // Members a script may call (by the start of their name) that take a path naming no file, or that hand it to a
    // lookup that checks it further down than the audit follows.
    public static readonly (string member, string reason)[] ReviewedPaths =
    [
        ("Framework.UI.UIManager.LoadVLW", "a window file's asset name, looked up through the asset manager, which looks up on the disk only names that stay inside their folder"),
        ("Framework.Localization.LocalizationProviderOptimized.LoadLocalizationFile", "a localisation file's asset name, looked up through the asset manager as above"),
        ("Framework.ContainerHelper.", "a path of keys inside a data tree"),
        ("Framework.HelmHelper.FindChild", "a path of scene objects"),
        ("Helm.Transform.Find", "a path of scene objects"),
        ("Helm.SceneObject.Find", "a path of scene objects"),
        ("Framework.UI.UIUtils.FindChildByPath", "a path of window elements"),
        ("Behaviors.QuickNavigation.HandlePath", "a path of the game's screens to navigate to"),
        ("Helm.Blueprints.", "a name in the blueprint registry"),
        ("Framework.VelmWin.UIParticle..ctor", "a particle blueprint's name in the blueprint registry"),
        ("Helm.ContentBundle.Contains", "a name among a loaded bundle's entries"),
        ("Framework.LocalNotifications.LocalNotificationEvent.SetDeepLink", "the deep link a notification opens the game at"),
        ("Framework.SocialManagement.", "a social network's request path (no social network is built in: nothing is sent) or a word list's text"),
        ("Framework.ResourcesValidatorAttribute..ctor", "an attribute's resource prefix"),
        ("Framework.SceneManagement.LoadingSceneAttribute..ctor", "an attribute's asset name"),
        ("Framework.Device.NativeFileManager.ExcludeFromCloudBackup", "does nothing on this platform"),
        ("Framework.Localization.LocalizationProviderGameManager.AddDataFile", "does nothing on this platform"),
        ("Framework.VelmWin.VLWWindowManager.", "the name of the file a window came from, kept as a label"),
        ("Framework.VelmWin.UIParticleManager.", "a particle blueprint's name in the blueprint registry"),
        ("Framework.UI.UIUtils.", "a particle blueprint's name in the blueprint registry, or a window element's asset name loaded through the asset manager, which looks up on the disk only names that stay inside their folder"),
        ("Framework.VelmWin.BlueprintCacheManager.Initialize", "a prefix of blueprint names in the blueprint registry"),
        ("Framework.VelmWin.VLWLabel.Change", "a font among the assets already loaded"),
        ("Game.Match.KitMaterial.SetTexture", "a texture's resource name, kept for the kit's renderer"),
    ];

    /// <summary>
    /// The result has two levels of null, and the tests use both. A null result means no entry
    /// covers the call, and the audit reports it with its route. A result whose guard is null means
    /// the call is reviewed and depends on no check. A result with a guard, such as
    /// "Helm.RelativePaths.StaysInside" for a file call in Helm.Resources, passes only while the
    /// calling method itself calls that check, because the test asks CallsDirectly about the caller
    /// and not about methods further down.
    /// </summary>
    public static (string caller, string sink, string? guard, string reason)? SinkFor(MethodBase caller, string sink)
    {
        // Table order decides when two entries cover the same call, since the first match ends the
        // search. Only that entry's guard is then enforced, so a broad entry without a guard
        // placed above a narrow one with a guard would switch the narrow one's check off. When
        // adding an entry ending in "*", look for guarded entries of the same kind of call below
        // it.
        foreach (var entry in Sinks)
        {
            // The caller alone is not enough, as one class can have several entries.
            // Framework.FileCache has two of the kind "file": a call to
            // System.IO.File.ReadAllBytes passes over no earlier entry for that class and takes
            // the one guarded by TryResolve, while System.IO.Directory.CreateDirectory fails that
            // entry's sink prefix and goes on to the next, which has no guard.
            if (Matches(entry, caller, sink))
            {
                // The whole entry is returned rather than a yes or no, because the test for
                // unguarded calls reads its guard, both to look for the call and to name the
                // missing check in the failure message.
                return entry;
            }
        }

        // Reaching the end makes the audit fail closed: a new kind of call, or a known call moved
        // to a class that is not listed, turns up as unreviewed until an entry with a reason is
        // added.
        return null;
    }

    /// <summary>
    /// Tests one entry against one call. It is separate from SinkFor because the test for stale
    /// entries starts from the other side: it takes each entry and asks whether any reached call
    /// matches it, whatever the table order. An entry hidden behind an earlier, broader one
    /// therefore still counts as in use there, although SinkFor would not return it.
    /// </summary>
    public static bool Matches((string caller, string sink, string? guard, string reason) entry, MethodBase caller, string sink)
    {
        // Lambdas and iterator bodies live in nested classes the compiler makes, so the raw class
        // name would miss the entry. TypeOf cuts that last part off:
        // "Helm.WebRequest+<ReadFile>d__5" becomes "Helm.WebRequest". A nested class written in
        // the source keeps its name, which is why "Framework.TechSupportHelper+AttachmentFile" is
        // listed in full.
        var type = TypeOf(caller);
        // With a final "*", the star is dropped and the rest is a case-sensitive prefix:
        // "Framework.SaveManagement.*" becomes "Framework.SaveManagement." and covers
        // "Framework.SaveManagement.DiskSync". The dot before the star confines it to the
        // namespace; "Framework.PlainRecordReader*" has none, so it covers the class, its nested
        // classes and any other class whose name starts that way. Without a star the names must be
        // equal, so an entry for a class does not cover the classes nested in it.
        var callerMatches = entry.caller.EndsWith('*')
            ? type.StartsWith(entry.caller[..^1], StringComparison.Ordinal)
            : type == entry.caller;
        // The sink is a prefix without needing a star, so its length sets how much is allowed:
        // "file" accepts any file call, "network System.Net.NetworkInformation" just the calls
        // whose text goes on from there. The prefix does not stop at the end of a name, so "file
        // System.IO.File.ReadAllBytes" would also accept ReadAllBytesAsync. Both halves must hold,
        // and the guard plays no part here; the test checks it afterwards.
        return callerMatches && sink.StartsWith(entry.sink, StringComparison.Ordinal);
    }

    /// <summary>The class a method's code belongs to, counting the compiler's closures and routines as their outer class's.</summary>
    public static string TypeOf(MethodBase method) =>
        Regex.Replace(method.DeclaringType?.FullName ?? string.Empty, @"\+<[^+]*$|\+<[^>]*>[^+]*$", string.Empty);
}
