using System.Numerics;
using Helm;

namespace Game.Meta;

/// <summary>
/// The tutorial's highlight of a touch control (the joystick or the action stick): while highlighted the control
/// stays shown, takes the highlight colour and pulses; afterwards it fades out when released again.
/// </summary>
public sealed class PassButton : Behaviour
{
    /// <summary>How far below the stick's centre its caption stands, in canvas units: just below the stick's disc.</summary>
    private const float CaptionDrop = -105f;

    private float restSize;
    private Tween? pulse;

    public bool fadeOut { get; private set; } = true;

    /// <summary>The touch control on this object.</summary>
    public TouchControl? control { get; set; }

    public Color currentColor { get; set; } = Ui.Gold;

    public float joystickBaseAlpha { get; set; } = 0.35f;

    public float joystickHatAlpha { get; set; } = 0.8f;

    /// <summary>
    /// Builds a stick with its highlight on <paramref name="parent"/>; <paramref name="anchor"/> is a fraction of
    /// the screen. Its <paramref name="caption"/> (what it does and the keys that do the same) stays under it, shown
    /// while the stick itself fades out at rest.
    /// </summary>
    internal static PassButton Build(Transform parent, string name, Vector2 anchor, string horizontal, string vertical, KeyCode pressKey, string caption)
    {
        var label = Ui.Label(name + "Caption", parent, new Vector2(0f, CaptionDrop), new Vector2(360f, 28f), caption, 18, new Color(1f, 1f, 1f, 0.85f));
        label.rectTransform.anchorMin = label.rectTransform.anchorMax = anchor;
        var owner = new SceneObject(name, parent);
        var stick = owner.AddComponent<TouchJoystick>();
        stick.anchor = anchor;
        stick.horizontalAxis = horizontal;
        stick.verticalAxis = vertical;
        stick.pressKey = pressKey;
        var highlight = owner.AddComponent<PassButton>();
        highlight.control = stick;
        highlight.StopHightlighPassButton();
        return highlight;
    }

    public void HighlightPassButton()
    {
        if (control is null)
        {
            return;
        }

        fadeOut = false;
        control.fadeOutWhenReleased = false;
        control.disableWhenTouchInactive = false;
        control.baseColor = currentColor;
        control.hatColor = Color.white;

        // Highlighted again while its pulse plays (the kick-off asks in more than one frame): the pulse goes on. Killed
        // and made anew, it would be made in every such frame, since a tween killed this frame cannot be played again yet.
        if (pulse is not null && pulse.IsActive())
        {
            return;
        }

        Tweens.Kill(control);
        restSize = restSize > 0f ? restSize : control.size;

        // The pulse is made once and played again at each highlight (the rest size and the stick stay the same).
        if (pulse is null || !Tweens.Replay(pulse))
        {
            var stick = control;
            pulse = Tweens.To(() => stick.size, s => stick.size = s, restSize * 1.15f, 0.4f).SetLoops(-1).SetTarget(stick);
        }
    }

    public void StopHightlighPassButton()
    {
        if (control is null)
        {
            return;
        }

        fadeOut = true;
        control.fadeOutWhenReleased = true;
        control.disableWhenTouchInactive = true;
        control.baseColor = new Color(currentColor.r, currentColor.g, currentColor.b, joystickBaseAlpha);
        control.hatColor = new Color(1f, 1f, 1f, joystickHatAlpha);
        Tweens.Kill(control);
        if (restSize > 0f)
        {
            control.size = restSize;
        }
    }
}
