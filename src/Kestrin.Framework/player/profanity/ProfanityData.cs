using System.Globalization;
using MessagePack;

namespace Framework.SocialManagement;

/// <summary>One banned entry found in a text: the entry and where it starts in the readable text.</summary>
[MessagePackObject]
public struct BannedWord
{
    [Key("value")]
    public string value;

    [Key("index")]
    public int index;

    public BannedWord(string value, int index)
    {
        this.value = value;
        this.index = index;
    }

    public override readonly string ToString() => string.Format(CultureInfo.InvariantCulture, "{0} at {1}", value, index);
}

/// <summary>
/// The result of a profanity check: the checked text, its readable form, whether anything banned was found, and
/// the words and expressions found (none when nothing of that kind matched). The backend's check answers the same record.
/// </summary>
[MessagePackObject]
public sealed class ProfanityData
{
    [Key("text")]
    public string text = string.Empty;

    [Key("readableText")]
    public string readableText = string.Empty;

    [Key("blacklisted")]
    public bool blacklisted;

    [Key("wordsFound")]
    public List<BannedWord>? wordsFound;

    [Key("expressionsFound")]
    public List<BannedWord>? expressionsFound;

    public override string ToString() => string.Format(
        CultureInfo.InvariantCulture,
        "text: {0}\nreadableText: {1}\nblacklisted: {2}\nwordsFound: {3}\nexpressionsFound: {4}",
        text,
        readableText,
        blacklisted,
        Join(wordsFound),
        Join(expressionsFound));

    private static string Join(List<BannedWord>? found) => found is null ? "null" : string.Join(", ", found);
}

/// <summary>The request of the backend's profanity check.</summary>
[MessagePackObject]
public sealed class ProfanityRequest
{
    [Key("text")]
    public string? text;
}
