/*
 * Plays scripted fingers through Player.InputSource and checks the touches and the pointer
 * position that Input reports. Record turns each frame into one line of text, so a test can
 * compare a whole sequence of phases, positions and movements at once. Fingers are listed in the
 * order they went down, not by id, and a lifted finger stays listed for one frame with its final
 * phase. Events that cannot apply are logged as warnings and skipped, and the script plays on.
 */
namespace Helm.Tests;

/// <summary>Several fingers played from a script, listed with their phases and movement beside (and instead of) the mouse's finger.</summary>
public class ScriptedTouchTests : EngineTest
{
    /// <summary>
    /// Runs the frames one by one and returns a line for each: finger id, phase, x, movement in x
    /// and delta time, with fingers parted by " | ". A frame without touches gives an empty string,
    /// so the index in the list is the frame number when the script starts with the call.
    /// </summary>
    private List<string> Record(int frames)
    {
        var seen = new List<string>();
        for (var i = 0; i < frames; i++)
        {
            Frames(1);
            var line = new List<string>();
            for (var t = 0; t < Input.touchCount; t++)
            {
                var touch = Input.GetTouch(t);
                line.Add(touch.fingerId + " " + touch.phase + " " + touch.position.X + " " + touch.deltaPosition.X + " " + touch.deltaTime);
            }

            seen.Add(string.Join(" | ", line));
        }

        return seen;
    }

    [Fact]
    public void ThePointerFollowsTheFirstFingerAndGoesBackToTheMouseWhenTheFingersLift()
    {
        // Fingers 4 and 2 go down in the same frame, and the pointer takes 4 because it was added
        // first. An end without a position keeps the last place, so frame 3 still reads (320, 210)
        // and the mouse's (5, 5) returns only in frame 4.
        Player.InputSource = new ScriptedInput()
            .Mouse(0, new Vector2(5f, 5f))
            .Touch(1, 4, TouchPhase.Began, new Vector2(300f, 200f)).Touch(1, 2, TouchPhase.Began, new Vector2(700f, 100f))
            .Touch(2, 4, TouchPhase.Moved, new Vector2(320f, 210f))
            .Touch(3, 4, TouchPhase.Ended).Touch(3, 2, TouchPhase.Ended);
        var pointer = new List<Vector2>();
        for (var i = 0; i < 5; i++)
        {
            Frames(1);
            pointer.Add(Input.mousePosition);
        }

        Assert.Equal([new(5f, 5f), new(300f, 200f), new(320f, 210f), new(320f, 210f), new(5f, 5f)], pointer);
    }

    [Fact]
    public void TwoFingersAreListedTogetherWithTheirOwnPhasesAndMovement()
    {
        // Finger 3 stays ahead of finger 1 because it went down earlier. Its end carries a new
        // position, so the Ended line still reports a movement of 140 - 130 = 10. Finger 1 moves
        // to the front once 3 is gone.
        Player.InputSource = new ScriptedInput()
            .Touch(0, 3, TouchPhase.Began, new Vector2(100f, 50f))
            .Touch(1, 1, TouchPhase.Began, new Vector2(500f, 50f))
            .Touch(1, 3, TouchPhase.Moved, new Vector2(130f, 50f))
            .Touch(2, 1, TouchPhase.Moved, new Vector2(480f, 50f))
            .Touch(4, 3, TouchPhase.Ended, new Vector2(140f, 50f))
            .Touch(5, 1, TouchPhase.Canceled);

        var seen = Record(7);

        Assert.Equal(
        [
            "3 Began 100 0 0",
            "3 Moved 130 30 0.02 | 1 Began 500 0 0",
            "3 Stationary 130 0 0.02 | 1 Moved 480 -20 0.02",
            "3 Stationary 130 0 0.02 | 1 Stationary 480 0 0.02",
            "3 Ended 140 10 0.02 | 1 Stationary 480 0 0.02",
            "1 Canceled 480 0 0.02",
            string.Empty,
        ], seen);
    }

    [Fact]
    public void WhileFingersAreDownTheyReplaceTheMouseFingerWhichComesBackAfter()
    {
        // The mouse button stays down throughout. The two-step touch drag covers frames 1 to 4,
        // and in frame 5 the mouse's finger returns as Moved, not Began, with its movement counted
        // from its own last place: 15 - 10 = 5.
        Player.InputSource = new ScriptedInput()
            .Mouse(0, new Vector2(10f, 10f)).MouseButton(0, 0, true)
            .TouchDrag(1, 0, new Vector2(200f, 20f), new Vector2(260f, 20f), 2)
            .Mouse(5, new Vector2(15f, 10f));

        var seen = Record(6);

        Assert.Equal(
        [
            "0 Began 10 0 0",
            "0 Began 200 0 0",
            "0 Moved 230 30 0.02",
            "0 Moved 260 30 0.02",
            "0 Ended 260 0 0.02",
            "0 Moved 15 5 0.02",
        ], seen);
    }

    [Fact]
    public void AMoveInTheFrameAFingerWentDownKeepsItBeginningAtTheNewPlace()
    {
        // The move in frame 0 changes only where the finger begins, 40, with no movement reported.
        // In frame 1 the scripted phase is kept as Stationary even though the position shifts by
        // 5.
        Player.InputSource = ScriptedInput.Parse("""
            0 touch 2 began 10 10
            0 touch 2 moved 40 10
            1 touch 2 stationary 45 10
            2 touch 2 ended
            """);

        Assert.Equal(["2 Began 40 0 0", "2 Stationary 45 5 0.02", "2 Ended 45 0 0.02", string.Empty], Record(4));
    }

    [Theory]
    [InlineData("0 touch 1 moved 5 5", "finger 1 is not down; its moved is skipped")]
    [InlineData("0 touch 1 ended", "finger 1 is not down; its ended is skipped")]
    [InlineData("0 touch 7 began 1 1\n0 touch 7 began 2 2", "finger 7 is already down; its began is skipped")]
    public void AFingerEventThatCannotHappenIsLoggedAndSkipped(string lines, string warning)
    {
        // Finger 9 in the next frame shows that the script carries on after the skipped event.
        Player.InputSource = ScriptedInput.Parse(lines + "\n1 touch 9 began 3 3");

        var seen = Record(2);

        Assert.Contains(Log.Lines, l => l.Type == LogType.Warning && l.Text == "Input script frame 0: " + warning + ".");
        // Takes the last finger listed, because in the third case finger 7 is still down and comes
        // before finger 9.
        Assert.Equal("9 Began 3 0 0", seen[1].Split(" | ")[^1]);
    }

    [Fact]
    public void FingersBeyondTenAtOnceAreLoggedAndSkipped()
    {
        var script = new ScriptedInput();
        // The <= makes one finger more than the limit, with ids 0 to 10. The last one, 10, is the
        // one refused.
        for (var finger = 0; finger <= InputState.MaxTouches; finger++)
        {
            script.Touch(0, finger, TouchPhase.Began, new Vector2(finger, 0f));
        }

        Player.InputSource = script;
        Frames(1);

        Assert.Equal(InputState.MaxTouches, Input.touchCount);
        Assert.Contains(Log.Lines, l => l.Type == LogType.Warning && l.Text.Contains("finger 10 would be more than 10 fingers", StringComparison.Ordinal));
    }

    [Fact]
    public void PlayingFingersAllocatesNothing()
    {
        var script = new ScriptedInput();
        for (var i = 0; i < 400; i += 4)
        {
            // A two-step drag fills four frames, i to i + 3, so finger 0 lifts just before it goes
            // down again at i + 4. A shorter stride in the loop would start a finger that is still
            // down and log warnings.
            script.TouchDrag(i, 0, new Vector2(i, 0f), new Vector2(i + 30f, 0f), 2).TouchDrag(i, 1, new Vector2(0f, i), new Vector2(0f, i + 30f), 1);
        }

        Player.InputSource = script;
        Frames(5);

        Assert.Equal(0, SteadyState.BytesAllocated(() => Frames(20)));
    }
}
