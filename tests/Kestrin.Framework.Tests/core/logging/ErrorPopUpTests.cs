/*
 * Drives the error window from log call to button tap. A test logs through the logger taken from
 * the installed view, steps the host so that the entry appears, then taps and checks the texts,
 * the touch lock or the queue. Taps go to fixed screen positions, so moving a button in the layout
 * breaks these tests even if its behaviour stays the same.
 */
using Framework;
using Framework.Device;
using Helm;
using Kestrin.Framework.Tests.ui;

namespace Kestrin.Framework.Tests.core.logging;

/// <summary>The error pop-up's window fed by its logger and answered by taps on its buttons.</summary>
[Collection(StaticStateCollection.Name)]
public sealed class ErrorPopUpTests : ToolkitTest
{
    private const string Stack = "at Game.Kick()\nat Game.Update()";

    private readonly ExceptionLogger logger;
    private readonly ExceptionLoggerUI view;
    private readonly Finger finger;

    public ErrorPopUpTests()
    {
        var holder = new SceneObject("Finger");
        finger = holder.AddComponent<Finger>();
        finger.enabled = false;
        view = ExceptionLoggerUI.Install(Manager, Root.transform);
        logger = view.Logger!;
    }

    /// <summary>
    /// The window prefixes each stack line with "&gt; ", but the clipboard gets the raw stack after
    /// the cleaned message and a blank line. The counter stays hidden for a single copy.
    /// </summary>
    [Fact]
    public void A_logged_error_is_shown_without_its_markup_locks_the_game_touches_and_share_copies_it_and_closes()
    {
        Assert.False(view.IsShown);

        logger.Log(LogMessageType.Error, "<color=red>Boom</color> in the kick", null, Stack);
        Host.Step(2);

        Assert.True(view.IsShown);
        Assert.Equal(("Error", "Boom in the kick"), (view.titleText!.Text, view.messageText!.Text));
        Assert.Equal("> at Game.Kick()\n> at Game.Update()", view.stacktraceText!.Text);
        Assert.True(finger.IsLockedById(ExceptionLoggerUI.LockId));
        Assert.False(view.errorCountContainer!.Visible);

        Tap(530f, 140f);

        Assert.False(view.IsShown);
        Assert.Equal("Boom in the kick\n\n" + Stack, ((NullBackend)Host.Player.Backend).clipboardText);
        Assert.False(finger.IsLockedById(ExceptionLoggerUI.LockId));
        // Logs the cleaned text with the same stack; after sharing, this error must not open the
        // window again.
        logger.Log(LogMessageType.Error, "Boom in the kick", null, Stack);
        Host.Step(2);
        Assert.False(view.IsShown);
    }

    /// <summary>
    /// One shown error plus two copies make 3, and the counter changes without another step. Fixing
    /// empties the queue, so no copy reappears in the following frames.
    /// </summary>
    [Fact]
    public void Copies_of_the_shown_error_raise_the_counter_and_fix_removes_them_all()
    {
        logger.Log(LogMessageType.Error, "Boom", null, Stack);
        Host.Step(2);
        logger.Log(LogMessageType.Error, "Boom", null, Stack);
        logger.Log(LogMessageType.Error, "Boom", null, Stack);

        Assert.True(view.errorCountContainer!.Visible);
        Assert.Equal("3", view.errorCountText!.Text);

        Tap(310f, 140f);
        Host.Step(2);

        Assert.False(view.IsShown);
        Assert.False(view.errorCountContainer.Visible);
        Assert.Equal(0, logger.QueuedCount);
    }

    [Fact]
    public void The_stack_trace_section_folds_open_and_shut_and_close_stops_the_pop_up_for_the_run()
    {
        logger.Log(LogMessageType.Exception, "Broken", null, Stack);
        Host.Step(2);
        Assert.Equal("Exception", view.titleText!.Text);

        Tap(420f, 370f);
        Assert.True(view.stacktraceContainer!.Visible);
        Assert.Equal(ExceptionLoggerUI.stacktraceButtonOpenned, view.stacktraceButton!.Text);
        Tap(420f, 370f);
        Assert.False(view.stacktraceContainer.Visible);
        Assert.Equal(ExceptionLoggerUI.stacktraceButtonClosed, view.stacktraceButton.Text);

        // Closing disables the logger itself, so even an error with a different message and stack
        // stays hidden.
        Tap(970f, 140f);
        logger.Log(LogMessageType.Error, "Other", null, "at Elsewhere()");
        Host.Step(3);

        Assert.False(view.IsShown);
        Assert.False(logger.enabled);
    }
}
