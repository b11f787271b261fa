/*
 * Drives a text input with simulated pointer, typed characters and keys, then checks its value,
 * label, caret and events. The constructor builds a field with a child label and steps one frame,
 * so each test starts unselected with the placeholder showing. Typing counts only once Click has
 * selected the field, and the input helpers step frames because queued input is read as a frame
 * runs.
 */
namespace Helm.Tests;

public sealed class TextInputTests : WidgetTest
{
    private readonly TextInput input;
    private readonly Label label;

    public TextInputTests()
    {
        var field = Target("name field", width: 300, height: 40);
        label = Add<Label>("text", field.transform, 280, 30);
        label.color = Color.grey;
        // The input is handed no reference to the label; it finds the one already placed under its
        // field.
        input = field.sceneObject.AddComponent<TextInput>();
        input.defaultText = "Your name";
        input.activeTextColor = Color.white;
        Frames(1);
    }

    public static TheoryData<InputValidation, int, string, string> Typing => new()
    {
        // validation, limit, what is typed, the value
        { InputValidation.None, 0, "Hi there!", "Hi there!" },
        { InputValidation.None, 5, "abcdefgh", "abcde" },
        { InputValidation.Integer, 0, "-12a-3", "-123" },
        { InputValidation.Float, 0, "1.2.5x", "1.25" },
        { InputValidation.Alphanumeric, 0, "ab c_1!", "abc1" },
        { InputValidation.Username, 0, "Ab C_1", "abc_1" },
        { InputValidation.Name, 0, "jOHN  o'neil", "John O'neil" },
        { InputValidation.Email, 0, "me@x@y.z (", "me@xy.z" },
    };

    [Theory]
    [MemberData(nameof(Typing))]
    public void Typed_characters_pass_validation_and_the_limit(InputValidation validation, int limit, string typed, string value)
    {
        input.validation = validation;
        input.characterLimit = limit;
        Click();
        TypeText(typed);

        Assert.Equal(value, input.value);
        Assert.Equal(value, label.text);
    }

    [Fact]
    public void Editing_keys_move_the_caret_select_and_erase()
    {
        Click();
        TypeText("abcd");
        // The caret goes from 4 to 3, so Backspace erases the "c" before it and leaves the caret
        // at 2.
        Key(KeyCode.LeftArrow);
        Key(KeyCode.Backspace);
        Assert.Equal("abd", input.value);
        Assert.Equal(2, input.caretPosition);

        Key(KeyCode.Home);
        Key(KeyCode.Delete);
        Assert.Equal("bd", input.value);

        // The caret is at 0 after Delete, so End with shift held selects all of "bd" and the typed
        // "x" replaces it.
        Backend.Input.SetKey(KeyCode.LeftShift, true);
        Key(KeyCode.End);
        Backend.Input.SetKey(KeyCode.LeftShift, false);
        TypeText("x");
        Assert.Equal("x", input.value);
    }

    [Fact]
    public void The_caret_stands_where_the_next_character_goes_and_hides_when_editing_ends()
    {
        // With a left pivot the text starts at the label's left edge, which lets the caret be
        // compared with localRect.x and printedSize.
        label.pivot = Pivot.Left;
        Click();
        TypeText("abc");
        var caret = label.transform.Find("Caret")!.GetComponent<Sprite>()!;
        var end = caret.transform.localPosition.X;
        Key(KeyCode.Home);
        var start = caret.transform.localPosition.X;
        Key(KeyCode.RightArrow);
        var afterA = caret.transform.localPosition.X;

        Assert.Equal(label.localRect.x, start, 1);
        Assert.Equal(label.localRect.x + label.printedSize.X, end, 1);
        Assert.InRange(afterA - start, 8f, 14f);
        Assert.Equal(1f, caret.alpha);
        Assert.Equal((int)MathF.Round(label.printedLineHeight), caret.height);
        Assert.Single(CommandsOf(caret));

        Key(KeyCode.Escape);
        Assert.Equal(0f, caret.alpha);
        Assert.Empty(CommandsOf(caret));
    }

    [Fact]
    public void Submit_change_placeholder_and_focus()
    {
        var changes = 0;
        var submits = 0;
        input.onChange.Add(() => changes++);
        input.onSubmit.Add(() => submits++);
        Assert.Equal("Your name", label.text);
        Assert.Equal(Color.grey, label.color);

        TypeText("ignored");
        Assert.Equal(string.Empty, input.value);

        Click();
        Assert.True(input.isSelected);
        Assert.Equal(Color.white, label.color);
        TypeText("Al");
        Key(KeyCode.Return);
        // Both letters arrive in one frame yet raise a change each; Return submits without adding
        // another.
        Assert.Equal((2, 1), (changes, submits));

        // A click away from the field ends editing: the value stays, but the label returns to its
        // inactive colour.
        Pointer(100f, 100f, held: true);
        Pointer(100f, 100f, held: false);
        Assert.False(input.isSelected);
        Assert.Equal(("Al", Color.grey), (label.text, label.color));

        input.value = string.Empty;
        Assert.Equal("Your name", label.text);
        input.inputType = InputType.Password;
        input.value = "secret";
        Assert.Equal("******", label.text);
    }

    private void Click()
    {
        Pointer(640f, 360f, held: true);
        Pointer(640f, 360f, held: false);
    }

    private void TypeText(string text)
    {
        foreach (var c in text)
        {
            Backend.Input.AddTypedChar(c);
        }

        Frames(1);
    }

    private void Key(KeyCode key)
    {
        // Press and release fall in separate frames, so a later call with the same key is a new
        // press.
        Backend.Input.SetKey(key, true);
        Frames(1);
        Backend.Input.SetKey(key, false);
        Frames(1);
    }
}
