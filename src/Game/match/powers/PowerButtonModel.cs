using System.Numerics;
using Game.Meta;
using Helm;

namespace Game.Match;

/// <summary>
/// The power button in flat stand-ins, on its own canvas in the top right corner, clear of the pitch: a dark square
/// (<see cref="UltimateManager.BGButton"/>) with the gauge filling it from the bottom, the icon's round backing
/// (<see cref="UltimateManager.BGIcon"/>) and the icon on top. The backing and the button each carry a looping
/// pulse (scale up and back) the panel plays while the gauge is full and, for the button, in the tutorial.
/// </summary>
public static class PowerButtonModel
{
    public const string BGIconPulse = "BGIconPulse";
    public const string ButtonPulse = "ButtonPulse";

    /// <summary>One beat of the backing's pulse, in seconds, and the scale it reaches.</summary>
    public const float BGIconBeat = 0.8f;
    public const float BGIconPeak = 1.2f;

    /// <summary>One beat of the button's tutorial pulse, in seconds, and the scale it reaches.</summary>
    public const float ButtonBeat = 0.6f;
    public const float ButtonPeak = 1.12f;

    /// <summary>The picture of the icon's backing: a white disc the panel tints for the gauge's state.</summary>
    public const string BackingPath = "Ultimates/backing";

    public static readonly Vector2 Position = new(560f, 250f);
    public static readonly Vector2 Size = new(110f, 110f);
    public static readonly Color ButtonColour = new(0.10f, 0.12f, 0.22f);
    public static readonly Color GaugeColour = new(1f, 0.62f, 0.1f, 0.85f);
    public static readonly Color IconColour = new(0.35f, 0.85f, 1f);

    /// <summary>Builds the button under the panel's object and hands its parts to the panel.</summary>
    public static void Build(UltimateManager panel)
    {
        var canvas = panel.sceneObject.AddComponent<Canvas>();
        var scaler = canvas.sceneObject.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = new Vector2(1280f, 720f);

        var background = Ui.Panel("PowerButton", panel.transform, Position, Size, ButtonColour);
        var button = background.sceneObject.AddComponent<Button>();
        Pulse(background.sceneObject, ButtonPulse, ButtonBeat, ButtonPeak);

        var gauge = Ui.Cover("Gauge", background.transform, GaugeColour);
        gauge.type = ImageType.Filled;
        gauge.fillMethod = FillMethod.Vertical;
        gauge.fillAmount = 0f;
        gauge.raycastTarget = false;

        var backing = Ui.Icon("BGIcon", background.transform, Vector2.Zero, Size * 0.62f, BackingPath, Color.white);
        Pulse(backing.sceneObject, BGIconPulse, BGIconBeat, BGIconPeak);
        var icon = Ui.Panel("Icon", backing.transform, Vector2.Zero, Size * 0.36f, IconColour);
        icon.raycastTarget = false;
        Ui.Label("Caption", background.transform, new Vector2(0f, -Size.Y * 0.5f - 14f), new Vector2(Size.X + 40f, 24f), "POWER  keypad 0", 16);

        panel.powerButton = button;
        panel.ultGauje = gauge;
        panel.BGButton = background;
        panel.BGIcon = backing;
        panel.icon = icon;
    }

    /// <summary>A clip that grows the object to <paramref name="peak"/> and back to 1 over one beat, for ever.</summary>
    private static void Pulse(SceneObject owner, string name, float beat, float peak)
    {
        var half = beat * 0.5f;
        owner.AddComponent<TweenAnimation>().AddClip(new TweenClip(name, beat, o => Tweens.Sequence()
            .Append(Tweens.Scale(o.transform, peak, half).SetEase(Ease.InOutSine))
            .Append(Tweens.Scale(o.transform, 1f, half).SetEase(Ease.InOutSine))
            .SetLoops(-1)));
    }
}
