/*
 * Compares PlainRecordReader and ConfigurationRecordReader with Newtonsoft.Json. Both may refuse a
 * text, by returning false or null, and the serializer then has to read it; a text they accept
 * must give the same record as the serializer. The theories therefore list texts to accept and
 * texts to refuse. Records are compared by writing both out as JSON through Written.
 */
using Framework;
using Framework.AssetManagement.Patch;
using Newtonsoft.Json;

namespace Kestrin.Framework.Tests.Core.Startup;

/// <summary>What the configuration's own reader takes it reads exactly as the serializer does; the rest it leaves to the serializer.</summary>
[Collection(StaticStateCollection.Name)]
public sealed class PlainRecordReaderTests
{
    /// <summary>
    /// Keeps the serializer from taking strings that look like dates, such as 2024-01-02T03:04:05Z
    /// below, as dates, so the reference record holds the text as it stands.
    /// </summary>
    private static readonly JsonSerializerSettings Settings = new() { DateParseHandling = DateParseHandling.None };

    /// <summary>
    /// Texts the general reader must accept. They include a number too large for 32 bits
    /// (12345678901), names in another case, unknown members with nested values, a comment,
    /// trailing commas, and a name given twice, for which the serializer keeps the second value.
    /// </summary>
    public static TheoryData<string> Configurations => new()
    {
        File.ReadAllText(Path.Combine(RepositoryRoot(), "content", "config", "kestrinHelm.conf")),
        "{}",
        """{ "adjustSecretId": 12345678901, "ScriptCallDepth": 7, "ScriptStepBudget": null, "UIProjectScreenSize": { "y": 2, "x": 1.5 } }""",
        """{ "ADJUSTID": "upper", "uiblueprintdirectory": "lower", "unknown": { "deep": [1, { "x": [null] }] }, "LogConfig": [null, { "Id": "A" }] }""",
        """{ "SaveParameters": { "OnlineStorages": [{ "Enable": true, "OnlineProvider": 1, "SaveFrequency": 2 }], "SaveRecovery": [] } }""",
        """{ "CompilerExcludedNamespaces": ["A", "B"], /* a note */ "VldBindings": [{ "StorageClass": "S", "Files": ["f"] },], }""",
        """{ "adjustId": "first", "adjustId": "second", "onlineId": null }""",
        """{ "SaveParameters": { "SupportProvider": { "ListFiles": 1 } } }""",
    };

    [Theory]
    [MemberData(nameof(Configurations))]
    public void AConfigurationReadsAsTheSerializerReadsIt(string text)
    {
        Assert.True(PlainRecordReader.TryRead<SystemConfiguration>(text, out var read));

        Assert.Equal(Written(JsonConvert.DeserializeObject<SystemConfiguration>(text, Settings)), Written(read));
    }

    /// <summary>
    /// Refusal does not mean that a text is invalid: the serializer can turn the string 12 into a
    /// number, for example. Others are refused because they are cut off, have the wrong kind of
    /// value, go past the 32-bit limit (3000000000 against 2147483647), nest 100 arrays or carry a
    /// second object after the first.
    /// </summary>
    public static TheoryData<string> LeftToTheSerializer => new()
    {
        "null",
        "[1, 2]",
        """{ "adjustId": "a", """,
        """{ "adjustSecretId": "12" }""",
        """{ "adjustId": 12 }""",
        """{ "ScriptCallDepth": 1.5 }""",
        """{ "ScriptCallDepth": 3000000000 }""",
        """{ "SaveParameters": { "OnlineStorages": [{ "OnlineProvider": "Cloud" }] } }""",
        """{ "adjustSecretId": null }""",
        """{ "adjustId": "a" } { }""",
        "{ \"VldBindings\": " + new string('[', 100) + new string(']', 100) + " }",
    };

    [Theory]
    [MemberData(nameof(LeftToTheSerializer))]
    public void ATextTheReaderCannotTakeExactlyIsLeftToTheSerializer(string text)
    {
        Assert.False(PlainRecordReader.TryRead<SystemConfiguration>(text, out var read));
        // After a refusal the result is null, so a partly filled record cannot be taken for a
        // finished one.
        Assert.Null(read);
    }

    /// <summary>
    /// The flag says whether ConfigurationRecordReader takes the text. Names in another case,
    /// comments, null list entries and adjustSecretId are accepted by the general reader above but
    /// refused here. The number 12 for amplitudeId is taken, while the general reader refuses it
    /// for adjustId. A string may be given twice, a list may not.
    /// </summary>
    public static TheoryData<string, bool> MemberByMemberConfigurations => new()
    {
        { File.ReadAllText(Path.Combine(RepositoryRoot(), "content", "config", "kestrinHelm.conf")), true },
        { "{}", true },
        { """{ "adjustId": "first", "adjustId": "second", "onlineId": null, "amplitudeId": 12, "AssetServerUrl": "2024-01-02T03:04:05Z" }""", true },
        { """{ "UIProjectScreenSize": { "y": 2.5 }, "UIDefaultFont": "f" }""", true },
        { """{ "LogConfig": [{ "Id": null, "Enabled": false }, {}], "VldBindings": [{ "Files": [] }, { "StorageClass": "S", "Files": ["a", "b"] }] }""", true },
        { """{ "LogConfig": [], "LogConfig": [{ "Id": "again" }] }""", false },
        { """{ "VldBindings": [{ "Files": ["a"], "Files": ["b"] }] }""", false },
        { """{ "VldBindings": [{ "Files": ["a", null] }] }""", false },
        { """{ "LogConfig": [null, { "Id": "A" }] }""", false },
        { """{ "LogConfig": null }""", false },
        { """{ "ADJUSTID": "upper" }""", false },
        { """{ "adjustSecretId": 12345678901 }""", false },
        { """{ "UIProjectScreenSize": { "x": 1, "z": 3 } }""", false },
        { """{ "UIProjectScreenSize": [1, 2] }""", false },
        { """{ "adjustId": "a" /* note */ }""", false },
        { """{ "LogConfig": [{ "Enabled": "yes" }] }""", false },
        { """{ "adjustId": "a" } { }""", false },
        { """{ "adjustId": "a", """, false },
    };

    // The configuration's member-by-member reader takes the shipped members exactly as the serializer does, and
    // leaves every other text, which the start then reads as before.
    [Theory]
    [MemberData(nameof(MemberByMemberConfigurations))]
    public void AConfigurationReadMemberByMemberIsTheSerializersOrLeftToIt(string text, bool taken)
    {
        var read = ConfigurationRecordReader.Read(text);

        Assert.Equal(taken, read is not null);
        // Refused texts are not compared, since some of them, such as the one cut off, cannot be
        // read by the serializer either.
        if (taken)
        {
            Assert.Equal(Written(JsonConvert.DeserializeObject<SystemConfiguration>(text, Settings)), Written(read));
        }
    }

    /// <summary>
    /// Sample has two members that differ in case alone: both matches one of them exactly and is
    /// taken, while BOTH fits either and is refused. The name computed is refused because that
    /// property has no setter.
    /// </summary>
    public static TheoryData<string, bool> Records => new()
    {
        { """{ "items": ["b"], "inner": { "level": 2 }, "renamed": "r" }""", true },
        { """{ "Items": null }""", true },
        { """{ "skipped": 4, "count": 3 }""", true },
        { """{ "computed": 1 }""", false },
        { """{ "both": 1 }""", true },
        { """{ "BOTH": 1 }""", false },
    };

    [Theory]
    [MemberData(nameof(Records))]
    public void ListsAreAddedToRecordsFilledAndOnlySettableUnambiguousMembersTaken(string text, bool plain)
    {
        Assert.Equal(plain, PlainRecordReader.TryRead<Sample>(text, out var read));
        if (plain)
        {
            Assert.Equal(Written(JsonConvert.DeserializeObject<Sample>(text, Settings)), Written(read));
        }
    }

    public static TheoryData<string> PatchConfigurations => new()
    {
        File.ReadAllText(Path.Combine(RepositoryRoot(), "content", "config", "patch.config")),
        """{ "IsEnabled": true, "Bucket": "b", "Folder": "f", "Tick": 12.5 }""",
        """{ "Tick": 30 }""",
        """{ "isenabled": "yes" }""",
        """{ "Bucket": """,
        "[]",
    };

    // Start-up's patch settings go through the record read; whatever it leaves, the serializer reads as before.
    [Theory]
    [MemberData(nameof(PatchConfigurations))]
    public void ASettingsRecordReadsAsTheSerializerReadsIt(string text)
    {
        // An exception on either path fails the test as well, so the text cut off after Bucket and
        // the bare array must be handled quietly by both methods.
        Assert.Equal(Written(JsonUtils.Deserialize<PatchConfiguration>(text)), Written(JsonUtils.DeserializeRecord<PatchConfiguration>(text)));
    }

    /// <summary>
    /// Writing the records out compares them in depth, nested lists included, without the types
    /// having to define equality. A null record becomes the text null.
    /// </summary>
    private static string Written(object? record) => JsonConvert.SerializeObject(record);

    private static string RepositoryRoot()
    {
        // Climbs from the folder of the test binaries until one holds Kestrin.slnx. Above the root
        // the parent is null, which ends the loop and leads to the exception.
        var folder = new DirectoryInfo(AppContext.BaseDirectory);
        while (folder is not null && !File.Exists(Path.Combine(folder.FullName, "Kestrin.slnx")))
        {
            folder = folder.Parent;
        }

        return folder?.FullName ?? throw new DirectoryNotFoundException("Kestrin.slnx");
    }

    public sealed class Sample
    {
        /// <summary>
        /// Starts with one entry because the serializer adds to a list that exists: items with b
        /// gives a and b, not b alone.
        /// </summary>
        public List<string> items { get; set; } = ["a"];

        /// <summary>
        /// Filled in place rather than replaced: an inner with level 2 changes the level and leaves
        /// the name at kept.
        /// </summary>
        public Inner inner = new() { level = 1, name = "kept" };

        [JsonProperty("renamed")]
        public string? Original;

        /// <summary>
        /// The serializer leaves out a field marked like this, so reading skipped as 4 must be
        /// accepted but keep the 9.
        /// </summary>
        [NonSerialized]
        public int skipped = 9;

        public int count;

        public int computed => count * 2;

        public int both;

        public int Both { get; set; }
    }

    public sealed class Inner
    {
        public int level;

        public string? name;
    }
}
