/*
 * Checks that preferences reach the disk on a save or a quit and at no other point tested here,
 * that reading a value as the wrong type gives the default, and that an unreadable file is set
 * aside so the program can go on. The constructor points the data directory at a uniquely named
 * folder, which Dispose removes. Preferences.Reset plays the part of a restart: values held in
 * memory are dropped, and the next lookup comes from the file.
 */
namespace Helm.Tests;

public class PreferencesTests : EngineTest
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "helm-prefs-" + Guid.NewGuid().ToString("N"));

    public PreferencesTests()
    {
        Application.dataDirectoryOverride = folder;
    }

    private string FilePath => Path.Combine(folder, Preferences.FileName);

    [Fact]
    public void ValuesSurviveARestartOnceSaved()
    {
        // The quotes and the accented letter must come through both JSON escaping and text
        // encoding unchanged.
        Preferences.SetString("online.token", "abc \"quoted\" é");
        Preferences.SetInt("profile_wasUploaded", 1);
        Preferences.SetInt("removed", 5);
        Preferences.DeleteKey("removed");
        Preferences.Save();

        Preferences.Reset();

        Assert.Equal("abc \"quoted\" é", Preferences.GetString("online.token"));
        Assert.Equal(1, Preferences.GetInt("profile_wasUploaded"));
        Assert.False(Preferences.HasKey("removed"));
        // A leftover temporary file would mean that the save did not finish by putting it in place
        // of the real one.
        Assert.False(File.Exists(FilePath + ".tmp"));
    }

    [Fact]
    public void QuittingSavesAndUnsavedChangesAreNotWrittenBehindTheCallersBack()
    {
        Preferences.SetString("kept", "yes");
        Player.Quit();
        Preferences.Reset();
        Assert.Equal("yes", Preferences.GetString("kept"));

        Preferences.SetString("unsaved", "no");
        Preferences.Reset();
        Assert.False(Preferences.HasKey("unsaved"));
    }

    [Fact]
    public void ValuesOfTheOtherTypeAnswerTheDefault()
    {
        Preferences.SetString("text", "7");
        Preferences.SetInt("number", 7);
        // The text "7" is not converted to a number: the stored type has to match, or the caller's
        // default comes back.
        Assert.Equal(-1, Preferences.GetInt("text", -1));
        Assert.Equal("none", Preferences.GetString("number", "none"));
        Assert.Equal("fallback", Preferences.GetString("missing", "fallback"));
    }

    /// <summary>
    /// In order: an object left unclosed, an array as the root, a value of a type that is not
    /// stored, a number beyond the range of int and float, and bytes that are not JSON.
    /// </summary>
    [Theory]
    [InlineData("{\"a\": \"b\"")]
    [InlineData("[1, 2]")]
    [InlineData("{\"flag\": true}")]
    [InlineData("{\"big\": 1e40}")]
    [InlineData("\u0000\u0001garbage")]
    public void CorruptFileIsLoggedKeptAsideAndStartsEmpty(string content) => CorruptBytesAreLoggedKeptAsideAndStartEmpty(System.Text.Encoding.UTF8.GetBytes(content));

    /// <summary>
    /// 0xC3 opens a two-byte sequence that 0x28 cannot continue, and 0xFF and 0xFE do not occur in
    /// UTF-8. The first case spoils a value, the second a name.
    /// </summary>
    public static TheoryData<byte[]> NotUtf8 => new()
    {
        new byte[] { (byte)'{', (byte)'"', (byte)'a', (byte)'"', (byte)':', (byte)'"', 0xC3, 0x28, (byte)'"', (byte)'}' },
        new byte[] { (byte)'{', (byte)'"', 0xFF, 0xFE, (byte)'"', (byte)':', (byte)'1', (byte)'}' },
    };

    /// <summary>A text or a name that is not UTF-8 fails only when it is read: the file is kept aside like any other damage.</summary>
    [Theory]
    [MemberData(nameof(NotUtf8))]
    public void CorruptBytesAreLoggedKeptAsideAndStartEmpty(byte[] content)
    {
        Log.Expect("could not be read");
        Directory.CreateDirectory(folder);
        File.WriteAllBytes(FilePath, content);

        // This lookup triggers the load, so the file has to be written before it.
        Assert.False(Preferences.HasKey("a"));

        Assert.Contains(Log.Lines, line => line.Type == LogType.Error && line.Text.Contains("could not be read"));
        var copies = Directory.GetFiles(folder, "preferences.corrupt-*.json");
        Assert.Equal(content, File.ReadAllBytes(Assert.Single(copies)));

        Preferences.SetString("fresh", "start");
        Preferences.Save();
        Preferences.Reset();
        Assert.Equal("start", Preferences.GetString("fresh"));
    }

    public override void Dispose()
    {
        // A test that saves nothing may leave no folder, and deleting a missing one throws.
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, true);
        }

        base.Dispose();
    }
}
