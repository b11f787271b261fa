using System.Text;
using Framework.VelmWin;
using Helm;

namespace Framework.UI;

/// <summary>
/// Reveals the text of a label, button or text input word by word, each word after a pause of its letters times
/// the delay. Words not yet shown are drawn in the colour of the element's parent, so the text keeps its final
/// layout and no line reflows while it appears. An element runs at most one animation at a time.
/// </summary>
public sealed class TextAppearAnimator
{
    /// <summary>The characters after which a word ends: East Asian and Latin punctuation, space and line breaks.</summary>
    public const string Separators = ",\uFF0C;\uFF1B:!\uFF01?\uFF1F.\u2026\u3002 \n\r";

    private static readonly Dictionary<VLWElement, TextAppearAnimator> currentAnimations = new();

    private readonly Invoker invoker = new();
    private readonly VLWElement element;
    private readonly float letterDisplayDelay;
    private readonly string[] _coloredWords = [];
    private readonly string[] _noColorWords = [];
    private readonly string _textColor;
    private readonly string _invisibleColor;
    private readonly Action tick;
    private readonly StringBuilder? _text;
    private int _wordIndex;

    static TextAppearAnimator() => FrameworkReset.Register(currentAnimations.Clear);

    public TextAppearAnimator(VLWElement elt, string? text, string textColor, string invisibleColor, float letterDisplayDelay)
    {
        element = elt;
        this.letterDisplayDelay = letterDisplayDelay;
        _textColor = textColor;
        _invisibleColor = invisibleColor;
        tick = Tick;
        if (string.IsNullOrEmpty(text))
        {
            IsDone = true;
            return;
        }

        _coloredWords = CutWords(GlueTags(text));
        _noColorWords = new string[_coloredWords.Length];
        for (var i = 0; i < _coloredWords.Length; i++)
        {
            _noColorWords[i] = StripTags(_coloredWords[i]);
        }

        _text = new StringBuilder();
    }

    /// <summary>Every word is shown, or there was nothing to show.</summary>
    public bool IsDone { get; private set; }

    public string DisplayedText => _text?.ToString() ?? string.Empty;

    /// <summary>The plain word the next tick reveals.</summary>
    public string NextToken => _wordIndex == 0 || IsDone ? string.Empty : _noColorWords[_wordIndex - 1];

    /// <summary>The running animation of the element, if any.</summary>
    public static TextAppearAnimator? Current(VLWElement elt) => currentAnimations.GetValueOrDefault(elt);

    /// <summary>Animates the element's current text; null for an element without text.</summary>
    public static TextAppearAnimator? Bind(VLWElement? elt, float letterDisplayDelay) => elt switch
    {
        VLWButton button => Bind(button, button.Text, letterDisplayDelay),
        VLWEditText input => Bind(input, input.Text, letterDisplayDelay),
        VLWLabel label => Bind(label, label.Text, letterDisplayDelay),
        _ => null,
    };

    /// <summary>Empties the element and starts revealing <paramref name="text"/> on it; null for an element without text.</summary>
    public static TextAppearAnimator? Bind(VLWElement? elt, string? text, float letterDisplayDelay)
    {
        string? visible;
        switch (elt)
        {
            case VLWButton button:
                visible = button.TextColor;
                break;
            case VLWEditText input:
                visible = input.TextColor;
                break;
            case VLWLabel label:
                visible = label.TextColor;
                break;
            default:
                return null;
        }

        UIUtils.SetText(elt, string.Empty);
        var invisible = InvisibleColor(elt);
        if (currentAnimations.TryGetValue(elt, out var running))
        {
            running.End();
            currentAnimations.Remove(elt);
        }

        var animator = new TextAppearAnimator(elt, text, "[" + visible + "]", "[" + invisible + "]", letterDisplayDelay);
        currentAnimations[elt] = animator;
        animator.Tick();
        return animator;
    }

    /// <summary>One step: shows one more word and schedules the next, or ends the animation.</summary>
    public void Tick()
    {
        if (currentAnimations.TryGetValue(element, out var registered) && registered != this)
        {
            return;
        }

        if (!element.IsDestroyed)
        {
            ComputeNextToken();
            UIUtils.SetText(element, DisplayedText);
            if (!IsDone)
            {
                invoker.Invoke(letterDisplayDelay * NextToken.Length, tick);
                return;
            }
        }

        currentAnimations.Remove(element);
    }

    /// <summary>Shows the whole text at once and ends the animation.</summary>
    public void End()
    {
        invoker.KillAll();
        _wordIndex = _coloredWords.Length;
        Tick();
    }

    /// <summary>Builds the next display text: the shown words in the text colour, the others plain in the hidden colour.</summary>
    public void ComputeNextToken()
    {
        if (_text is null)
        {
            return;
        }

        IsDone = _wordIndex == _coloredWords.Length;
        _text.Clear().Append(_textColor);
        for (var i = 0; i < _wordIndex; i++)
        {
            _text.Append(_coloredWords[i]);
        }

        _text.Append(_invisibleColor);
        for (var i = _wordIndex; i < _noColorWords.Length; i++)
        {
            _text.Append(_noColorWords[i]);
        }

        _wordIndex++;
    }

    /// <summary>The parent's colour text, else its widget's colour; white without a parent.</summary>
    private static string InvisibleColor(VLWElement elt)
    {
        if (elt.Parent is not { } parent)
        {
            return "FFFFFF";
        }

        if (!string.IsNullOrEmpty(parent.Color))
        {
            return parent.Color;
        }

        var widget = parent.UISceneObject?.GetComponent<Widget>();
        return VLWUtils.ColorToString(widget?.color ?? Color.white);
    }

    /// <summary>Keeps tags on the words they colour: drops spaces before a closing "[-]" and after a colour tag.</summary>
    private static string GlueTags(string text)
    {
        var cleaned = new StringBuilder(text);
        var p = 0;
        while (true)
        {
            var open = IndexOf(cleaned, '[', p);
            var close = IndexOf(cleaned, ']', p);
            if (open < 0 || close < 0)
            {
                break;
            }

            if (close == open + 2 && cleaned[open + 1] == '-')
            {
                while (open > 0 && cleaned[open - 1] == ' ')
                {
                    cleaned.Remove(open - 1, 1);
                    open--;
                    close--;
                }
            }
            else if (close == open + 7)
            {
                while (close + 1 < cleaned.Length && cleaned[close + 1] == ' ')
                {
                    cleaned.Remove(close + 1, 1);
                }
            }

            p = close + 1;
        }

        return cleaned.ToString();
    }

    /// <summary>Cuts the text after each run of separators; each word keeps the separators that follow it.</summary>
    private static string[] CutWords(string text)
    {
        var words = new List<string>();
        var n = text.Length;
        var start = 0;
        while (true)
        {
            var j = start + (words.Count == 0 ? 2 : 1);
            while (j < n && !(IsSeparator(text[j - 1]) && !IsSeparator(text[j])))
            {
                j++;
            }

            if (j >= n)
            {
                words.Add(text[start..]);
                return words.ToArray();
            }

            words.Add(text[start..j]);
            start = j;
        }
    }

    private static string StripTags(string word)
    {
        while (true)
        {
            var open = word.IndexOf('[', StringComparison.Ordinal);
            var close = word.IndexOf(']', StringComparison.Ordinal);
            if (open < 0 || close < open)
            {
                return word;
            }

            word = word.Remove(open, close - open + 1);
        }
    }

    private static bool IsSeparator(char c) => Separators.Contains(c, StringComparison.Ordinal);

    private static int IndexOf(StringBuilder text, char c, int from)
    {
        for (var i = from; i < text.Length; i++)
        {
            if (text[i] == c)
            {
                return i;
            }
        }

        return -1;
    }
}
