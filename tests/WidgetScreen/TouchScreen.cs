using System.Globalization;

namespace Helm.Screens;

/// <summary>
/// The touch controls on a black 1280 x 720 screen, worked by scripted keyboard input from the first frame: the move
/// stick (left) with D held, the shot stick (right) with I held, the pass button (bottom centre) with M held. The hats
/// have colours of their own so a screenshot shows where they are.
/// </summary>
public static class TouchScreen
{
    public static readonly Color MoveHat = new(1f, 0.85f, 0f);
    public static readonly Color ShotHat = new(0f, 0.8f, 0.9f);
    public static readonly Color PassFace = new(1f, 0.55f, 0f);

    /// <summary>Builds the controls and gives the input script that works them.</summary>
    public static (List<TouchControl> Controls, ScriptedInput Script) Build()
    {
        var move = new SceneObject("Move").AddComponent<TouchJoystick>();
        move.hatColor = MoveHat;

        var shot = new SceneObject("Shot").AddComponent<TouchJoystick>();
        shot.anchor = new Vector2(0.85f, 0.25f);
        shot.horizontalAxis = "ShootHorizontal";
        shot.verticalAxis = "ShootVertical";
        shot.pressKey = KeyCode.X;
        shot.hatColor = ShotHat;

        var pass = new SceneObject("Pass").AddComponent<TouchButton>();
        pass.anchor = new Vector2(0.5f, 0.2f);
        pass.size = 0.08f;
        pass.key = KeyCode.M;
        pass.hatColor = PassFace;

        var script = new ScriptedInput().Key(0, KeyCode.D, true).Key(0, KeyCode.I, true).Key(0, KeyCode.M, true);
        return ([move, shot, pass], script);
    }

    /// <summary>One line per control: "stick NAME X Y" or "button NAME PRESSED".</summary>
    public static string Describe(TouchControl control) => control switch
    {
        TouchJoystick stick => string.Create(CultureInfo.InvariantCulture, $"stick {stick.name} {stick.value.X:F3} {stick.value.Y:F3}"),
        _ => "button " + control.name + " " + (control.isPressed ? "pressed" : "released"),
    };
}
