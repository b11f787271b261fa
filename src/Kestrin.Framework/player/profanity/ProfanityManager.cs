using System.Text.RegularExpressions;
using Framework.AssetManagement;
using Helm;

namespace Framework.SocialManagement;

/// <summary>
/// Checks texts typed by the player against the packaged lists of banned words and expressions, and masks what it
/// finds with asterisks. Matching runs on the readable form of the text: markup tags removed, look-alike digits and
/// signs mapped back to letters, separators turned into spaces, letters lower-cased. A word must be a whole piece
/// between single spaces; an expression may start anywhere. The lists load at the first check. Main thread only.
/// The backend's check is <see cref="Online.Profanity.ProfanityService"/>, the outside filter's
/// <see cref="Online.Messaging.OnlineHelper.FilterText"/> (the framework's README compares the three).
/// </summary>
public static class ProfanityManager
{
    public const string LogId = "ProfanityManager";
    public const string ListFolder = "KestrinFramework/ProfanityList/";

    public static readonly string[] languages = ["EN", "nolang"];

    /// <summary>A character found here at position i reads as the character of <see cref="leetChar2"/> at i.</summary>
    public static readonly string leetChar1 = "54!1|3708+";

    public static readonly string leetChar2 = "saiiietobt";

    /// <summary>Each of these reads as a space; "!" is listed too but the leet table maps it first.</summary>
    public static readonly string separators = "!,./-_~;:\n\t\b\r";

    // Colour tags of six characters, style tags of one to three letters, and link openings up to the first "]".
    // The engine without backtracking keeps the time linear on any text, however many unclosed "[url=" it holds.
    private static readonly Regex markupTags = new(
        @"(\[([a-f|A-F|0-9|/]{6}?)\])|(\[/?([pbius]{1,3}?)\])|(\[url=(.*?)\])",
        RegexOptions.NonBacktracking | RegexOptions.CultureInvariant);

    // Words are looked up as whole pieces, so a set does what a list would, without a walk per piece.
    private static readonly HashSet<string> wordList = new(StringComparer.Ordinal);
    private static readonly List<string> expressionList = [];
    private static bool initialized;

    static ProfanityManager() => FrameworkReset.Register(static () =>
    {
        ClearLists();
        initialized = false;
        OnProfanityDetected = null;
    });

    /// <summary>Raised with the caller's event id for every check whose text holds something banned.</summary>
    public static event Action<string, ProfanityData>? OnProfanityDetected;

    /// <summary>(Re)loads the lists: for each language its expressions, then its words; a missing list is skipped.</summary>
    public static void Initialize()
    {
        ClearLists();
        foreach (var language in languages)
        {
            AddListAsset(ListFolder + "bad-exps-" + language + ".csv", true);
            AddListAsset(ListFolder + "bad-words-" + language + ".csv", false);
        }

        initialized = true;
    }

    /// <summary>
    /// Adds one entry per line, in order; a line holding a space, or any line when
    /// <paramref name="expressions"/> is set, is an expression. Blank lines are skipped: as a word an empty entry would
    /// match between two separators, as an expression it would match every text.
    /// </summary>
    public static void AddWordsToList(string? fileContent, bool expressions = false)
    {
        if (fileContent is null)
        {
            return;
        }

        foreach (var piece in fileContent.Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            var line = piece.TrimEnd('\r');
            if (string.IsNullOrWhiteSpace(line))
            {
                continue;
            }

            if (expressions || line.Contains(' ', StringComparison.Ordinal))
            {
                expressionList.Add(line);
            }
            else
            {
                wordList.Add(line);
            }
        }
    }

    /// <summary>Checks the text (none reads as empty) and raises <see cref="OnProfanityDetected"/> when it holds something banned.</summary>
    public static ProfanityData CheckText(string? text, string eventID = "")
    {
        var data = CheckTextImpl(text, eventID);
        if (data.blacklisted)
        {
            OnProfanityDetected?.Invoke(eventID, data);
        }

        return data;
    }

    public static ProfanityData CheckTextImpl(string? text, string eventID)
    {
        if (!initialized)
        {
            Initialize();
        }

        text ??= string.Empty;
        var readable = RemoveLeetAndSeparators(text)!;
        var data = new ProfanityData { text = text, readableText = readable };
        FindWords(data, readable);
        FindExpressions(data, readable);
        return data;
    }

    /// <summary>
    /// The text with every banned word and expression found replaced by asterisks, or the same text when it is clean.
    /// Positions are found in the readable text and mapped back through the removed markup tags, so a word written
    /// across a tag is masked letter by letter and the tag stays.
    /// </summary>
    public static string? FilterText(string? text, string eventID = "")
    {
        var data = CheckText(text, eventID);
        if (!data.blacklisted)
        {
            return text;
        }

        var masked = data.text.ToCharArray();
        var positions = KeptPositions(data.text);
        if (data.wordsFound is { } words)
        {
            Log.DebugCategory(LogId, "FilterText: Found blacklisted words={0}", JoinValues(words));
            Mask(masked, positions, words);
        }

        if (data.expressionsFound is { } found)
        {
            Log.DebugCategory(LogId, "FilterText: Found blacklisted expressions={0}", JoinValues(found));
            Mask(masked, positions, found);
        }

        var result = new string(masked);
        Log.DebugCategory(LogId, "FilterText: final string={0}", result);
        return result;
    }

    /// <summary>The text without its markup tags; none stays none.</summary>
    public static string? RemoveSpecialCharacters(string? text) => text is null ? null : markupTags.Replace(text, string.Empty);

    /// <summary>The readable form: markup removed, then leet signs mapped, separators made spaces, the rest lower-cased, one character for one.</summary>
    public static string? RemoveLeetAndSeparators(string? text)
    {
        var stripped = RemoveSpecialCharacters(text);
        if (stripped is null)
        {
            return null;
        }

        return string.Create(stripped.Length, stripped, static (span, source) =>
        {
            for (var i = 0; i < source.Length; i++)
            {
                span[i] = ReadableChar(source[i]);
            }
        });
    }

    /// <summary>A copy of <paramref name="str"/> with the length of the word's value from its index on (within the text) replaced by <paramref name="c"/>.</summary>
    public static string ReplaceTextAtIndex(string str, BannedWord word, char c = '*')
    {
        var chars = str.ToCharArray();
        var start = Math.Clamp(word.index, 0, chars.Length);
        var end = Math.Clamp(word.index + (word.value?.Length ?? 0), start, chars.Length);
        chars.AsSpan(start, end - start).Fill(c);
        return new string(chars);
    }

    private static char ReadableChar(char c)
    {
        var leet = leetChar1.IndexOf(c, StringComparison.Ordinal);
        if (leet >= 0)
        {
            return leetChar2[leet];
        }

        return separators.Contains(c, StringComparison.Ordinal) ? ' ' : char.ToLowerInvariant(c);
    }

    private static void FindWords(ProfanityData data, string readable)
    {
        if (wordList.Count == 0)
        {
            return;
        }

        var lookup = wordList.GetAlternateLookup<ReadOnlySpan<char>>();
        var position = 0;
        while (position <= readable.Length)
        {
            var length = readable.AsSpan(position).IndexOf(' ');
            if (length < 0)
            {
                length = readable.Length - position;
            }

            if (lookup.TryGetValue(readable.AsSpan(position, length), out var word))
            {
                data.blacklisted = true;
                (data.wordsFound ??= []).Add(new BannedWord(word, position));
            }

            position += length + 1;
        }
    }

    private static void FindExpressions(ProfanityData data, string readable)
    {
        foreach (var expression in expressionList)
        {
            var index = readable.IndexOf(expression, StringComparison.Ordinal);
            if (index >= 0)
            {
                data.blacklisted = true;
                (data.expressionsFound ??= []).Add(new BannedWord(expression, index));
            }
        }
    }

    /// <summary>For each character of the readable text, its position in <paramref name="text"/>; none when no tag was removed.</summary>
    private static int[]? KeptPositions(string text)
    {
        var tags = markupTags.EnumerateMatches(text);
        if (!tags.MoveNext())
        {
            return null;
        }

        var positions = new List<int>(text.Length);
        var next = 0;
        do
        {
            AddRange(positions, next, tags.Current.Index);
            next = tags.Current.Index + tags.Current.Length;
        }
        while (tags.MoveNext());

        AddRange(positions, next, text.Length);
        return positions.ToArray();
    }

    private static void AddRange(List<int> positions, int from, int to)
    {
        for (var i = from; i < to; i++)
        {
            positions.Add(i);
        }
    }

    private static void Mask(char[] text, int[]? positions, List<BannedWord> found)
    {
        foreach (var word in found)
        {
            var end = word.index + word.value.Length;
            for (var i = word.index; i < end; i++)
            {
                var at = positions is null ? i : positions[i];
                text[at] = '*';
            }
        }
    }

    private static string JoinValues(List<BannedWord> found)
    {
        var values = new string[found.Count];
        for (var i = 0; i < values.Length; i++)
        {
            values[i] = found[i].value;
        }

        return string.Join(",", values);
    }

    private static void AddListAsset(string asset, bool expressions)
    {
        if (AssetManager.Instance is not { } assets)
        {
            return;
        }

        switch (assets.TryGetAsset(asset))
        {
            case string text:
                AddWordsToList(text, expressions);
                break;
            case TextAsset textAsset:
                AddWordsToList(textAsset.text, expressions);
                break;
        }
    }

    private static void ClearLists()
    {
        wordList.Clear();
        expressionList.Clear();
    }
}
