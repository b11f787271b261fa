/*
 * Pins down how ProfanityManager finds banned entries and masks them. A text is first turned into
 * a readable form, in lower case, with look-alike characters replaced and markup tags removed;
 * matches are found and indexed there, but the stars go into the text as written. The manager is
 * static, so Start creates a fresh host and refills the lists for each test, while the asset test
 * lets them come from files in an AssetWorld instead.
 */
using Framework.AssetManagement;
using Framework.SocialManagement;
using Kestrin.Framework.Tests.assets;
using Kestrin.Testing;

namespace Kestrin.Framework.Tests.Player;

/// <summary>
/// The manager's lists and event are static. Tests in one xUnit collection do not run in parallel,
/// which keeps another class of the collection from changing them midway.
/// </summary>
[Collection(StaticStateCollection.Name)]
public sealed class ProfanityManagerTests
{

    /// <summary>
    /// Words need to stand alone, expressions do not: "idiots" passes, while "bad things" loses its
    /// first nine characters. In "You 1d10t!" the "!" reads as "i", which makes "idioti" and no
    /// match. "[ff0000]" is dropped as a tag, but the five digits of "[12345]" are read as text. A
    /// tag inside a word survives the masking: "id[b]iot[/b]" becomes two stars, the tag, then
    /// three stars. In the "go_away" row the find at 9 precedes the one at 0, so finds are not
    /// ordered by position.
    /// </summary>
    public static TheoryData<string?, string, string?, string, string> Texts => new()
    {
        // text, readable text, filtered text, words found, expressions found
        { "h3ll0", "hello", "*****", "hello at 0", "null" },
        { "A.B_C", "a b c", "A.B_C", "null", "null" },
        { "You 1d10t", "you idiot", "You *****", "idiot at 4", "null" },
        { "You 1d10t!", "you idioti", "You 1d10t!", "null", "null" },
        { "IDIOT", "idiot", "*****", "idiot at 0", "null" },
        { "idiots and myidiot", "idiots and myidiot", "idiots and myidiot", "null", "null" },
        { "my idiot.", "my idiot ", "my *****.", "idiot at 3", "null" },
        { "idiot  idiot", "idiot  idiot", "*****  *****", "idiot at 0, idiot at 7", "null" },
        { "so bad things", "so bad things", "so *********s", "null", "bad thing at 3" },
        { "go_away, B4D TH1NG", "go away  bad thing", "*******, *********", "null", "bad thing at 9, go away at 0" },
        { "[ff0000]idiot", "idiot", "[ff0000]*****", "idiot at 0", "null" },
        { "id[b]iot[/b]", "idiot", "**[b]***[/b]", "idiot at 0", "null" },
        { "[url=http://x.org]hello", "hello", "[url=http://x.org]*****", "hello at 0", "null" },
        { "[12345]idiot", "[i2eas]idiot", "[12345]idiot", "null", "null" },
        { "", "", "", "null", "null" },
        { null, "", null, "null", "null" },
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void ATextIsMatchedInItsReadableFormAndMaskedWhereItWasWritten(string? text, string readable, string? filtered, string words, string expressions)
    {
        using var host = Start();
        var data = ProfanityManager.CheckText(text);

        // ToString prints "null" for a list without finds, and the flag is true as soon as either
        // list has one. A null text prints as empty here, though FilterText below hands null back
        // as null.
        Assert.Equal(
            "text: " + (text ?? string.Empty) + "\nreadableText: " + readable + "\nblacklisted: " + (words != "null" || expressions != "null")
                + "\nwordsFound: " + words + "\nexpressionsFound: " + expressions,
            data.ToString());
        Assert.Equal(filtered, ProfanityManager.FilterText(text));
    }

    [Fact]
    public void ACleanTextIsAnsweredAsTheSameObjectWithoutADebugLineAndABannedOneIsReportedWithItsEventId()
    {
        using var host = Start();
        var heard = new List<(string Id, string Text)>();
        ProfanityManager.OnProfanityDetected += (id, data) => heard.Add((id, data.text));
        var clean = "all fine here";

        // Checks the reference, not just equal text: a clean text must not be copied.
        Assert.Same(clean, ProfanityManager.FilterText(clean, "chat"));
        Assert.DoesNotContain(host.Log.Texts, line => line.Contains("FilterText", StringComparison.Ordinal));

        ProfanityManager.FilterText("hello there", "chat");
        ProfanityManager.CheckText("go away");

        // The exact list shows one report for each banned text and none for the clean one.
        // CheckText reports as well, with an empty id because the call gave none.
        Assert.Equal([("chat", "hello there"), (string.Empty, "go away")], heard);
        Assert.Contains(host.Log.Texts, line => line.EndsWith("[ProfanityManager]</color>: FilterText: Found blacklisted words=hello", StringComparison.Ordinal));
        Assert.Contains(host.Log.Texts, line => line.EndsWith("[ProfanityManager]</color>: FilterText: final string=***** there", StringComparison.Ordinal));
    }

    /// <summary>
    /// The mask covers the range from index to index plus the word's length, cut to the text. For
    /// -2 and "abcd" that is -2 to 1, so only the characters at 0 and 1 become stars; index 9 lies
    /// past the end and changes nothing.
    /// </summary>
    [Theory]
    [InlineData(0, "ab", "**cde")]
    [InlineData(3, "hello", "abc**")]
    [InlineData(-2, "abcd", "**cde")]
    [InlineData(9, "x", "abcde")]
    public void ReplacingAtAnIndexMasksTheWordsLengthWithinTheText(int index, string value, string expected)
    {
        using var host = Start();

        Assert.Equal(expected, ProfanityManager.ReplaceTextAtIndex("abcde", new BannedWord(value, index)));
    }

    [Fact]
    public async Task AHugeTextFullOfUnclosedLinkTagsIsCheckedInBoundedTime()
    {
        using var host = Start();
        // Gives 400,000 times 5 characters plus 10, so 2,000,010 in all. No tag is ever closed, so
        // each opening has to be given up as a tag without a search of the whole rest.
        var text = string.Concat(Enumerable.Repeat("[url=", 400_000)) + " you 1d10t";

        // A time-out fails the test instead of hanging it; a backtracking match would take hours here.
        var filtered = await Task.Run(() => ProfanityManager.FilterText(text)).WaitAsync(TimeSpan.FromSeconds(30));

        Assert.EndsWith(" you *****", filtered, StringComparison.Ordinal);
        // Equal length means that the unclosed tags were kept and that the mask has one star per
        // character.
        Assert.Equal(text.Length, filtered!.Length);
    }

    [Fact]
    public void TheListsAreReadFromTheirAssetsExpressionsFirstAndAMissingListIsSkipped()
    {
        // Start is not used here, since its fixture words would hide whether the files were read.
        // Both files are written before the first check, which needs the lists.
        using var world = new AssetWorld();
        world.Write(AssetOrigin.StreamingAssets, ProfanityManager.ListFolder + "bad-words-EN.csv", "idiot\r\nsilly goose\r\n");
        world.Write(AssetOrigin.StreamingAssets, ProfanityManager.ListFolder + "bad-exps-nolang.csv", "ta gueule\n");

        var data = ProfanityManager.CheckText("Idiot, silly goose, ta gueule");

        Assert.Equal("idiot at 0", string.Join(", ", data.wordsFound!));
        // "silly goose" stands in the word file but is found as an expression, so an entry with a
        // space inside does not count as a word.
        Assert.Equal("silly goose at 7, ta gueule at 20", string.Join(", ", data.expressionsFound!));
        Assert.Empty(world.Log.Errors);
    }

    /// <summary>A host whose lists hold only the fixture: no asset manager, so nothing is read.</summary>
    private static FrameworkHost Start()
    {
        var host = new FrameworkHost();
        ProfanityManager.Initialize();
        // Mixes both kinds of line end with an empty line and one of spaces only. These must not
        // become entries, or the rows that expect no finds would get some.
        ProfanityManager.AddWordsToList("idiot\r\nhello\n\n   \n");
        ProfanityManager.AddWordsToList("bad thing\r\ngo away\n", true);
        return host;
    }
}
