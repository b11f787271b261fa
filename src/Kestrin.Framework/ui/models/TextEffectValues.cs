namespace Framework.VelmWin;

/// <summary>
/// A text's gradient, stroke and shadow settings, kept apart from the text: most texts have none, and a window of
/// thousands of texts (their models and their elements) then carries one empty reference each.
/// </summary>
internal sealed class TextEffectValues
{
    public string? topGradientColor;
    public string? bottomGradientColor;
    public string? strokeOrShadowColor;
    public float strokeOrShadowOpacity = 1f;
    public VLWLabelEffect effect;
    public float effectX;
    public float effectY;

    /// <summary>
    /// The values in <paramref name="own"/>, made there first when <paramref name="needed"/> (a value other than its
    /// default is set); null when neither, so a default set where there are none makes nothing.
    /// </summary>
    public static TextEffectValues? For(ref TextEffectValues? own, bool needed) => needed ? own ??= new TextEffectValues() : own;
}
