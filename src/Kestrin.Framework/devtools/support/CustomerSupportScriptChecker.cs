using Helm;
using VelmScript;

namespace Framework;

/// <summary>
/// A development check, run by hand: every customer-support script of the support folder whose name begins with the
/// application's prefix must compile in the script language, as the body of an entry function and with the amount
/// placeholder set to 0. The file must stay inside that function: a file that closes it early or adds anything beside
/// it fails as a compile error, raised before any of its text runs. Each script that does not compile is logged with
/// its path; the check never stops on one.
/// </summary>
public static class CustomerSupportScriptChecker
{
    public const string LogId = "CustomerSupportScriptChecker";
    public const string AmountPlaceholder = "%AMOUNT%";

    /// <summary>The folder when the setting is empty: the repository's tools/SupportScripts seen from the desktop build's output folder.</summary>
    public const string DefaultScriptFolder = "../../../../../tools/SupportScripts";

    public const string DefaultScriptPrefix = "Kestrin";

    private const string EntryFunctionName = "runScript";
    private const string EntryFunction = "void " + EntryFunctionName + "()";

    /// <summary>The support folder as an absolute path with forward slashes.</summary>
    public static string ScriptFolder
    {
        get
        {
            var relative = SystemCore.config?.SupportScriptFolder;
            var full = Path.GetFullPath(Path.Combine(Application.dataPath, string.IsNullOrEmpty(relative) ? DefaultScriptFolder : relative));
            return full.Replace('\\', '/').Replace("//", "/", StringComparison.Ordinal);
        }
    }

    public static string ScriptPrefix => SystemCore.config?.SupportScriptPrefix is { Length: > 0 } prefix ? prefix : DefaultScriptPrefix;

    /// <summary>Compiles every support script and logs those that fail; a folder or file that cannot be read stops the check with the error logged.</summary>
    public static void CheckScripts()
    {
        try
        {
            var prefix = ScriptPrefix;
            var files = Directory.GetFiles(ScriptFolder);
            Array.Sort(files, StringComparer.Ordinal);
            foreach (var path in files)
            {
                if (!Path.GetFileName(path).StartsWith(prefix, StringComparison.Ordinal))
                {
                    continue;
                }

                var text = File.ReadAllText(path).Replace(AmountPlaceholder, "0", StringComparison.Ordinal);
                try
                {
                    _ = VelmScriptProgram.CompileFunctionsOnly(EntryFunction + " {" + text + "}", path, EntryFunctionName);
                }
                catch (Exception e) when (e is not IOException and not UnauthorizedAccessException)
                {
                    Log.ExceptionCategory(LogId, e, "scriptPath: " + path);
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.ExceptionCategory(LogId, e, null);
        }
    }
}
