/*
 * Checks text lookup through LocalizationManager and LocalizationProviderOptimized: which file
 * wins, what a missing key gives, how placeholders are filled and how language tables are loaded
 * and kept. The constructor writes two English files and one French file, and the first use of
 * Manager then loads the device's language, English. Tests that need other files, or no loaded
 * table at all, must therefore act before they touch Manager.
 */
using Framework.Localization;

namespace Kestrin.Framework.Tests.localization;

[Collection(StaticStateCollection.Name)]
public sealed class StringsTests : IDisposable
{
    /// <summary>
    /// The order of the files matters: both define "Shared" in English, and the text of extra.vld,
    /// the later one, is the one returned.
    /// </summary>
    private readonly LocalizationWorld world = new("Localization/base.vld", "Localization/extra.vld");

    public StringsTests()
    {
        world.Strings("EN", "base", ("Common.Ready", "Ready!"), ("Shared", "from base"), ("Empty", string.Empty), ("Only.English", "English only"),
            ("Mixed", "{name} scored {0} goals"), ("Unclosed", "a {b"), ("Tail", "x{v}"), ("Self", "<{0}>"), ("Three", "{0}-{1}-{2}"));
        world.Strings("EN", "extra", ("Shared", "from extra"));
        world.Strings("FR", "base", ("Common.Ready", "Prêt !"));
    }

    private static LocalizationManager Manager => LocalizationWorld.Manager;

    public void Dispose() => world.Dispose();

    /// <summary>
    /// An entry whose text is empty is treated like a missing one, so "Empty" gives its own key and
    /// not an empty string.
    /// </summary>
    [Theory]
    [InlineData("Common.Ready", "Ready!")]
    [InlineData("Shared", "from extra")]
    [InlineData("Empty", "Empty")]
    [InlineData("Missing.Key", "Missing.Key")]
    [InlineData("", "")]
    public void AKeyGivesItsTextTheLaterFileWinsAndAMissingOrEmptyTextShowsTheKey(string key, string expected) =>
        Assert.Equal(expected, Manager.Get(key));

    [Fact]
    public void ANullKeyGivesNullFromEveryForm()
    {
        Assert.Null(Manager.Get(null!));
        Assert.Null(Manager.Get(null!, "a", "b"));
        Assert.Null(Manager.GetIndexed(null!, "a"));
        Assert.Null(Manager.GetIndexed(null!, ["a"]));
    }

    [Fact]
    public void TheProjectPrefixIsTriedFirst()
    {
        // Written before Manager is first read, so that the table it loads already holds the
        // prefixed key.
        world.Strings("EN", "base", ("Game.Common.Ready", "Game ready"), ("Common.Ready", "Ready!"));
        Manager.projectPrefix = "Game.";

        Assert.Equal("Game ready", Manager.Get("Common.Ready"));
        // There is no "Game.Shared", so the lookup goes on to the key without the prefix.
        Assert.Equal("from extra", Manager.Get("Shared"));
    }

    /// <summary>
    /// Each row holds a reason, the lookup, the expected text and the number of traces about
    /// unfilled placeholders. Get takes name and value pairs, GetIndexed takes values by position.
    /// With name = "Ada", "{name} scored {0} goals" becomes "Ada scored {0} goals": nothing was
    /// given for {0}, so it stays and is traced once.
    /// </summary>
    public static TheoryData<string, Func<LocalizationManager, string>, string, int> Placeholders => new()
    {
        { "a named value fills its name and an unknown number stays with one trace", m => m.Get("Mixed", "name", "Ada"), "Ada scored {0} goals", 1 },
        { "a brace never closed is left", m => m.Get("Unclosed", "b", "x"), "a {b", 0 },
        { "an empty value at the very end removes the placeholder", m => m.Get("Tail", "v", string.Empty), "x", 0 },
        { "an inserted value is not scanned again", m => m.GetIndexed("Self", "a{0}"), "<a{0}>", 0 },
        { "a list fills the positions", m => m.GetIndexed("Three", ["x", "y", "z"]), "x-y-z", 0 },
        { "generic values take their text form", m => m.GetIndexed("Three", 1, 2L, "z"), "1-2-z", 0 },
        { "a null value counts as empty", m => m.Get("Mixed", "name", (string)null!), " scored {0} goals", 1 },
    };

    [Theory]
    [MemberData(nameof(Placeholders))]
    public void PlaceholdersAreFilledInOnePass(string because, Func<LocalizationManager, string> lookup, string expected, int traces)
    {
        // Assert.True is used so that a failure shows the row's reason.
        Assert.True(expected == lookup(Manager), because);
        Assert.Equal(traces, world.Logs.Entries.Count(l => l.Text.Contains("No replacement string found for: ", StringComparison.Ordinal)));
    }

    [Fact]
    public void TwoPairsWithOneNameAreTheCallersFault() =>
        Assert.Throws<ArgumentException>(() => Manager.Get("Mixed", "name", "a", "name", "b"));

    [Fact]
    public void TablesAreKeptSoSwitchingBackReadsNoFileAgain()
    {
        Manager.SetLanguage(Language.FRENCH);
        Assert.Equal("Prêt !", Manager.Get("Common.Ready"));
        // With the files gone, the texts below can only come from tables in memory: English was
        // loaded when the manager started, French by the switch above.
        world.DeleteStrings();

        Manager.SetLanguage(Language.ENGLISH);
        Assert.Equal("Ready!", Manager.Get("Common.Ready"));
        Manager.SetLanguage(Language.FRENCH);
        Assert.Equal("Prêt !", Manager.Get("Common.Ready"));
        Assert.Empty(world.Logs.Errors);
    }

    [Fact]
    public void TheFallbackTableAnswersWhatTheCurrentLanguageLacks()
    {
        var provider = LocalizationProviderOptimized.Instance;
        Manager.SetLanguage(Language.FRENCH);
        // No fallback is set yet, so an entry found only in English gives its key.
        Assert.Equal("Only.English", Manager.Get("Only.English"));

        // Takes effect on the next lookup, without selecting French again.
        provider.FallbackLanguage = Language.ENGLISH;

        Assert.Equal("English only", Manager.Get("Only.English"));
        Assert.Equal("Prêt !", Manager.Get("Common.Ready"));
        Assert.Equal(Language.ENGLISH, provider.FallbackLanguage);
    }

    [Fact]
    public void AllEntriesOfAnotherLanguageLeaveTheCurrentOneInUseAndCannotBeChanged()
    {
        var french = Manager.GetAllEntryForLang(Language.FRENCH);

        Assert.Equal("Prêt !", french["Common.Ready"]);
        Assert.Equal("Ready!", Manager.Get("Common.Ready"));
        // Passes when the result is no IDictionary at all or a read-only one; a plain Dictionary
        // would fail.
        Assert.False(french is IDictionary<string, string> { IsReadOnly: false });
    }

    [Fact]
    public void BeforeAnyLanguageIsLoadedALookupLogsNoLangSelected()
    {
        world.Logs.Expect("No lang selected");
        // Asks the provider directly, because reading Manager would load the starting language and
        // there would be a table to search.
        Assert.False(LocalizationProviderOptimized.Instance.TryGetEntry("Common.Ready", out _, out _));

        Assert.Contains("No lang selected", string.Join("\n", world.Logs.Errors), StringComparison.Ordinal);
    }

    [Fact]
    public void ALanguageOutsideTheTableKeepsThePreviousTable()
    {
        // Reading the manager also loads the English table, which the provider must still hold
        // after the failed request for 42.
        Assert.Equal(Language.ENGLISH, Manager.CurrentLanguage);
        var provider = LocalizationProviderOptimized.Instance;

        provider.LoadLanguageData((Language)42);

        Assert.True(provider.TryGetEntry("Common.Ready", out var text, out var selected));
        // The reported language is the one asked for, 42, although the text still comes from the
        // English table.
        Assert.Equal(("Ready!", (Language)42), (text, selected));
    }

    [Fact]
    public void MissingFilesLeaveAnEmptyTableAndACorruptFileRaisesToTheCaller()
    {
        Manager.SetLanguage(Language.GERMAN);
        Assert.Equal("Common.Ready", Manager.Get("Common.Ready"));

        Directory.CreateDirectory(Path.Combine(Helm.Application.streamingAssetsPath, "Localization/IT"));
        File.WriteAllBytes(Path.Combine(Helm.Application.streamingAssetsPath, "Localization/IT/base.protovld"), [0x0A, 0xFF, 0xFF]);

        Assert.ThrowsAny<Exception>(() => Manager.SetLanguage(Language.ITALIAN));
        // The current language changes before its table is read, so an exception while loading
        // does not bring the previous language back.
        Assert.Equal(Language.ITALIAN, Manager.CurrentLanguage);
    }
}
