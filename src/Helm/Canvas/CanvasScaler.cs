namespace Helm;

public enum ScaleMode
{
    /// <summary>The canvas keeps the scale factor it is given, whatever the screen.</summary>
    ConstantPixelSize,

    /// <summary>The canvas scales so that the reference resolution fills the screen, matched by width, height or between.</summary>
    ScaleWithScreenSize,
}

/// <summary>
/// Sets its root canvas's scale factor from the screen each layout pass. Scaling with the screen, the factor is
/// the screen's width over the reference width and its height over the reference height, blended in log space by
/// <see cref="matchWidthOrHeight"/> (0 follows the width, 1 the height), so the layout looks the same on every screen.
/// </summary>
public sealed class CanvasScaler : Behaviour
{
    // Kept until destroyed: components are only added after it, so while it lives it is the object's first canvas.
    private Canvas? canvasValue;
    private FactorInputs keptInputs;
    private float keptFactor;

    public ScaleMode uiScaleMode { get; set; } = ScaleMode.ConstantPixelSize;

    /// <summary>The screen size the layout was made for, in canvas units.</summary>
    public Vector2 referenceResolution { get; set; } = new(800f, 600f);

    /// <summary>0 scales by width, 1 by height, between blends both.</summary>
    public float matchWidthOrHeight { get; set; }

    /// <summary>The factor in the constant mode.</summary>
    public float scaleFactor { get; set; } = 1f;

    /// <summary>The scale factor this scaler gives for a screen of that size.</summary>
    public float FactorFor(float screenWidth, float screenHeight)
    {
        if (uiScaleMode == ScaleMode.ConstantPixelSize)
        {
            return scaleFactor;
        }

        var reference = referenceResolution;
        if (reference.X <= 0f || reference.Y <= 0f || screenWidth <= 0f || screenHeight <= 0f)
        {
            return 1f;
        }

        var logWidth = MathF.Log2(screenWidth / reference.X);
        var logHeight = MathF.Log2(screenHeight / reference.Y);
        var match = Math.Clamp(matchWidthOrHeight, 0f, 1f);
        return MathF.Pow(2f, logWidth + ((logHeight - logWidth) * match));
    }

    /// <summary>Gives the canvas on this object its factor for the current screen.</summary>
    internal void Apply()
    {
        if (!isActiveAndEnabled)
        {
            return;
        }

        var canvas = canvasValue is { IsDestroyed: false } ? canvasValue : canvasValue = CanvasElement.FindCanvas(sceneObject);
        if (canvas is not null && canvas.isRootCanvas)
        {
            var inputs = new FactorInputs(uiScaleMode, referenceResolution, matchWidthOrHeight, scaleFactor, Screen.width, Screen.height);
            if (!inputs.Equals(keptInputs))
            {
                keptFactor = FactorFor(inputs.width, inputs.height);
                keptInputs = inputs;
            }

            canvas.scaleFactor = keptFactor;
        }
    }

    /// <summary>Everything the factor is computed from: it is computed again only when one of them changed.</summary>
    private readonly record struct FactorInputs(ScaleMode mode, Vector2 reference, float match, float constant, int width, int height)
    {
        // Written out: the generated comparison goes through the default comparer of each field's type, which the
        // precompiled image of the shipped build reaches through a boxed enum every frame.
        public bool Equals(FactorInputs other) =>
            mode == other.mode && reference.Equals(other.reference) && match.Equals(other.match) && constant.Equals(other.constant)
            && width == other.width && height == other.height;

        public override int GetHashCode() => HashCode.Combine((int)mode, reference, match, constant, width, height);
    }
}
