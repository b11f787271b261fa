/*
 * Checks how named axes and buttons get their values from keys and gamepads. Most tests set a
 * device's state on Backend.Input, run a frame with Frames, and then read the result through
 * Input, so a change made on the backend is checked only after the next frame. The later tests
 * change the set of axes in Input.axes and check that reads follow it, even for a name that was
 * read before. The last one checks that steady reading allocates no memory.
 */
namespace Helm.Tests;

public class NamedAxisTests : EngineTest
{
    /// <summary>
    /// Opposite keys held together cancel to 0, and the last row shows that a key of another axis
    /// has no effect.
    /// </summary>
    public static TheoryData<string, KeyCode[], float> KeyCases => new()
    {
        { "Horizontal", [KeyCode.D], 1f },
        { "Horizontal", [KeyCode.LeftArrow], -1f },
        { "Horizontal", [KeyCode.A, KeyCode.D], 0f },
        { "Vertical", [KeyCode.W], 1f },
        { "Vertical", [KeyCode.DownArrow], -1f },
        { "ShootHorizontal", [KeyCode.J], -1f },
        { "ShootVertical", [KeyCode.I], 1f },
        { "Horizontal2", [KeyCode.Keypad6], 1f },
        { "Vertical2", [KeyCode.Keypad8], -1f },
        { "Fire1", [KeyCode.RightControl], 1f },
        { "Horizontal", [KeyCode.W], 0f },
    };

    /// <summary>
    /// The readings fit a dead zone of 0.19 with the rest stretched to the full range: (0.595 -
    /// 0.19) / (1 - 0.19) = 0.5, while 0.1 falls inside and reads 0. Vertical2 turns its stick's
    /// sign round, and the last row shows that gamepad 0 does not drive Horizontal2.
    /// </summary>
    public static TheoryData<string, int, GamepadAxis, float, float> StickCases => new()
    {
        { "Horizontal", 0, GamepadAxis.LeftX, 1f, 1f },
        { "Horizontal", 0, GamepadAxis.LeftX, 0.1f, 0f },
        { "Horizontal", 0, GamepadAxis.LeftX, -0.595f, -0.5f },
        { "ShootVertical", 0, GamepadAxis.RightY, 1f, 1f },
        { "Vertical2", 1, GamepadAxis.LeftY, 1f, -1f },
        { "Horizontal2", 0, GamepadAxis.LeftX, 1f, 0f },
    };

    [Theory]
    [MemberData(nameof(KeyCases))]
    public void KeysGiveTheirAxisValueInTheFrameTheyAreHeld(string axis, KeyCode[] keys, float expected)
    {
        foreach (var key in keys)
        {
            Backend.Input.SetKey(key, true);
        }

        Frames(1);

        // The smoothed and raw reads must agree in the very first frame, so a key's value may not
        // ramp up over time.
        Assert.Equal(expected, Input.GetAxis(axis));
        Assert.Equal(expected, Input.GetAxisRaw(axis));
    }

    [Theory]
    [MemberData(nameof(StickCases))]
    public void SticksReadBeyondTheDeadZoneRescaled(string axis, int gamepad, GamepadAxis stick, float reading, float expected)
    {
        Backend.Input.SetGamepadConnected(gamepad, true);
        Backend.Input.SetGamepadAxis(gamepad, stick, reading);

        Frames(1);

        Assert.Equal(expected, Input.GetAxis(axis), 3);
    }

    [Fact]
    public void TheStrongerOfKeyAndStickWins()
    {
        Backend.Input.SetGamepadConnected(0, true);
        // Rescaled as in StickCases, -0.6 reads about -0.506, hence the loose bound of -0.4.
        Backend.Input.SetGamepadAxis(0, GamepadAxis.LeftX, -0.6f);
        Frames(1);
        Assert.True(Input.GetAxis("Horizontal") < -0.4f);

        Backend.Input.SetKey(KeyCode.D, true);
        Frames(1);
        // The key's 1 is larger in size than the stick's 0.506 and replaces it. Adding the two
        // would give about 0.49.
        Assert.Equal(1f, Input.GetAxis("Horizontal"));
    }

    [Fact]
    public void ButtonsAreHeldPressedAndReleasedFromKeysAndGamepads()
    {
        Backend.Input.SetGamepadConnected(1, true);
        Backend.Input.SetGamepadButton(1, GamepadButton.East, true);
        Frames(1);
        Assert.True(Input.GetButtonDown("Fire2"));
        Assert.True(Input.GetButton("Fire2"));

        // The button is still held on the backend, so only the press edge ends in this frame.
        Frames(1);
        Assert.False(Input.GetButtonDown("Fire2"));
        Assert.True(Input.GetButton("Fire2"));

        Backend.Input.SetGamepadButton(1, GamepadButton.East, false);
        Frames(1);
        Assert.True(Input.GetButtonUp("Fire2"));
        Assert.False(Input.GetButton("Fire2"));

        Backend.Input.SetKey(KeyCode.RightAlt, true);
        Frames(1);
        Assert.True(Input.GetButtonDown("Fire3"));
    }

    [Fact]
    public void AGamepadPressIsSeenByOneFixedStep()
    {
        var seen = 0;
        // Adds one for each fixed step that sees the press. The button stays down through all four
        // frames, 0.4 s in total, so a press repeated in a later step or frame would raise the
        // count above 1.
        HelmWorld.Current.Phases.Add(FramePhase.FixedUpdate, () => seen += Input.GetGamepadButtonDown(0, GamepadButton.South) ? 1 : 0);
        Backend.Input.SetGamepadConnected(0, true);
        Backend.Input.SetGamepadButton(0, GamepadButton.South, true);

        Frames(1, 0.1f);
        Frames(3, 0.1f);

        Assert.Equal(1, seen);
    }

    [Fact]
    public void UnpluggingAGamepadCentresItsSticksAndReleasesItsButtons()
    {
        Backend.Input.SetGamepadConnected(0, true);
        Backend.Input.SetGamepadAxis(0, GamepadAxis.LeftY, 1f);
        Backend.Input.SetGamepadButton(0, GamepadButton.DpadRight, true);
        Frames(1);
        Assert.True(Input.IsGamepadConnected(0));
        Assert.Equal(1f, Input.GetAxis("Vertical"));

        // Neither the stick nor the button is reset by the test, so the zero axis and the release
        // below come from the disconnection alone.
        Backend.Input.SetGamepadConnected(0, false);
        Frames(1);

        Assert.False(Input.IsGamepadConnected(0));
        Assert.Equal(0f, Input.GetAxis("Vertical"));
        Assert.Equal(0f, Input.GetAxis("Horizontal"));
        Assert.True(Input.GetGamepadButtonUp(0, GamepadButton.DpadRight));
    }

    [Fact]
    public void AnAxisThatIsNotSetUpReadsZeroAndIsLoggedOnce()
    {
        Log.Expect("Input axis \"Jump\" is not set up");
        // Space is held so that a zero cannot be put down to an idle keyboard.
        Backend.Input.SetKey(KeyCode.Space, true);
        Frames(1);

        Assert.Equal(0f, Input.GetAxis("Jump"));
        Assert.False(Input.GetButton("Jump"));
        Assert.False(Input.GetButtonDown("Jump"));

        // Three reads through three different methods leave one error, so the report is made once
        // for the name and not once for each call.
        Assert.Single(Log.Errors);
    }

    [Fact]
    public void GamesCanReplaceAnAxis()
    {
        // Set replaces the axis of the same name as a whole. D is held too: if it still counted it
        // would cancel Q and the axis would read 0 instead of -1.
        Input.axes.Set(new InputAxis("Horizontal") { positiveKey = KeyCode.E, negativeKey = KeyCode.Q });
        Backend.Input.SetKey(KeyCode.D, true);
        Backend.Input.SetKey(KeyCode.Q, true);
        Frames(1);

        Assert.Equal(-1f, Input.GetAxis("Horizontal"));
    }

    /// <summary>Each axis is read in a frame first, as the game reads them every frame, then changed and read again.</summary>
    [Theory]
    [InlineData("replaced", -1f)]
    [InlineData("removed", 0f)]
    [InlineData("set up after a read of a name not set up", 1f)]
    [InlineData("asked by an equal name made at run time", 1f)]
    public void AnAxisReadsAsItIsSetUpNowAfterItWasReadBefore(string change, float expected)
    {
        // Both messages are announced in each case, though a case logs one at most: Jump when it
        // is read before it is set up, Horizontal when it is read after its removal.
        Log.Expect("Input axis \"Jump\" is not set up");
        Log.Expect("Input axis \"Horizontal\" is not set up");
        Backend.Input.SetKey(KeyCode.D, true);
        Backend.Input.SetKey(KeyCode.Q, true);
        Backend.Input.SetKey(KeyCode.Space, true);
        Frames(1);
        var name = change.StartsWith("set up", StringComparison.Ordinal) ? "Jump" : "Horizontal";
        // This first read matters: it gives any remembered lookup the chance to go stale before
        // the change. D gives Horizontal 1 here, as Q is not bound to it yet.
        Assert.Equal(name == "Jump" ? 0f : 1f, Input.GetAxis(name));

        switch (change)
        {
            case "replaced":
                Input.axes.Set(new InputAxis("Horizontal") { positiveKey = KeyCode.E, negativeKey = KeyCode.Q });
                break;
            case "removed":
                Input.axes.Remove("Horizontal");
                break;
            case "set up after a read of a name not set up":
                Input.axes.Set(new InputAxis("Jump") { positiveKey = KeyCode.Space });
                break;
            case "asked by an equal name made at run time":
                // Makes a separate string object with the same characters, so a lookup that
                // compared references instead of text would miss the axis.
                name = new string(name.AsSpan());
                break;
        }

        Assert.Equal(expected, Input.GetAxis(name));
    }

    [Fact]
    public void ReadingAxesAllocatesNothing()
    {
        Backend.Input.SetKey(KeyCode.D, true);
        Frames(2);
        var sum = 0f;
        var bytes = SteadyState.BytesAllocated(() =>
        {
            for (var i = 0; i < 100; i++)
            {
                sum += Input.GetAxis("Horizontal") + Input.GetAxis("ShootVertical") + (Input.GetButton("Fire1") ? 1f : 0f);
            }
        });

        Assert.Equal(0, bytes);
        // D adds 1 in each pass, so a positive sum shows that the measured reads returned real
        // values.
        Assert.True(sum > 0f);
    }
}
