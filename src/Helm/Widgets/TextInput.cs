namespace Helm;

/// <summary>What a text input accepts.</summary>
public enum InputValidation
{
    None,

    /// <summary>Digits, with one leading minus sign.</summary>
    Integer,

    /// <summary>Digits, one decimal point and one leading minus sign.</summary>
    Float,

    /// <summary>Letters and digits.</summary>
    Alphanumeric,

    /// <summary>Lower-case letters, digits and underscores (capitals become lower case).</summary>
    Username,

    /// <summary>Letters, spaces and apostrophes; each word starts with a capital.</summary>
    Name,

    /// <summary>The characters of an e-mail address.</summary>
    Email,
}

public enum InputType
{
    Standard,
    AutoCorrect,

    /// <summary>The label shows one '*' per character.</summary>
    Password,
}

public enum KeyboardType
{
    Default,
    ASCIICapable,
    NumbersAndPunctuation,
    URL,
    NumberPad,
    PhonePad,
    NamePhonePad,
    EmailAddress,
}

/// <summary>
/// A single-line text field shown by a label. Clicking it selects it (keyboard focus); while selected the
/// characters typed go in at the caret, through <see cref="validation"/> and up to <see cref="characterLimit"/>.
/// Backspace, Delete, the arrows, Home and End edit and move the caret (Shift extends the selection, Control+A
/// selects everything); Return submits; Escape or a press elsewhere ends the editing. <see cref="onChange"/> runs
/// after each change of the value, <see cref="onSubmit"/> on Return. Empty and unselected, the label shows
/// <see cref="defaultText"/> in its own colour. While selected a thin caret in the active text colour stands
/// where the next character goes.
/// </summary>
public sealed class TextInput : Behaviour, IWidgetEvents
{
    private const int CaretWidth = 2;
    private string current = string.Empty;
    private Sprite? caret;
    private Color labelColor = Color.white;
    private bool labelColorTaken;

    /// <summary>The label that shows the value; the one on the object or below it when not set.</summary>
    public Label? label { get; set; }

    public string value
    {
        get => current;
        set => Replace(value ?? string.Empty, notify: true);
    }

    public string defaultText { get; set; } = string.Empty;

    /// <summary>The label's colour while it shows the default text; the label's own colour when not set.</summary>
    public Color? defaultTextColor { get; set; }

    /// <summary>The label's colour while editing.</summary>
    public Color activeTextColor { get; set; } = Color.white;

    /// <summary>0: no limit.</summary>
    public int characterLimit { get; set; }

    public InputValidation validation { get; set; }

    public InputType inputType { get; set; }

    public KeyboardType keyboardType { get; set; }

    /// <summary>Whether Return submits (true) or is ignored.</summary>
    public bool submitOnReturn { get; set; } = true;

    public bool isSelected { get; private set; }

    /// <summary>Where the next character goes, 0 to the value's length.</summary>
    public int caretPosition { get; private set; }

    /// <summary>The other end of the selection; equal to the caret when nothing is selected.</summary>
    public int selectionStart { get; private set; }

    public List<Action> onChange { get; } = new();

    public List<Action> onSubmit { get; } = new();

    public void OnSelect(bool selected)
    {
        if (selected)
        {
            isSelected = true;
            caretPosition = selectionStart = current.Length;
        }
        else
        {
            isSelected = false;
        }

        Show();
    }

    /// <summary>Selects the field from code, as a click on it would.</summary>
    public void Select() => OnSelect(true);

    public void Deselect() => OnSelect(false);

    protected override void Start() => Show();

    protected override void Update()
    {
        if (!isSelected)
        {
            return;
        }

        var shift = Input.GetKey(KeyCode.LeftShift) || Input.GetKey(KeyCode.RightShift);
        var control = Input.GetKey(KeyCode.LeftControl) || Input.GetKey(KeyCode.RightControl);
        if (control && Input.GetKeyDown(KeyCode.A))
        {
            selectionStart = 0;
            caretPosition = current.Length;
        }
        else if (Input.GetKeyDown(KeyCode.Backspace))
        {
            Erase(-1);
        }
        else if (Input.GetKeyDown(KeyCode.Delete))
        {
            Erase(1);
        }
        else if (Input.GetKeyDown(KeyCode.LeftArrow))
        {
            MoveCaret(caretPosition - 1, shift);
        }
        else if (Input.GetKeyDown(KeyCode.RightArrow))
        {
            MoveCaret(caretPosition + 1, shift);
        }
        else if (Input.GetKeyDown(KeyCode.Home))
        {
            MoveCaret(0, shift);
        }
        else if (Input.GetKeyDown(KeyCode.End))
        {
            MoveCaret(current.Length, shift);
        }

        var typed = HelmWorld.Current.input.typedChars;
        if (!control)
        {
            for (var i = 0; i < typed.Length; i++)
            {
                Type(typed[i]);
            }
        }

        if (submitOnReturn && (Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.KeypadEnter)))
        {
            WidgetCallbacks.Invoke(onSubmit, this);
        }
        else if (Input.GetKeyDown(KeyCode.Escape))
        {
            Deselect();
        }
    }

    /// <summary>Inserts one typed character at the caret (replacing the selection) when validation and the limit allow it.</summary>
    internal void Type(char c)
    {
        if (char.IsControl(c))
        {
            return;
        }

        var from = Math.Min(caretPosition, selectionStart);
        var to = Math.Max(caretPosition, selectionStart);
        var accepted = Validate(current, from, c);
        if (accepted == '\0' || (characterLimit > 0 && current.Length - (to - from) >= characterLimit))
        {
            return;
        }

        var text = string.Concat(current.AsSpan(0, from), new ReadOnlySpan<char>(in accepted), current.AsSpan(to));
        caretPosition = selectionStart = from + 1;
        Replace(text, notify: true);
    }

    private void Erase(int direction)
    {
        var from = Math.Min(caretPosition, selectionStart);
        var to = Math.Max(caretPosition, selectionStart);
        if (from == to)
        {
            if (direction < 0 && from > 0)
            {
                from--;
            }
            else if (direction > 0 && to < current.Length)
            {
                to++;
            }
            else
            {
                return;
            }
        }

        var text = string.Concat(current.AsSpan(0, from), current.AsSpan(to));
        caretPosition = selectionStart = from;
        Replace(text, notify: true);
    }

    private void MoveCaret(int to, bool extend)
    {
        caretPosition = Math.Clamp(to, 0, current.Length);
        if (!extend)
        {
            selectionStart = caretPosition;
        }

        PlaceCaret();
    }

    /// <summary>Shows the caret at the caret position while selected, hides it otherwise.</summary>
    private void PlaceCaret()
    {
        if (label is not { } target)
        {
            return;
        }

        if (!isSelected)
        {
            if (caret is not null)
            {
                caret.alpha = 0f;
            }

            return;
        }

        if (caret is null || caret.IsDestroyed)
        {
            caret = new SceneObject("Caret", target.transform).AddComponent<Sprite>();
            caret.pivot = Pivot.TopLeft;
        }

        caret.depth = target.depth + 1;
        caret.width = CaretWidth;
        caret.height = (int)MathF.Round(target.printedLineHeight);
        caret.color = activeTextColor;
        var at = target.CharacterPosition(caretPosition);
        caret.transform.localPosition = new Vector3(at.X, at.Y, 0f);
    }

    private void Replace(string text, bool notify)
    {
        if (characterLimit > 0 && text.Length > characterLimit)
        {
            text = text[..characterLimit];
        }

        if (string.Equals(text, current, StringComparison.Ordinal))
        {
            return;
        }

        current = text;
        caretPosition = Math.Min(caretPosition, current.Length);
        selectionStart = Math.Min(selectionStart, current.Length);
        Show();
        if (notify)
        {
            WidgetCallbacks.Invoke(onChange, this);
        }
    }

    /// <summary>The character to insert at <paramref name="at"/>, or '\0' to refuse it.</summary>
    private char Validate(string text, int at, char c)
    {
        switch (validation)
        {
            case InputValidation.Integer:
                return char.IsAsciiDigit(c) || (c == '-' && at == 0 && !text.Contains('-')) ? c : '\0';
            case InputValidation.Float:
                return char.IsAsciiDigit(c) || (c == '-' && at == 0 && !text.Contains('-')) || (c == '.' && !text.Contains('.')) ? c : '\0';
            case InputValidation.Alphanumeric:
                return char.IsAsciiLetterOrDigit(c) ? c : '\0';
            case InputValidation.Username:
                return char.IsAsciiLetterOrDigit(c) || c == '_' ? char.ToLowerInvariant(c) : '\0';
            case InputValidation.Name:
                if (char.IsLetter(c))
                {
                    var startsWord = at == 0 || text[at - 1] == ' ';
                    return startsWord ? char.ToUpperInvariant(c) : char.ToLowerInvariant(c);
                }

                return (c == ' ' || c == '\'') && at > 0 && text[at - 1] != ' ' && text[at - 1] != '\'' ? c : '\0';
            case InputValidation.Email:
                return char.IsAsciiLetterOrDigit(c) || "!#$%&'*+-/=?^_`{|}~.".Contains(c) || (c == '@' && !text.Contains('@')) ? c : '\0';
            default:
                return c;
        }
    }

    private void Show()
    {
        var target = label ??= GetComponent<Label>() ?? GetComponentInChildren<Label>();
        if (target is null)
        {
            return;
        }

        if (!labelColorTaken)
        {
            labelColor = target.color;
            labelColorTaken = true;
        }

        if (current.Length == 0 && !isSelected)
        {
            target.text = defaultText;
            target.color = defaultTextColor ?? labelColor;
            PlaceCaret();
            return;
        }

        target.text = inputType == InputType.Password ? new string('*', current.Length) : current;
        target.color = isSelected ? activeTextColor : labelColor;
        PlaceCaret();
    }
}
