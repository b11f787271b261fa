using System.Globalization;
using Helm;

namespace Framework.DebugHelpers;

/// <summary>
/// A frame-rate and resolution readout for a scene object with a widget label or a canvas text: after each frame's
/// updates the frame time is smoothed (weight 0.1 on the newest frame) and the rounded rate, the screen size and,
/// when the main camera draws into a texture, that texture's size are written ("60\n1280 x 720\n t:640 x 360"). The
/// text is made anew only when one of its numbers changes.
/// </summary>
public sealed class FPSDisplay : Behaviour
{
    private int shownFps = -1;
    private int shownWidth = -1;
    private int shownHeight = -1;
    private int shownTextureWidth = -1;
    private int shownTextureHeight = -1;
    private string text = string.Empty;

    public float deltaTime { get; private set; }

    public Label? label { get; private set; }

    public Text? txt { get; private set; }

    public float fps { get; private set; }

    public string sFps { get; private set; } = "00";

    /// <summary>The whole readout as last written.</summary>
    public string readout => text;

    protected override void Start()
    {
        label = GetComponent<Label>();
        txt = GetComponent<Text>();
    }

    protected override void LateUpdate()
    {
        deltaTime += (Time.unscaledDeltaTime - deltaTime) * 0.1f;
        fps = deltaTime > 0f ? 1f / deltaTime : 0f;
        var rounded = (int)MathF.Round(fps);
        var target = Camera.main?.targetTexture;
        var textureWidth = target?.width ?? -1;
        var textureHeight = target?.height ?? -1;
        if (rounded == shownFps && Screen.width == shownWidth && Screen.height == shownHeight && textureWidth == shownTextureWidth && textureHeight == shownTextureHeight)
        {
            return;
        }

        shownFps = rounded;
        shownWidth = Screen.width;
        shownHeight = Screen.height;
        shownTextureWidth = textureWidth;
        shownTextureHeight = textureHeight;
        var culture = CultureInfo.InvariantCulture;
        sFps = rounded.ToString(culture);
        text = sFps + "\n" + Screen.width.ToString(culture) + " x " + Screen.height.ToString(culture);
        if (target is not null)
        {
            text += "\n t:" + textureWidth.ToString(culture) + " x " + textureHeight.ToString(culture);
        }

        if (label is not null)
        {
            label.text = text;
        }

        if (txt is not null)
        {
            txt.text = text;
        }
    }
}
