namespace Helm;

/// <summary>
/// A canvas control for typing one line of text. A press on it takes the keyboard (it becomes the selected object);
/// typed characters go at the end, Backspace takes the last one off, up to <see cref="characterLimit"/> (0: none).
/// Return, Escape, or a press anywhere else ends the editing and calls <see cref="onEndEdit"/> with the text. Its
/// <see cref="textComponent"/> shows the text (with a caret while editing), its <see cref="placeholder"/> shows
/// while the text is empty.
/// </summary>
public sealed class InputField : Selectable
{
    private string textValue = string.Empty;
    private bool focused;

    public Text? textComponent { get; set; }

    public Graphic? placeholder { get; set; }

    public int characterLimit { get; set; }

    /// <summary>Called with the new text whenever it changes, typed or set.</summary>
    public UIEvent<string> onValueChanged { get; } = new();

    /// <summary>Called with the text when an edit ends.</summary>
    public UIEvent<string> onEndEdit { get; } = new();

    public bool isFocused => focused;

    public string text
    {
        get => textValue;
        set
        {
            value ??= string.Empty;
            if (characterLimit > 0 && value.Length > characterLimit)
            {
                value = value[..characterLimit];
            }

            if (!string.Equals(textValue, value, StringComparison.Ordinal))
            {
                textValue = value;
                Show();
                onValueChanged.Invoke(value);
            }
        }
    }

    /// <summary>Takes the keyboard, as a press on the field would.</summary>
    public void ActivateInputField()
    {
        if (IsInteractable())
        {
            EventSystem.SetSelectedGameObject(sceneObject);
            focused = true;
            Show();
        }
    }

    /// <summary>Ends the editing, calling <see cref="onEndEdit"/> when it was going on.</summary>
    public void DeactivateInputField()
    {
        if (!focused)
        {
            return;
        }

        focused = false;
        if (ReferenceEquals(EventSystem.currentSelectedGameObject, sceneObject))
        {
            EventSystem.SetSelectedGameObject(null);
        }

        Show();
        onEndEdit.Invoke(textValue);
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        ActivateInputField();
    }

    protected override void Start() => Show();

    protected override void OnDisable()
    {
        base.OnDisable();
        DeactivateInputField();
    }

    protected override void Update()
    {
        base.Update();
        if (!focused)
        {
            return;
        }

        if (!ReferenceEquals(EventSystem.currentSelectedGameObject, sceneObject) || !IsInteractable())
        {
            DeactivateInputField();
            return;
        }

        var typed = HelmWorld.Current.input.typedChars;
        var edited = textValue;
        for (var i = 0; i < typed.Length; i++)
        {
            if (!char.IsControl(typed[i]) && (characterLimit <= 0 || edited.Length < characterLimit))
            {
                edited += typed[i];
            }
        }

        if (Input.GetKeyDown(KeyCode.Backspace) && edited.Length > 0)
        {
            edited = edited[..^1];
        }

        text = edited;
        if (Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.KeypadEnter) || Input.GetKeyDown(KeyCode.Escape))
        {
            DeactivateInputField();
        }
    }

    private void Show()
    {
        if (textComponent is { IsDestroyed: false } shown)
        {
            shown.text = focused ? textValue + "|" : textValue;
        }

        if (placeholder is { IsDestroyed: false } hint)
        {
            hint.enabled = textValue.Length == 0 && !focused;
        }
    }
}
