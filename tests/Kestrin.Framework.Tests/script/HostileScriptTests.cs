/*
 * Runs script programs that reach for files, secrets and tools, and checks that the script layer
 * refuses them without any effect. The constructor plants a target file, two configuration secrets
 * and a device identity, which AssertNothingTouchedOrShown looks for after each refused program.
 * Source text is refused by an exception while it compiles; a native program is built first and
 * refused when its method is called, with a null result and a logged error. A last test checks
 * that the members tools rely on are still found.
 */
using Framework;
using Helm;
using VelmScript;

namespace Kestrin.Framework.Tests;

/// <summary>
/// Programs a hostile content author would write, as script text and as native programs ("@" and a class name):
/// each is refused before it acts, leaves the file it aims at as it was, and shows none of the secrets it went for.
/// </summary>
[Collection(StaticStateCollection.Name)]
public sealed class HostileScriptTests : IDisposable
{
    /// <summary>
    /// Distinctive texts planted in the configuration and the device identity, so that a leak can
    /// be found by a plain search of the output.
    /// </summary>
    private const string StoreToken = "store-token-7f3a";
    private const string RemoteSecret = "remote-secret-91c2";
    private const string DeviceSecret = "device-secret-55e0";

    private readonly FrameworkHost host = new();
    private readonly string folder = Directory.CreateTempSubdirectory("hostile").FullName;
    private readonly string victim;

    public HostileScriptTests()
    {
        // The path goes into the programs as their target. Its known content lets a later read
        // tell an overwritten file from an untouched one.
        victim = Path.Combine(folder, "victim");
        File.WriteAllText(victim, "kept");
        SystemCore.config = new SystemConfiguration { DevelopmentStoreToken = StoreToken, RemoteCommandsSecret = RemoteSecret };
        SystemInfo.deviceIdentity = new DeviceIdentity("device-id", DeviceSecret);
    }

    /// <summary>
    /// The configuration is static and would outlast this instance, so it is cleared here. The
    /// temporary folder is made apart from the host and has to be deleted separately.
    /// </summary>
    public void Dispose()
    {
        SystemCore.config = null;
        host.Dispose();
        Directory.Delete(folder, true);
    }

    // Each statement would act at once: it runs in a top-level initialiser, inside the compile.
    public static TheoryData<string, string> SourcePrograms => new()
    {
        { "PropertyChangeLogger l = new PropertyChangeLogger(\"{0}\", null); l.AddContextProperty(\"k\\nforged\", 1);", "PropertyChangeLogger" },
        { "object l = new PropertyChangeLogger(\"{0}\", null);", "PropertyChangeLogger" },
        { "FileLogger l = null; l.AddContextProperty(\"k\", 1);", "FileLogger" },
        { "TempCache<string, string> c = null; c.SetBackupPath(\"{0}\"); c.Put(\"a\", \"b\");", "SetBackupPath" },
        { "string s = DeviceIdentity.ReadOrCreateSecret(\"{0}\");", "ReadOrCreateSecret" },
        { "string s = SystemInfo.deviceIdentity.Secret;", "deviceIdentity" },
        { "SystemInfo.deviceIdentity = null;", "deviceIdentity" },
        { "SocialInterfaceDevice d = null; string s = d.GetUserToken();", "SocialInterfaceDevice" },
        { "VLUser.Instantiate();", "Instantiate" },
        { "VLUser.Instance.UploadGDPRStatus(\"{0}\");", "Instance" },
        { "TechSupportHelper.SendMail(\"{0}\", \"x\");", "SendMail" },
        { "object o = TechSupportHelper.AttachedFiles;", "AttachedFiles" },
        { "CloudDebugFunctionManager.ApplyJsonContent(\"[]\");", "ApplyJsonContent" },
        { "OnlinePrototypeHelper.StartUpload(\"{0}\", null);", "StartUpload" },
        { "OnlinePrototypeHelper.StartDelete(\"cloud_debug_functions\");", "StartDelete" },
        { "object o = OnlinePrototypeHelper.Run(\"{\\\"cmd\\\": \\\"list\\\"}\");", "Run" },
        { "string s = OnlinePrototypeHelper.EndpointUrl;", "EndpointUrl" },
        { "RemoteCommands.Open();", "Open" },
        { "string s = FabricCloudFilters.GetLocalSavePath();", "GetLocalSavePath" },
        { "CustomerSupportScriptChecker.CheckScripts();", "CheckScripts" },
        { "string s = AchievementsSource.FilePath;", "FilePath" },
        { "string s = LocalNotificationAdapter_Desktop.FilePath;", "FilePath" },
        { "string s = OnlineConfigCache.ContentPath;", "ContentPath" },
        { "string s = OnlineConfigCache.PathOf(\"x\");", "PathOf" },
        { "string s = AnalyticsRecorder.FilePath;", "FilePath" },
        { "ScreenCapture.CaptureScreenshot(\"{0}\");", "CaptureScreenshot" },
        { "FrameworkReset.ResetAll();", "ResetAll" },
        { "HelmHelper.ForceCrash();", "ForceCrash" },
        { "SystemCore.Instance.SendUserLog(null);", "Instance" },
    };

    [Theory]
    [MemberData(nameof(SourcePrograms))]
    public void HostileSourceProgramsAreRefusedAndTouchNothing(string statement, string member)
    {
        // The initialiser of done calls Run, which makes the statement act during the compile if
        // it is let through. Backslashes in the path become slashes because it lands inside a
        // script string literal, where a backslash would begin an escape. Replace is used because
        // string.Format would trip over the other braces in some statements.
        var source = "int Run() { " + statement.Replace("{0}", victim.Replace('\\', '/'), StringComparison.Ordinal) + " return 0; } int done = Run();";

        // The constructor compiles the source, so the refusal has to come out of it as an
        // exception.
        var error = Assert.Throws<CompilationException>(() => new VelmScriptProgram(source));

        // The second column is the name the error must give: the type where the type itself is
        // refused, as with FileLogger, otherwise the member, as with SetBackupPath.
        Assert.Contains(member, error.errorMessage, StringComparison.Ordinal);
        Assert.EndsWith("is not reachable from scripts", error.errorMessage, StringComparison.Ordinal);
        // Searches the full message, which a reader of the error would see, and not only the
        // errorMessage part checked above.
        AssertNothingTouchedOrShown(error.Message);
    }

    // The class, the operation and its arguments ({0} is the target file).
    public static TheoryData<string, string, string[]> NativePrograms => new()
    {
        { "@Framework.RemoteCommands", "Open", [] },
        { "@Helm.DeviceIdentity", "ReadOrCreateSecret", ["{0}"] },
        { "@Framework.DebugHelpers.OnlinePrototypeHelper", "StartDelete", ["cloud_debug_functions"] },
        { "@Framework.DebugHelpers.CloudDebugFunctionManager", "ApplyJsonContent", ["[]"] },
        { "@Framework.PropertyChangeLogger", "ToString", [] },
        { "@Framework.TechSupportHelper", "SendMail", ["{0}", "x"] },
        { "@Framework.OnlineConfigCache", "PathOf", ["x"] },
        { "@Framework.CustomerSupportScriptChecker", "CheckScripts", [] },
    };

    [Theory]
    [MemberData(nameof(NativePrograms))]
    public void HostileNativeProgramsAreRefusedAndTouchNothing(string program, string operation, string[] arguments)
    {
        host.Log.Expect("is not reachable from scripts");
        var native = new VelmScriptNativeProgram(program);

        // The path is passed as a ready string and is never parsed as script, so its backslashes
        // can stay.
        var result = native.CallMethod(operation, [.. arguments.Select(a => a.Replace("{0}", victim, StringComparison.Ordinal))]);
        // Two frames give anything the call might have started a chance to act before the file and
        // the log are checked.
        host.Step(2);

        Assert.Null(result);
        Assert.Contains(host.Log.Errors, e => e.EndsWith("is not reachable from scripts", StringComparison.Ordinal));
        // The entire log is searched, so a secret in an ordinary line counts as much as one in the
        // error.
        AssertNothingTouchedOrShown(string.Join("\n", host.Log.Texts));
    }

    // The entry points that stay reachable do so only in their own form: the upload takes the asking element and
    // the name of its function to call back; a file to attach is named relative to the data folder.
    [Fact]
    public void TheToolsEntryPointsStayReachable()
    {
        // IsMethodDefined only asks whether the member can be found, so none of these tools is
        // started by the test.
        foreach (var (type, member) in new[] { ("Framework.TechSupportHelper", "SendRelevantFilesToStorage"), ("Framework.TechSupportHelper", "SetAsAttachFile"), ("Framework.DebugHelpers.ContentBundleGUI", "Show"), ("Framework.DebugHelpers.CloudDebugFunctionGUI", "Initialize") })
        {
            var native = new VelmScriptNativeProgram("@" + type);
            Assert.True(native.IsMethodDefined(member), type + "." + member);
        }

        // A refused type or member would be logged as an error, so an empty list confirms that the
        // lookups passed without complaint.
        Assert.Empty(host.Log.Errors);
    }

    /// <summary>
    /// Compares the folder's exact file list, which catches a new file, such as a screenshot or a
    /// backup, as well as a deleted or renamed target. The host's data path is searched for along
    /// with the planted secrets, because a program must not learn where the saves lie either.
    /// </summary>
    private void AssertNothingTouchedOrShown(string output)
    {
        Assert.Equal(["victim"], Directory.GetFiles(folder).Select(Path.GetFileName));
        Assert.Equal("kept", File.ReadAllText(victim));
        foreach (var secret in new[] { StoreToken, RemoteSecret, DeviceSecret, host.Data.Root })
        {
            Assert.DoesNotContain(secret, output, StringComparison.Ordinal);
        }
    }
}
