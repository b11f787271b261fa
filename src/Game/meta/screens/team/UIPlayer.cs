using Helm;

namespace Game.Meta;

/// <summary>Fits a menu figure to the screen's proportions: a 16:9 landscape screen keeps its scale, a wider one shrinks it.</summary>
public sealed class UIPlayer : Behaviour
{
    /// <summary>Scales the figure by 1 - (0.5625 - h / w) and sets its height to a third of its scale below the slot.</summary>
    public void ResizePlayer(Camera? camera = null, float initScale = 1f)
    {
        var factor = ScaleFor(Screen.width, Screen.height);
        var scale = transform.localScale * factor;
        transform.localScale = scale;
        var position = transform.localPosition;
        transform.localPosition = new System.Numerics.Vector3(position.X, scale.Y / -3f, position.Z);
    }

    /// <summary>1 - (0.5625 - h / w): 1 on 1920 x 1080, 0.8875 on 2400 x 1080.</summary>
    internal static float ScaleFor(int width, int height) => width <= 0 ? 1f : 1f - (0.5625f - (height / (float)width));
}
