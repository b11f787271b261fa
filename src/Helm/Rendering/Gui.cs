namespace Helm;

/// <summary>
/// Immediate-mode drawing of screen text, usable only inside <c>OnGUI</c>. Positions are in pixels from the
/// top-left corner of the screen. <see cref="color"/> and <see cref="fontSize"/> apply to the calls that follow
/// and go back to white and 20 at the start of each GUI pass.
/// </summary>
public static class Gui
{
    private const float DefaultFontSize = 20f;
    private static FrameData? frame;

    public static Color color { get; set; } = Color.white;

    public static float fontSize { get; set; } = DefaultFontSize;

    /// <summary>Draws <paramref name="text"/> with its top-left corner at the rectangle's position.</summary>
    public static void Label(Rect position, string text)
    {
        if (frame is null)
        {
            throw new InvalidOperationException("Gui calls belong inside OnGUI.");
        }

        frame.texts.Add(new TextDraw { text = text, position = position.position, fontSize = fontSize, color = color });
    }

    internal static void BeginPass(FrameData target)
    {
        frame = target;
        color = Color.white;
        fontSize = DefaultFontSize;
    }

    internal static void EndPass() => frame = null;
}
