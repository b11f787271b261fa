/*
 * Checks what a user's input does to the form, from raw pointer and key events down to the lines
 * that end up in the journal. Most tests open the form through OpenForm, let Play feed a
 * ScriptedInput to the host for a number of frames, then compare ToolkitJournal.Lines with the
 * exact events expected. The journal and ElementInput are static, so the journal is emptied before
 * each test and again once the form is open. A test that wants the finger must call InstallFinger
 * before it opens the form. The click-scale tests also look at the dispatcher's lock, which is
 * held between the release and the click.
 */
using System.Numerics;
using Behaviors;
using Framework.VelmWin;
using Helm;
using Kestrin.Screens;

namespace Kestrin.Framework.Tests.ui;

/// <summary>The form window (a button, an edit text, a progress bar) driven by scripted pointer and keyboard input.</summary>
[Collection(StaticStateCollection.Name)]
public sealed class InteractionTests : ToolkitTest
{
    /// <summary>
    /// Pointer positions that the form's layout has to match: over the button, over the edit text,
    /// and clear of both. Moving the form's elements means changing these too.
    /// </summary>
    private static readonly Vector2 OkAt = new(640f, 460f);
    private static readonly Vector2 NameAt = new(640f, 310f);
    private static readonly Vector2 Outside = new(100f, 100f);

    /// <summary>
    /// xUnit builds a new instance for each test, so this drops lines left in the static journal by
    /// the test before.
    /// </summary>
    public InteractionTests() => ToolkitJournal.Lines.Clear();

    [Fact]
    public void A_tap_on_the_button_raises_its_click_with_the_button_and_its_window()
    {
        var window = OpenForm();

        // The first argument of each scripted event is its frame: the pointer arrives at 0,
        // presses at 1 and releases at 2. Four frames are run so that the release at frame 2 is
        // played.
        Play(new ScriptedInput().Mouse(0, OkAt).MouseButton(1, 0, true).MouseButton(2, 0, false), 4);

        Assert.Equal(["OnClick Ok Form"], ToolkitJournal.Lines);
        // The path starts with the window's own id and a separator, so Id.Length + 1 characters
        // are skipped before comparing.
        Assert.Equal("Root.Ok", window.FindChild("Ok", true)!.HierarchyPath[(window.Id!.Length + 1)..]);
    }

    [Fact]
    public void With_the_input_layer_finger_the_elements_take_their_touches_from_it()
    {
        // Must come before OpenForm, because elements hook whichever dispatcher is current when
        // they are built.
        var finger = InstallFinger();
        OpenForm();

        Play(new ScriptedInput().Mouse(0, OkAt).MouseButton(1, 0, true).MouseButton(2, 0, false), 4);

        Assert.IsType<FingerTouchDispatcher>(ElementInput.Touches);
        Assert.Equal(["OnClick Ok Form"], ToolkitJournal.Lines);
        // A lock held under another id must swallow the second tap. The journal is not cleared in
        // between, so the single line left is the click from the first tap.
        ElementInput.Touches.LockControl("Popup");
        Assert.True(finger.IsLockedById("Popup"));
        Play(new ScriptedInput().Mouse(0, OkAt).MouseButton(1, 0, true).MouseButton(2, 0, false), 4);
        Assert.Single(ToolkitJournal.Lines);
    }

    [Fact]
    public void Listeners_handed_to_the_finger_hear_began_moved_and_ended_until_removed()
    {
        InstallFinger();
        var heard = new List<string>();
        TouchListener began = (o, p, h) => heard.Add("began " + p.X);
        TouchListener ended = (o, p, h) => heard.Add("ended " + p.X);
        // A slide listener gets the movement since the last step and not the position: 100 to 120
        // in 2 steps gives 10 each time, while began and ended report the positions 100 and 120.
        SlideListener moved = (t, p, s, h) =>
        {
            heard.Add("moved " + t.X);
            return true;
        };
        var touches = ElementInput.Touches;
        touches.AddTouchBegan(began);
        touches.AddTouchEnded(ended);
        touches.AddTouchMoved(moved);

        Play(new ScriptedInput().Drag(0, new Vector2(100f, 50f), new Vector2(120f, 50f), 2), 4);
        // The same delegate instances that were added are passed for removal. The identical second
        // drag would add four more entries if any listener were still attached.
        touches.RemoveTouchBegan(began);
        touches.RemoveTouchEnded(ended);
        touches.RemoveTouchMoved(moved);
        Play(new ScriptedInput().Drag(0, new Vector2(100f, 50f), new Vector2(120f, 50f), 2), 4);

        Assert.Equal(["began 100", "moved 10", "moved 10", "ended 120"], heard);
    }

    [Fact]
    public void A_press_that_slides_away_or_begins_elsewhere_is_no_click()
    {
        OpenForm();

        // Two gestures in one script. The first presses on the button, slides 200 to the right
        // from frame 2 in five steps and is back over the button for the release at 9. The second
        // presses outside at 13 and only reaches the button before its release at 15. Being over
        // the button at the release is therefore not enough for a click.
        Play(new ScriptedInput()
            .Mouse(0, OkAt).MouseButton(1, 0, true).Drag(2, OkAt, OkAt + new Vector2(200f, 0f), 5).Mouse(8, OkAt).MouseButton(9, 0, false)
            .Mouse(12, Outside).MouseButton(13, 0, true).Mouse(14, OkAt).MouseButton(15, 0, false), 18);

        Assert.Empty(ToolkitJournal.Lines);
    }

    [Fact]
    public void The_edit_text_is_selected_typed_into_validated_and_unselected_with_its_events()
    {
        var window = OpenForm();
        var name = (VLWEditText)window.FindChild("Name", true)!;
        // The widget that draws the label, read beside name.Text because the two differ while the
        // field is empty: the widget then shows the placeholder.
        var shown = (Label)name.Label.Widget!;
        Assert.Equal("Your name", shown.text);

        // A tap selects the field (frames 0 to 2), the text is typed at 4, Return goes down at 6
        // and up at 7, and a tap elsewhere follows at 9 to 11.
        Play(new ScriptedInput()
            .Mouse(0, NameAt).MouseButton(1, 0, true).MouseButton(2, 0, false)
            .Type(4, "Ana")
            .Key(6, KeyCode.Return, true).Key(7, KeyCode.Return, false)
            .Mouse(9, Outside).MouseButton(10, 0, true).MouseButton(11, 0, false), 14);

        // Each line ends with the field's text at that moment. "Selected " has nothing after the
        // space, which shows that the placeholder does not count as text.
        Assert.Equal(["Selected ", "Validated Ana", "Unselected Ana"], ToolkitJournal.Lines);
        Assert.Equal("Ana", name.Text);
        Assert.Equal("Ana", shown.text);
        Assert.Equal("FFFFFF", name.Label.TextColor);
    }

    [Fact]
    public void A_submit_on_a_disabled_edit_text_reaches_only_the_script()
    {
        var name = (VLWEditText)OpenForm().FindChild("Name", true)!;
        var submitted = 0;
        // Counts submits through the C# event, a separate route from the journal line the script
        // writes. Disabling the field must silence the first and leave the second.
        name.OnSubmit += _ => submitted++;
        name.Enabled = false;

        // Selects the input directly, so the test does not depend on a disabled field reacting to
        // a tap.
        name.Input!.Select();
        Play(new ScriptedInput().Key(0, KeyCode.Return, true).Key(1, KeyCode.Return, false), 3);

        Assert.Equal(0, submitted);
        Assert.Contains("Validated ", ToolkitJournal.Lines);
    }

    [Fact]
    public void An_error_shown_twice_leaves_one_red_error_label_and_clearing_removes_it()
    {
        var name = (VLWEditText)OpenForm().FindChild("Name", true)!;

        name.DisplayError("Too short", 0.3f);
        // No frame runs between the two calls, so the 0.3 given to the first cannot have elapsed.
        // The second call, with 0, must reuse or replace the label and leave no animation running.
        name.DisplayError("Too short", 0f);

        var errors = name.Children.Where(c => c.Id == VLWEditText.ErrorId).ToList();
        var error = Assert.Single(errors);
        Assert.Equal("FF0000", ((VLWLabel)error).TextColor);
        Assert.False(name.IsAnimating);
        name.ClearError();
        Assert.Null(name.FindChild(VLWEditText.ErrorId, true));
    }

    [Fact]
    public void With_click_scale_the_click_arrives_after_the_release_animation_and_touches_are_locked_meanwhile()
    {
        var window = OpenForm(clickScale: true);
        var ok = window.FindChild("Ok", true)!;
        var feedback = ok.UISceneObject!.GetComponent<BaseClickScaleAnimation>()!;
        Assert.Equal(1.09f, feedback.PressBeginScale, 4);
        // The cast also checks that the pointer dispatcher is the one in use when no finger is
        // installed.
        var dispatcher = (PointerTouchDispatcher)ElementInput.Touches;

        // Set directly and not through Play, which removes the input when it returns: this press
        // is held from frame 1 to 40 while checks are made in between. Two steps play frames 0 and
        // 1, the next 37 reach frame 38 with the button fully grown, and two more play the release
        // at 40.
        Host.Player.InputSource = new ScriptedInput().Mouse(0, OkAt).MouseButton(1, 0, true).MouseButton(40, 0, false);
        Host.Step(2);
        Assert.Equal(["UI_GenStartHover"], Sounds);
        Host.Step(37);
        Assert.Equal(1.09f, ok.UISceneObject.transform.localScale.X, 2);

        Host.Step(2);
        Assert.True(dispatcher.IsLocked);
        Assert.Empty(ToolkitJournal.Lines);

        // Enough time for the release animation to end; only then do the click, the select sound
        // and the unlock follow.
        Host.StepSeconds(0.3);
        Assert.Equal(["OnClick Ok Form"], ToolkitJournal.Lines);
        Assert.Equal(["UI_GenStartHover", "UI_GenSelect"], Sounds);
        Assert.False(dispatcher.IsLocked);
        Assert.Equal(ClickScaleAnimationState.None, ok.VLWBehaviors.OfType<ClickScale>().Single().State);
    }

    [Fact]
    public void Destroying_a_button_while_its_click_is_being_confirmed_releases_the_lock()
    {
        var window = OpenForm(clickScale: true);
        var dispatcher = (PointerTouchDispatcher)ElementInput.Touches;
        // Three frames play 0 to 2, so the run stops right on the release, with the lock taken and
        // the click still pending.
        Play(new ScriptedInput().Mouse(0, OkAt).MouseButton(1, 0, true).MouseButton(2, 0, false), 3);
        Assert.True(dispatcher.IsLocked);

        window.Destroy();
        Host.Step(2);

        Assert.False(dispatcher.IsLocked);
        Assert.Empty(ToolkitJournal.Lines);
    }

    private VLWContainer OpenForm(bool clickScale = false)
    {
        var window = FormScreen.Open(FormScreen.Form(scripts: true, clickScale));
        // Cleared after opening, so that anything logged while the form was being built does not
        // count in a test's expected lines.
        ToolkitJournal.Lines.Clear();
        return window;
    }

    /// <summary>The finger object start-up makes; the elements built after it hook the finger.</summary>
    private static global::Framework.Device.Finger InstallFinger()
    {
        var holder = new SceneObject("Finger");
        holder.AddComponent<global::Framework.Device.TouchHandler>();
        var finger = holder.AddComponent<global::Framework.Device.Finger>();
        // Reset once the finger exists, so that the next use of ElementInput.Touches gives the
        // finger's dispatcher and not one chosen earlier.
        ElementInput.Reset();
        return finger;
    }

    /// <summary>
    /// Runs the script from its frame 0 and then detaches it, so later steps see no scripted input.
    /// The frame count must be greater than the last scripted frame, or that event is never played.
    /// </summary>
    private void Play(ScriptedInput input, int frames)
    {
        Host.Player.InputSource = input;
        Host.Step(frames);
        Host.Player.InputSource = null;
    }
}
