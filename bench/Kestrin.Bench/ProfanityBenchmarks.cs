using System.Text.RegularExpressions;
using BenchmarkDotNet.Attributes;
using Framework;
using Framework.SocialManagement;

namespace Kestrin.Bench;

/// <summary>
/// The profanity filter over lists of 300 words and 100 expressions: a chat line, a 1 MB ordinary text and 1 MB of
/// unclosed link tags; beside them the markup removal on 20 KB of unclosed link tags with the backtracking engine,
/// which is quadratic there.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class ProfanityBenchmarks
{
    private const string Markup = @"(\[([a-f|A-F|0-9|/]{6}?)\])|(\[/?([pbius]{1,3}?)\])|(\[url=(.*?)\])";
    private static readonly Regex Backtracking = new(Markup, RegexOptions.CultureInvariant);
    private readonly string chatLine = "[ff0000]Hey you 1d10t, g0 away_now!! [b]nice[/b] goal though";
    private string ordinary = null!;
    private string unclosedTags = null!;
    private string smallUnclosedTags = null!;

    [GlobalSetup]
    public void Setup()
    {
        FrameworkReset.ResetAll();
        ProfanityManager.Initialize();
        ProfanityManager.AddWordsToList(string.Join('\n', Enumerable.Range(0, 299).Select(i => "word" + i).Append("idiot")));
        ProfanityManager.AddWordsToList(string.Join('\n', Enumerable.Range(0, 99).Select(i => "some phrase " + i).Append("go away")), true);
        ordinary = string.Concat(Enumerable.Repeat("the keeper saves a shot, what a match! ", 1_000_000 / 39));
        unclosedTags = string.Concat(Enumerable.Repeat("[url=", 200_000));
        smallUnclosedTags = string.Concat(Enumerable.Repeat("[url=", 4_000));
    }

    [Benchmark]
    public string? ChatLine() => ProfanityManager.FilterText(chatLine);

    [Benchmark]
    public ProfanityData OrdinaryMegabyte() => ProfanityManager.CheckText(ordinary);

    [Benchmark]
    public ProfanityData UnclosedTagsMegabyte() => ProfanityManager.CheckText(unclosedTags);

    [Benchmark]
    public string? UnclosedTags20KbNonBacktracking() => ProfanityManager.RemoveSpecialCharacters(smallUnclosedTags);

    [Benchmark]
    public string UnclosedTags20KbBacktracking() => Backtracking.Replace(smallUnclosedTags, string.Empty);
}
