/*
 * Runs the support script checker over a folder and reads its findings from the host's log, since
 * the check returns nothing. The folder is either the shipped one or a fresh one filled from the
 * test data, and it must be set in the system configuration before the check runs. A second test
 * points the configuration at a folder that does not exist.
 */
using Framework;

namespace Game.Tests.support;

[Collection("broker")]
public sealed class SupportScriptCheckTests
{
    /// <summary>
    /// Files are separated by '|', and a name ends at its first '=', so a text may itself hold '='
    /// but not '|'. Other_Broken.txt is as broken as its neighbour but lacks the prefix, so it is
    /// not expected in the report.
    /// </summary>
    public static TheoryData<string, string[]> Folders => new()
    {
        // files written into a fresh folder (name, text; none: the shipped scripts), the scripts reported
        { "shipped", [] },
        { "Kestrin_Amount.txt=int total = %AMOUNT% + 1;|Kestrin_Broken.txt=int total = ;|Other_Broken.txt=int total = ;", ["Kestrin_Broken.txt"] },

        // files that close the entry function early: what they add at the top level never runs, and each is reported
        {
            "Kestrin_Initialiser.txt=} int Mark() { Preferences.SetString(\"support\", \"ran\"); return 1; } int marked = Mark(); void rest() {"
            + "|Kestrin_Second.txt=} void rest() {|Kestrin_Block.txt=} { int x = 1; } void rest() {|Kestrin_Again.txt=} void runScript() {",
            ["Kestrin_Again.txt", "Kestrin_Block.txt", "Kestrin_Initialiser.txt", "Kestrin_Second.txt"]
        },
    };

    [Theory]
    [MemberData(nameof(Folders))]
    public void EverySupportScriptWithThePrefixCompilesOrIsReportedWithItsPath(string files, string[] reported)
    {
        using var host = new FrameworkHost();
        host.Log.Expect("scriptPath: ");
        var folder = Path.Combine(AppContext.BaseDirectory, "SupportScripts");
        if (files != "shipped")
        {
            folder = host.Data.PathOf("support");
            Directory.CreateDirectory(folder);
            foreach (var file in files.Split('|'))
            {
                var (name, text) = (file[..file.IndexOf('=')], file[(file.IndexOf('=') + 1)..]);
                File.WriteAllText(Path.Combine(folder, name), text);
            }
        }

        SystemCore.config = new SystemConfiguration { SupportScriptFolder = folder };
        // Without a matching file the check would pass with nothing examined.
        Assert.NotEmpty(Directory.GetFiles(folder, "Kestrin*"));

        CustomerSupportScriptChecker.CheckScripts();

        var failures = host.Log.Errors.Where(line => line.Contains("scriptPath: ", StringComparison.Ordinal)).ToList();
        // The initialiser script would store "ran" here if its code were executed.
        Assert.Equal("", Helm.Preferences.GetString("support"));
        // The counts are compared first because Zip stops at the shorter list. The pairs then
        // match by position, so the expected names must stand in the order they are logged.
        Assert.Equal(reported.Length, failures.Count);
        Assert.All(reported.Zip(failures), pair => Assert.Contains("scriptPath: " + folder.Replace('\\', '/') + "/" + pair.First, pair.Second, StringComparison.Ordinal));
    }

    [Fact]
    public void AMissingFolderIsLoggedAndEndsTheCheck()
    {
        using var host = new FrameworkHost();
        host.Log.Expect("DirectoryNotFoundException");
        SystemCore.config = new SystemConfiguration { SupportScriptFolder = host.Data.PathOf("nowhere") };

        CustomerSupportScriptChecker.CheckScripts();

        Assert.Single(host.Log.Errors);
    }
}
