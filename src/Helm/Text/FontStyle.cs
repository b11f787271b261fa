namespace Helm;

/// <summary>The style a label asks of its font; a font without the styled face draws the regular one.</summary>
public enum FontStyle
{
    Normal = 0,
    Bold = 1,
    Italic = 2,
    BoldAndItalic = 3,
}
