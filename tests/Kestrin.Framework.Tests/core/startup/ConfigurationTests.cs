/*
 * Writes a configuration file into the streaming assets folder, loads it with
 * SystemCore.LoadConfig and checks the resulting SystemCore.config together with what was logged.
 * One group of tests covers reading: members, defaults, broken files and empty list entries. The
 * other follows values to where they are used, in the save manager and the script limits. For the
 * save manager the order is load, make the updater, then run the initialize task.
 */
using System.Numerics;
using Framework;
using Framework.SaveManagement;

namespace Kestrin.Framework.Tests.Core.Startup;

[Collection(StaticStateCollection.Name)]
public sealed class ConfigurationTests : CoreTestBase
{
    /// <summary>
    /// A marker put where keys belong, so that a search for it in logs and texts shows whether a
    /// key was written out.
    /// </summary>
    private const string Secret = "do-not-log-4711";

    [Fact]
    public void MembersOfTheFileAreReadAndMissingOnesKeepTheirDefaults()
    {
        // The sample mixes plain values, lists and nested objects with a member the configuration
        // does not have; the unknown one is passed over without an error.
        Data.WriteText("StreamingAssets/kestrinHelm.conf", """
            {
              "amplitudeId": "amp", "adjustSecretInfo2": 42, "UIBlueprintDirectory": "Windows",
              "CompilerExcludedAssemblies": ["A"],
              "VldBindings": [{ "StorageClass": "Framework.Localization.LocalizationProviderGameManager", "Files": ["loc.vld"] }],
              "LogConfig": [{ "Id": "Save", "Name": "Saves", "Color": "green" }],
              "SaveParameters": { "OnlineStorages": [{ "OnlineProvider": 3, "Enable": true, "SaveFrequency": 1, "FrequencyValue": 2.5 }] },
              "SavePassPhraseComplements": ["abcdefghij"],
              "notAMember": 1
            }
            """);

        SystemCore.LoadConfig("kestrinHelm.conf");

        var config = SystemCore.config!;
        Assert.Equal("amp", config.amplitudeId);
        Assert.Equal(42, config.adjustSecretInfo2);
        // The file does not give the layout size, so this is the default.
        Assert.Equal(new Vector2(1024f, 760f), config.UIProjectScreenSize);
        Assert.Equal("Windows", config.UIBlueprintDirectory);
        Assert.Equal(["A"], config.CompilerExcludedAssemblies!);
        Assert.Equal(["loc.vld"], config.VldBindings![0].Files!);
        // The entry in the file has no Enabled member, so true is the default of the entry itself.
        Assert.True(config.LogConfig![0].Enabled);
        // Enums are read from their numbers: 3 gives GCloud here and 1 gives Seconds below.
        Assert.Equal(OnlineStorageProvider.GCloud, config.SaveParameters!.OnlineStorages![0].OnlineProvider);
        Assert.Equal(SaveFrequency.Seconds, config.SaveParameters.OnlineStorages[0].SaveFrequency);
        Assert.Equal(["abcdefghij"], config.SavePassPhraseComplements!);
        Assert.Null(config.adjustId);
        Assert.Empty(Log.Errors);
    }

    [Fact]
    public void TheLayoutSizeIsReadAsAnObjectOfXAndY()
    {
        Data.WriteText("StreamingAssets/kestrinHelm.conf", """{ "UIProjectScreenSize": { "x": 1920, "y": 1080 } }""");

        SystemCore.LoadConfig("kestrinHelm.conf");

        Assert.Equal(new Vector2(1920f, 1080f), SystemCore.config!.UIProjectScreenSize);
    }

    /// <summary>
    /// In order: no file, text that breaks off, a string where another kind is needed, a bare null,
    /// and a list in place of an object. The expected text is only a part of the single error.
    /// </summary>
    [Theory]
    [InlineData(null, "Could not load streaming asset kestrinHelm.conf")]
    [InlineData("{ \"adjustId\": \"" + Secret + "\", ", "kestrinHelm.conf")]
    [InlineData("{ \"adjustSecretId\": \"" + Secret + "\" }", "wrong kind at 'adjustSecretId'")]
    [InlineData("null", "is empty")]
    [InlineData("[1, 2]", "wrong kind")]
    public void AMissingOrBrokenFileIsALoggedErrorAndTheDefaults(string? text, string expected)
    {
        Log.Expect("the default configuration is used");
        if (text is not null)
        {
            Data.WriteText("StreamingAssets/kestrinHelm.conf", text);
        }

        SystemCore.LoadConfig("kestrinHelm.conf");

        Assert.NotNull(SystemCore.config);
        Assert.Equal(new Vector2(1024f, 760f), SystemCore.config.UIProjectScreenSize);
        var error = Assert.Single(Log.Errors);
        Assert.Contains(expected, error);
        // The marker stands in the very text that failed to load, so an error quoting its input
        // would show it. The search covers all logged texts, not just the errors.
        Assert.DoesNotContain(Secret, string.Join("\n", Texts));
    }

    /// <summary>
    /// Each row pairs one usable entry with one empty one. An entry whose Id is null counts as
    /// empty too, although it has a Name.
    /// </summary>
    [Theory]
    [InlineData("VldBindings", """{ "VldBindings": [null, { "StorageClass": "A", "Files": [] }] }""")]
    [InlineData("LogConfig", """{ "LogConfig": [{ "Id": "A", "Name": "A", "Color": "red" }, null] }""")]
    [InlineData("LogConfig", """{ "LogConfig": [{ "Id": "A", "Name": "A", "Color": "red" }, { "Id": null, "Name": "B" }] }""")]
    [InlineData("SaveRecovery", """{ "SaveParameters": { "SaveRecovery": [null, { "Path": "A" }] } }""")]
    [InlineData("OnlineStorages", """{ "SaveParameters": { "OnlineStorages": [{ "Enable": true }, null] } }""")]
    public void AnEmptyEntryOfAListIsSkippedWithAnErrorNamingTheList(string list, string text)
    {
        Log.Expect("; they are skipped");
        Data.WriteText("StreamingAssets/kestrinHelm.conf", text);

        SystemCore.LoadConfig("kestrinHelm.conf");

        var config = SystemCore.config!;
        // The lists have different element types; the non-generic IList lets one assertion serve
        // them all.
        System.Collections.IList entries = list switch
        {
            "VldBindings" => config.VldBindings!,
            "LogConfig" => config.LogConfig!,
            "SaveRecovery" => config.SaveParameters!.SaveRecovery!,
            _ => config.SaveParameters!.OnlineStorages!,
        };
        Assert.NotNull(Assert.Single(entries));
        Assert.Contains(list, Assert.Single(Log.Errors), StringComparison.Ordinal);
    }

    /// <summary>
    /// The first row breaks off after a complete SavePassPhraseComplements member, so "Other" must
    /// not survive from a file that was only partly read.
    /// </summary>
    [Theory]
    [InlineData("{ \"SavePassPhraseComplements\": [\"Other\"], ")]
    [InlineData("null")]
    [InlineData(null)]
    public void AConfigurationThatDidNotLoadKeepsTheSaveKeysOfTheShippedOne(string? text)
    {
        Log.Expect("the default configuration is used");
        var shipped = SaveKeysAfterLoading(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "shipped", "kestrinHelm.conf")));

        var fallback = SaveKeysAfterLoading(text);

        // Makes sure the text really failed to load; without a failure the comparison below would
        // say nothing about the fallback.
        Assert.NotEmpty(Log.Errors);
        Assert.Equal(shipped, fallback);
    }

    [Fact]
    public void TheSupportProviderIsNeverReadFromTheFileAndReachesTheSaveManager()
    {
        // The file holds an object for SupportProvider, and it is ignored without an error. The
        // provider can only be set in code, as done below.
        Data.WriteText("StreamingAssets/kestrinHelm.conf", """{ "SaveParameters": { "SupportProvider": { "ListFiles": 1 } } }""");

        SystemCore.LoadConfig("kestrinHelm.conf");
        var parameters = SystemCore.config!.SaveParameters!;
        Assert.Null(parameters.SupportProvider);
        Assert.Empty(Log.Errors);

        var provider = new NoSupport();
        // Has to be set before the initialize task runs, since the task hands these parameters to
        // the SaveManager.
        parameters.SupportProvider = provider;
        MakeUpdater();
        SaveManager.GetInitializeTask(parameters).Start();

        Assert.Same(provider, SaveManager.Instance.OnlineSupport);
    }

    [Fact]
    public void TheRecordNeverShowsItsKeysAsText()
    {
        var config = new SystemConfiguration { adjustId = Secret, hockeyAppSecret = Secret };

        Assert.DoesNotContain(Secret, config.ToString());
        // Formatting is checked separately because a type can supply its own text there through
        // IFormattable and bypass ToString().
        Assert.DoesNotContain(Secret, string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}", config));
    }

    /// <summary>
    /// Loads the given text, or no file when it is null, then starts the save system and returns
    /// the pass phrase complements in use.
    /// </summary>
    private IReadOnlyList<string> SaveKeysAfterLoading(string? text)
    {
        // File.Delete accepts a missing file but throws on a missing folder, so the folder is
        // created first.
        Directory.CreateDirectory(Data.PathOf("StreamingAssets"));
        File.Delete(Data.PathOf("StreamingAssets/kestrinHelm.conf"));
        if (text is not null)
        {
            Data.WriteText("StreamingAssets/kestrinHelm.conf", text);
        }

        SystemCore.LoadConfig("kestrinHelm.conf");
        // A test calls this twice. Without the resets the second run would meet the static state
        // of the first and could return its complements.
        SystemUpdater.Reset();
        SaveManager.ResetInstance();
        FileStorageManager.ResetStatics();
        MakeUpdater();
        SaveManager.GetInitializeTask(SystemCore.config!.SaveParameters).Start();
        return FileStorageManager.Settings.PassPhraseComplements;
    }

    /// <summary>
    /// Answers each request at once with null or false; its test only compares the instance.
    /// </summary>
    private sealed class NoSupport : IOnlineSupportProvider
    {
        public void ListFiles(string userId, RequestFilesCallback? callback) => callback?.Invoke(null);

        public void GetUserSave(string userId, RequestFilesCallback? callback, string? bucket) => callback?.Invoke(null);

        public void GetUserFile(string userId, string file, RequestFilesCallback? callback, string? bucket) => callback?.Invoke(null);

        public void GetUserFile(string userId, IEnumerable<string> files, RequestFilesCallback? callback, string? bucket) => callback?.Invoke(null);

        public void HasOnlineSave(string userId, Action<bool>? handler) => handler?.Invoke(false);

        public void HasSupportSaveAsync(string userId, Action<bool>? handler) => handler?.Invoke(false);

        public void GetSupportSaveAsync(string userId, RequestFilesCallback? callback) => callback?.Invoke(null);

        public void DeleteSupportSaveAsync(string userId, Action? handler) => handler?.Invoke();
    }

    /// <summary>The script bounds come from the configuration; a value that is no bound is logged and the default kept.</summary>
    [Fact]
    public void ScriptBoundsAreConfigured()
    {
        Log.Expect("ScriptCallDepth must be above 0");
        // One good and one bad value in the same file: the 1000 steps are taken over while the
        // depth of 0 is refused and logged.
        Data.WriteText("StreamingAssets/kestrinHelm.conf", """{ "ScriptStepBudget": 1000, "ScriptCallDepth": 0 }""");
        SystemCore.LoadConfig("kestrinHelm.conf");

        SystemCore.InitializeScriptCompiler();

        Assert.Equal(1000, VelmScript.ScriptLimits.StepBudget);
        Assert.Equal(VelmScript.ScriptLimits.DefaultMaxCallDepth, VelmScript.ScriptLimits.MaxCallDepth);
        Log.Expect("Script ran more than 1000 steps");
        // The initialiser of x calls Spin while the program is being constructed, so the endless
        // loop hits the budget there and the constructor throws.
        Assert.Throws<VelmScript.RunTimeException>(() => new VelmScript.VelmScriptProgram("int Spin() { while (true) { } return 0; } int x = Spin();"));
    }
}
