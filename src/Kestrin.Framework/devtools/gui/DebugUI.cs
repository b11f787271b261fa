using System.Numerics;
using Helm;

namespace Framework.DebugHelpers;

/// <summary>
/// The sizes and styles of the immediate-mode developer tools: layout options as fractions of the screen, a font size
/// that grows with the screen (landscape from 13 at 400 pixels high to 32 at 1100, portrait from 18 at 1280 to 42 at
/// 2960, not clamped, truncated), copies of the skin's styles at that size, a scroll view with wide bars for
/// fingers, a row of buttons, and plain textures. The styles are made on first use and follow the screen's size.
/// </summary>
public static class DebugUI
{
    private static GuiStyle? labelStyle;
    private static GuiStyle? buttonStyle;
    private static GuiStyle? miniButtonStyle;
    private static GuiStyle? textStyle;
    private static Texture2D? white;
    private static Texture2D? whiteBg;

    static DebugUI() => FrameworkReset.Register(Reset);

    /// <summary>The skin's vertical scroll-bar width saved by <see cref="BeginScaledScrollView"/>.</summary>
    public static float fixedWithBak { get; private set; }

    /// <summary>The skin's vertical scroll-bar thumb width saved by <see cref="BeginScaledScrollView"/>.</summary>
    public static float fixedWithThumbBak { get; private set; }

    public static GuiStyle defaultScaledLabelStyle => labelStyle ?? MakeStyles().label;

    public static GuiStyle defaultScaledButtonStyle => buttonStyle ?? MakeStyles().button;

    public static GuiStyle miniScaledButtonStyle => miniButtonStyle ?? MakeStyles().mini;

    public static GuiStyle defaultScaledTextStyle => textStyle ?? MakeStyles().text;

    /// <summary>1 by 1, opaque white.</summary>
    public static Texture2D whiteTexture => white ??= CreateColorTexture(Color.white);

    public static GuiLayoutOption GetScreenLayoutRatio(float ratioX, float ratioY) => GuiLayoutOption.Size(Screen.width * ratioX, Screen.height * ratioY);

    public static GuiLayoutOption GetScreenLayoutRatioX(float ratioX) => GuiLayout.Width(Screen.width * ratioX);

    public static GuiLayoutOption GetScreenLayoutRatioY(float ratioY) => GuiLayout.Height(Screen.height * ratioY);

    /// <summary>Opens a layout scroll view whose bar and thumb are 0.08 of the screen width wide; <see cref="EndScaledScrollView"/> puts the skin's widths back.</summary>
    public static Vector2 BeginScaledScrollView(Vector2 scroll)
    {
        var skin = Gui.skin;
        fixedWithBak = skin.verticalScrollbar.fixedWidth;
        fixedWithThumbBak = skin.verticalScrollbarThumb.fixedWidth;
        skin.verticalScrollbar.fixedWidth = 0.08f * Screen.width;
        skin.verticalScrollbarThumb.fixedWidth = 0.08f * Screen.width;
        return GuiLayout.BeginScrollView(scroll);
    }

    public static void EndScaledScrollView()
    {
        GuiLayout.EndScrollView();
        var skin = Gui.skin;
        skin.verticalScrollbar.fixedWidth = fixedWithBak;
        skin.verticalScrollbarThumb.fixedWidth = fixedWithThumbBak;
    }

    public static int GetDefaultScaledFontSize()
    {
        float w = Screen.width;
        float h = Screen.height;
        var size = w > h ? 13f + ((32f - 13f) * (h - 400f) / 700f) : 18f + ((42f - 18f) * (h - 1280f) / 1680f);
        return (int)size;
    }

    public static GuiStyle GetDefaultScaledLabelStyle() => new(Gui.skin.label) { fontSize = GetDefaultScaledFontSize() };

    public static GuiStyle GetDefaultScaledButtonStyle() => new(Gui.skin.button) { fontSize = GetDefaultScaledFontSize() };

    public static GuiStyle GetDefaultScaledTextStyle() => new(Gui.skin.textArea) { fontSize = GetDefaultScaledFontSize() };

    public static GuiStyle GetMiniScaledButtonStyle() => new(Gui.skin.GetStyle("minibutton")) { fontSize = GetDefaultScaledFontSize() - 5 };

    public static Texture2D CreateColorTexture(Color color) => MakeTex(1, 1, color);

    public static Texture2D MakeTex(int width, int height, Color col)
    {
        var texture = new Texture2D(width, height) { name = "DebugUI" };
        Color32 pixel = col;
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                texture.SetPixel(x, y, pixel);
            }
        }

        texture.Apply();
        return texture;
    }

    /// <summary>White at opacity 0.1: the faint background of every other row.</summary>
    public static Texture2D GetWhiteTexture() => whiteBg ??= CreateColorTexture(new Color(1f, 1f, 1f, 0.1f));

    /// <summary>Gives the shared styles the font size of the screen as it is now.</summary>
    public static void OnScreenSizeChanged()
    {
        var size = GetDefaultScaledFontSize();
        defaultScaledLabelStyle.fontSize = size;
        defaultScaledButtonStyle.fontSize = size;
        defaultScaledTextStyle.fontSize = size;
        miniScaledButtonStyle.fontSize = size - 5;
    }

    /// <summary>One row of buttons, each 1/n of the screen wide and <paramref name="heightRatio"/> of it high; a pressed button runs its callback.</summary>
    public static void HorizontalButtonLayout(DebugUIButtonInfo[] buttonInfoArray, float heightRatio)
    {
        ArgumentNullException.ThrowIfNull(buttonInfoArray);
        GuiLayout.BeginHorizontal();
        var option = GetScreenLayoutRatio(1f / Math.Max(1, buttonInfoArray.Length), heightRatio);
        foreach (var info in buttonInfoArray)
        {
            if (GuiLayout.Button(info.content, defaultScaledButtonStyle, option))
            {
                info.callback?.Invoke();
            }
        }

        GuiLayout.EndHorizontal();
    }

    private static (GuiStyle label, GuiStyle button, GuiStyle mini, GuiStyle text) MakeStyles()
    {
        labelStyle = GetDefaultScaledLabelStyle();
        buttonStyle = GetDefaultScaledButtonStyle();
        miniButtonStyle = GetMiniScaledButtonStyle();
        textStyle = GetDefaultScaledTextStyle();
        if (SystemUpdaterComponent.Instance is { } updater)
        {
            updater.OnScreenSizeChangedGUI += OnScreenSizeChanged;
        }

        return (labelStyle, buttonStyle, miniButtonStyle, textStyle);
    }

    private static void Reset()
    {
        labelStyle = buttonStyle = miniButtonStyle = textStyle = null;
        white = whiteBg = null;
        fixedWithBak = fixedWithThumbBak = 0f;
    }
}
