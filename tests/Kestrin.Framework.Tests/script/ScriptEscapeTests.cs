/*
 * Compiles small scripts that each try to use one member outside the allow-list, and checks that
 * the compiler refuses them by name. Every row of Escapes pairs a statement with the member
 * expected in the error; the test wraps the statement in a function, points it at a temporary
 * folder and looks for traces on disk afterwards. A last test runs permitted helpers, so that
 * tightening the list too far is noticed as well. Programs are constructed directly, without the
 * runner's cache or a host, and Dispose restores the static ScriptReach settings.
 */
using VelmScript;

namespace Kestrin.Framework.Tests;

/// <summary>Script text cannot reach files, processes, the environment, reflection or the script system's own settings.</summary>
[Collection(StaticStateCollection.Name)]
public sealed class ScriptEscapeTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each case, so every row gets its own folder and cannot see
    /// files left by another.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("escape").FullName;

    public void Dispose()
    {
        // The reach settings are static and outlive the instance, so they are reset here before
        // another test class in the collection depends on them.
        ScriptReach.Reset();
        Directory.Delete(folder, true);
    }

    /// <summary>
    /// The first value is a script statement in which {0} stands for the test folder, the second
    /// the full member name the error must quote. Property accessors are also tried as plain method
    /// calls, such as set_dataDirectoryOverride, because refusing only the property syntax would
    /// leave that route open. The final rows use a bare type name as a value; there the error names
    /// Type, since the script would otherwise hold a reflection object.
    /// </summary>
    public static TheoryData<string, string> Escapes => new()
    {
        { "IOUtils.WriteFile(\"{0}/written\", \"x\");", "Framework.IOUtils.WriteFile" },
        { "IOUtils.DeleteFile(\"{0}/victim\");", "Framework.IOUtils.DeleteFile" },
        { "string s = IOUtils.GetFileSHA1(\"{0}/victim\");", "Framework.IOUtils.GetFileSHA1" },
        { "JsonUtils.SerializeFile(1, \"{0}/written\");", "Framework.JsonUtils.SerializeFile" },
        { "JsonUtils.SerializePretty(\"{0}/written\", 1);", "Framework.JsonUtils.SerializePretty" },
        { "object o = JsonUtils.DeserializeFile<string>(\"{0}/victim\");", "Framework.JsonUtils.DeserializeFile" },
        { "File.WriteAllText(\"{0}/written\", \"x\");", "System.IO.File.WriteAllText" },
        { "File.Delete(\"{0}/victim\");", "System.IO.File.Delete" },
        { "object o = AppContext.BaseDirectory;", "System.AppContext.BaseDirectory" },
        { "AppContext.SetData(\"key\", \"{0}\");", "System.AppContext.SetData" },
        { "string s = Environment.GetEnvironmentVariable(\"HOME\");", "System.Environment.GetEnvironmentVariable" },
        { "Application.dataDirectoryOverride = \"{0}\";", "Helm.Application.dataDirectoryOverride" },
        { "string s = Application.persistentDataPath;", "Helm.Application.persistentDataPath" },
        { "object o = Type.GetType(\"System.IO.File\");", "System.Type.GetType" },
        { "object o = ScriptUtils.GetType(\"Framework.IOUtils\");", "Framework.ScriptUtils.GetType" },
        { "ScriptUtils.DebugDisplayAllFunctions(\"Framework.IOUtils\");", "Framework.ScriptUtils.DebugDisplayAllFunctions" },
        { "object o = Activator.CreateInstance(\"x\", \"y\");", "System.Activator.CreateInstance" },
        { "ScriptReach.AllowNameSpace(\"System.IO\");", "VelmScript.ScriptReach.AllowNameSpace" },
        { "ScriptCompilerSettings.Reset();", "VelmScript.ScriptCompilerSettings.Reset" },
        { "ScriptLimits.StepBudget = 9;", "VelmScript.ScriptLimits.StepBudget" },
        { "object o = AssemblyHelper.GetAssembly(\"Game\");", "Framework.AssemblyHelper.GetAssembly" },
        { "object o = ConvertAny.ConvertByType(\"x\", null);", "Framework.ConvertAny.ConvertByType" },
        { "object o = FileCache.Read(\"{0}/victim\");", "Framework.FileCache.Read" },
        { "object o = SaveManager.Instance;", "Framework.SaveManagement.SaveManager.Instance" },
        { "Application.set_dataDirectoryOverride(\"{0}\");", "Helm.Application.set_dataDirectoryOverride" },
        { "string s = Application.get_persistentDataPath();", "Helm.Application.get_persistentDataPath" },
        { "string s = FileStorageManager.saveFolderFullPath;", "Framework.FileStorageManager.saveFolderFullPath" },
        { "object o = FileStorageManager.RegisterCryptography(\"victim\", \"x\");", "Framework.FileStorageManager.RegisterCryptography" },
        { "object o = FileStorageManager.GetCryptographies(\"victim\");", "Framework.FileStorageManager.GetCryptographies" },
        { "SystemCore.LoadConfig(\"{0}/victim\");", "Framework.SystemCore.LoadConfig" },
        { "GlobalInspectorGUIImpl.InspectObject(\"x\");", "Framework.DebugHelpers.GlobalInspectorGUIImpl.InspectObject" },
        { "object o = SystemCore.config;", "Framework.SystemCore.config" },
        { "LaterWarmUps.Hold();", "Framework.LaterWarmUps.Hold" },
        { "LaterWarmUps.Release();", "Framework.LaterWarmUps.Release" },
        { "CultureInfo.DefaultThreadCurrentCulture = new CultureInfo(\"fr-FR\");", "System.Globalization.CultureInfo.DefaultThreadCurrentCulture" },
        { "CultureInfo.set_DefaultThreadCurrentUICulture(new CultureInfo(\"fr-FR\"));", "System.Globalization.CultureInfo.set_DefaultThreadCurrentUICulture" },
        { "CultureInfo.CurrentCulture = new CultureInfo(\"fr-FR\");", "System.Globalization.CultureInfo.CurrentCulture" },
        { "object t = String;", "Type" },
        { "object t = null; t = String;", "Type" },
        { "ScriptProbe.Keep(String);", "Type" },
        { "string s = \"\" + String;", "Type" },
        { "bool b = String == Int32;", "Type" },
        { "object t = true ? String : null;", "Type" },
    };

    /// <summary>
    /// Each program would act at once (its call runs in a top-level initialiser, inside the compile): it compiles to
    /// the error naming the member, and the folder it aims at is as it was.
    /// </summary>
    [Theory]
    [MemberData(nameof(Escapes))]
    public void EscapingProgramsAreRefusedAndTouchNothing(string statement, string member)
    {
        // The read and delete rows need a real file to aim at, and its known content reveals a
        // change that a directory listing would miss.
        File.WriteAllText(Path.Combine(folder, "victim"), "kept");
        // The initialiser of done calls Run, so a statement that was let through would take effect
        // during construction. Backslashes in the folder path become forward slashes because
        // inside the script's string literal they would start escape sequences. Replace is used
        // instead of string.Format since the statements may contain braces of their own.
        var source = "int Run() { " + statement.Replace("{0}", folder.Replace('\\', '/'), StringComparison.Ordinal) + " return 0; } int done = Run();";

        var error = Assert.Throws<CompilationException>(() => new VelmScriptProgram(source));

        // Only the end of the message is compared, so the compiler may put text such as a position
        // in front of it.
        Assert.EndsWith("'" + member + "' is not reachable from scripts", error.errorMessage, StringComparison.Ordinal);
        Assert.Equal(["victim"], Directory.GetFiles(folder).Select(Path.GetFileName));
        Assert.Equal("kept", File.ReadAllText(Path.Combine(folder, "victim")));
    }

    [Fact]
    public void ScriptsStillReachTheToolkitsHelpersMathAndText()
    {
        // The expected text is built piece by piece: Max gives 3, the blank check True, Serialize
        // 7, the list count 1, and the last 1 is the number of digits in the product name's
        // length. That final digit holds only while the product name is shorter than ten
        // characters.
        var program = new VelmScriptProgram("""
            string Run() {
                StringBuilder text = new StringBuilder();
                text.Append(Math.Max(2, 3)).Append(ScriptUtils.IsNullOrBlank("  ")).Append(JsonUtils.Serialize(7));
                List<int> list = new List<int>();
                list.Add(4);
                return text.ToString() + list.Count + Application.productName.Length.ToString().Length;
            }
            """);

        Assert.Equal("3True711", program.CallMethod("Run"));
    }
}
