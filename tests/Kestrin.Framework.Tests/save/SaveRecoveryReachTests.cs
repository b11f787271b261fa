/*
 * Checks that SaveRecoveryFieldFormat refuses to convert a value through a class name outside what
 * scripts may reach, and still converts through permitted ones. Construction happens outside
 * Assert.Throws, so the refusal has to come from ToString. The path of a real temporary file is
 * the value handed to each refused name, so a member that ran anyway could show as a missing file.
 */
using Framework.SaveManagement;
using Newtonsoft.Json.Linq;

namespace Kestrin.Framework.Tests.save;

/// <summary>A save-recovery field's class name is configuration text: it converts only through what scripts may reach.</summary>
public sealed class SaveRecoveryReachTests : IDisposable
{
    /// <summary>
    /// GetTempFileName creates the file on disk, and xUnit builds a new instance per case, so each
    /// case starts with its own existing file.
    /// </summary>
    private readonly string victim = Path.GetTempFileName();

    public void Dispose() => File.Delete(victim);

    [Theory]
    [InlineData("System.IO.File.Delete", "'System.IO.File.Delete' is not reachable from scripts")]
    [InlineData("System.IO.DirectoryInfo", "'System.IO.DirectoryInfo..ctor' is not reachable from scripts")]
    [InlineData("System.Environment.GetEnvironmentVariable", "'System.Environment.GetEnvironmentVariable' is not reachable from scripts")]
    [InlineData("System.Reflection.Assembly.LoadFrom", "'System.Reflection.Assembly.LoadFrom' is not reachable from scripts")]
    [InlineData("Framework.IOUtils.DeleteFile", "'Framework.IOUtils.DeleteFile' is not reachable from scripts")]
    public void ClassNamesOutsideTheScriptReachAreRefused(string className, string expected)
    {
        var field = new SaveRecoveryFieldFormat("profile.path", new JsonFieldReader(), "Path:", null, className);

        var error = Assert.Throws<InvalidOperationException>(() => field.ToString(JObject.FromObject(new { path = victim })));

        Assert.Equal(expected, error.Message);
        Assert.True(File.Exists(victim));
    }

    [Fact]
    public void ReachableConstructorsAndMethodsStillConvert()
    {
        var source = JObject.FromObject(new { version = "1.2", stamp = 0L });

        Assert.Equal("Version: 1.2", new SaveRecoveryFieldFormat("p.version", new JsonFieldReader(), "Version:", null, "System.Version").ToString(source));
        // FromBinary(0) is the first instant of year 1, which "yyyy" pads to 0001.
        Assert.Equal("At: 0001", new SaveRecoveryFieldFormat("p.stamp", new JsonFieldReader(), "At:", "yyyy", "System.DateTime.FromBinary").ToString(source));
    }
}
