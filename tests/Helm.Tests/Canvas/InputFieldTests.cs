/*
 * Checks how an InputField gains focus, takes typed characters and keys, and ends its edit. The
 * tests click the field at the screen's centre to focus it, feed the fake keyboard between frames,
 * and count the calls of onEndEdit. Input is queued or set first and takes effect in the frame
 * that follows.
 */
namespace Helm.Tests;

public sealed class InputFieldTests : CanvasTest
{
    [Fact]
    public void Typing_into_a_pressed_field_edits_its_text_and_return_ends_the_edit_once()
    {
        var box = Element<Image>("Name Field", Canvas, new Vector2(300f, 50f));
        var field = box.sceneObject.AddComponent<InputField>();
        field.characterLimit = 5;
        field.textComponent = Element<Text>("Name", box, new Vector2(280f, 40f));
        var placeholder = Element<Text>("Hint", box, new Vector2(280f, 40f));
        placeholder.text = "Team name";
        field.placeholder = placeholder;
        var ended = new List<string>();
        field.onEndEdit.AddListener(ended.Add);
        Frames(1);
        Assert.True(placeholder.enabled);

        ClickAt(640f, 360f);
        Assert.True(field.isFocused);
        Backend.Input.AddTypedChar('L');
        Backend.Input.AddTypedChar('i');
        Backend.Input.AddTypedChar('o');
        Frames(1);
        Backend.Input.SetKey(KeyCode.Backspace, true);
        Frames(1);
        Backend.Input.SetKey(KeyCode.Backspace, false);
        // The text is "Li" after the backspace. "ons" fills it to the limit of five characters,
        // and "XYZ" must be dropped.
        foreach (var c in "onsXYZ")
        {
            Backend.Input.AddTypedChar(c);
        }

        Frames(1);
        Backend.Input.SetKey(KeyCode.Return, true);
        Frames(1);
        Backend.Input.SetKey(KeyCode.Return, false);
        // A further frame with the key released shows that the edit is not ended a second time.
        Frames(1);

        Assert.Equal("Lions", field.text);
        Assert.Equal("Lions", field.textComponent.text);
        Assert.Equal(["Lions"], ended);
        Assert.False(field.isFocused);
        Assert.False(placeholder.enabled);
    }

    [Fact]
    public void A_press_elsewhere_ends_the_edit()
    {
        var field = Element<Image>("Field", Canvas, new Vector2(300f, 50f)).sceneObject.AddComponent<InputField>();
        var ended = 0;
        field.onEndEdit.AddListener(_ => ended++);
        Frames(1);

        ClickAt(640f, 360f);
        // The field spans x 490 to 790 and y 335 to 385, so this click lands outside it, on
        // nothing.
        ClickAt(100f, 100f);

        Assert.False(field.isFocused);
        Assert.Equal(1, ended);
    }
}
