using Helm;

namespace Game.Meta;

/// <summary>The frame-rate display of development builds: the whole frames a second of the last frame.</summary>
public sealed class DebugPanel : Behaviour
{
    private int shown = -1;

    public Text? FPSText { get; set; }

    protected override void Update()
    {
        if (FPSText is null || Time.deltaTime <= 0f)
        {
            return;
        }

        var fps = (int)MathF.Floor(1f / Time.deltaTime);
        if (fps != shown)
        {
            shown = fps;
            FPSText.text = fps.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }
}
