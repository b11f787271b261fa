/*
 * Checks ScriptedInput, which plays input events by frame number once it is set as
 * Player.InputSource. Scripts are built by chained calls or parsed from text, and each call to
 * Frames moves the playback on, with frame 0 played first. The tests then read Input to see which
 * events took effect and when. Bad lines in the text form must be logged and skipped without
 * stopping the rest.
 */
namespace Helm.Tests;

public class ScriptedInputTests : EngineTest
{
    [Fact]
    public void EventsApplyFromTheirFrameInTheOrderOfFrames()
    {
        // The release is added before the press on purpose: events must be played by frame number,
        // not in the order of the calls.
        var script = new ScriptedInput().Key(3, KeyCode.D, false).Key(1, KeyCode.D, true);
        Player.InputSource = script;
        var held = new List<bool>();
        for (var i = 0; i < 5; i++)
        {
            Frames(1);
            held.Add(Input.GetKey(KeyCode.D));
        }

        Assert.Equal([false, true, true, false, false], held);
        Assert.True(script.isFinished);
        // The last frame is the highest event frame, 3, although that event was added first.
        Assert.Equal(3, script.lastFrame);
    }

    [Fact]
    public void TheTextFormPlaysKeysPointerTextAndGamepads()
    {
        // The text also tries the looser parts of the format: a comment on its own line and one
        // after an event, a key name in lower case, and typed text that keeps its inner space but
        // loses the spaces before the comment.
        var script = ScriptedInput.Parse("""
            # a pass and a run
            0 key W down
            0 mouse 640.5 200
            0 button 0 down
            1 type hi there   # typed
            1 pad 1 axis LeftX -1
            1 pad 1 button South down
            2 key w up
            2 pad 1 disconnected
            """);
        Player.InputSource = script;

        Frames(1);
        Assert.Equal(1f, Input.GetAxis("Vertical"));
        Assert.Equal(new Vector2(640.5f, 200f), Input.mousePosition);
        Assert.Equal(1, Input.touchCount);

        Frames(1);
        Assert.Equal("hi there", Input.inputString);
        Assert.Equal(-1f, Input.GetAxis("Horizontal2"));
        Assert.True(Input.GetButtonDown("Fire1"));

        Frames(1);
        // Typed text lasts for its own frame only, unlike a key, which stays down until its up
        // event.
        Assert.Equal(string.Empty, Input.inputString);
        Assert.False(Input.GetKey(KeyCode.W));
        Assert.False(Input.IsGamepadConnected(1));
        Assert.True(script.isFinished);
    }

    [Theory]
    [InlineData("x key W down", "expected a frame number")]
    [InlineData("0 key Wx down", "unknown event or wrong arguments")]
    [InlineData("0 key W sideways", "unknown event or wrong arguments")]
    [InlineData("0 button 7 down", "unknown event or wrong arguments")]
    [InlineData("0 mouse 1 NaN", "unknown event or wrong arguments")]
    [InlineData("-2 key W down", "expected a frame number")]
    [InlineData("0 pad 4 connected", "expected \"pad <0-3>")]
    [InlineData("0 pad 0 axis None 1", "expected \"pad <0-3>")]
    [InlineData("0 jump", "unknown event or wrong arguments")]
    [InlineData("0 touch 1 began 5", "expected \"touch <finger> began|moved <x> <y>\"")]
    [InlineData("0 touch 1 moved", "expected \"touch <finger>")]
    [InlineData("0 touch -1 ended", "expected \"touch <finger>")]
    [InlineData("0 touch 1 hover 2 3", "expected \"touch <finger>")]
    [InlineData("0 touch 1 ended 2 Infinity", "expected \"touch <finger>")]
    public void ABadLineIsLoggedWithItsNumberAndSkipped(string bad, string reason)
    {
        Log.Expect("demo.txt line 2: " + reason);
        var script = ScriptedInput.Parse("0 key D down\n" + bad + "\n1 key D up", "demo.txt");
        Player.InputSource = script;

        Frames(1);
        Assert.True(Input.GetKey(KeyCode.D));
        Frames(1);
        Assert.False(Input.GetKey(KeyCode.D));
        Assert.Single(Log.Errors);
    }

    [Fact]
    public void ADragMovesInEqualStepsAndReleasesAtTheEnd()
    {
        // Four steps over 40 pixels move 10 a frame. The press takes frame 0, the moves frames 1
        // to 4 and the release frame 5, so a drag lasts its steps plus two frames.
        Player.InputSource = new ScriptedInput().Drag(0, new Vector2(0f, 0f), new Vector2(40f, 0f), 4);
        var xs = new List<float>();
        for (var i = 0; i < 6; i++)
        {
            Frames(1);
            xs.Add(Input.mousePosition.X);
        }

        Assert.Equal([0f, 10f, 20f, 30f, 40f, 40f], xs);
        Assert.True(Input.GetMouseButtonUp(0));
    }

    [Fact]
    public void SamplingAScriptAllocatesNothing()
    {
        var script = new ScriptedInput();
        for (var i = 0; i < 400; i += 2)
        {
            // Presses fall on even frames and releases on odd ones, so each frame from 0 to 399
            // has an event to apply.
            script.Key(i, KeyCode.D, true).Key(i + 1, KeyCode.D, false).Mouse(i, new Vector2(i, i));
        }

        Player.InputSource = script;
        // Plays a few frames before measuring, so that memory taken once at the start is not
        // counted.
        Frames(5);

        Assert.Equal(0, SteadyState.BytesAllocated(() => Frames(20)));
    }
}
