using Framework.AssetManagement;
using Framework.VelmWin;
using Helm;

namespace Framework.UI;

/// <summary>The materials and shaders of elements: grey scale, additive drawing and materials.</summary>
public static partial class UIUtils
{
    public const string LogCategory = "UIUtils";
    public const string GreyscaleShaderName = "Unlit/Transparent Greyscale";
    public const string ColoredShaderName = "Unlit/Transparent Colored";
    public const string AdditiveShaderName = "Unlit/Transparent Additive";
    public const string AdditiveX2ShaderName = "Unlit/Transparent AdditiveX2";

    private static Shader? _UnlitTransparentGreyscale;
    private static Shader? _UnlitTransparentColored;

    /// <summary>The "Unlit/Transparent Greyscale" shader, looked up on the first read that finds none yet.</summary>
    public static Shader? UnlitTransparentGreyscale => _UnlitTransparentGreyscale ??= FindShader(GreyscaleShaderName);

    /// <summary>The "Unlit/Transparent Colored" shader, looked up on the first read that finds none yet.</summary>
    public static Shader? UnlitTransparentColored => _UnlitTransparentColored ??= FindShader(ColoredShaderName);

    /// <summary>How shaders are found by name (the engine's lookup; tests take shaders away through it).</summary>
    internal static Func<string, Shader?> FindShader { get; set; } = Shader.Find;

    private static void ResetShaders()
    {
        _UnlitTransparentGreyscale = null;
        _UnlitTransparentColored = null;
        FindShader = Shader.Find;
    }

    /// <summary>
    /// Grey scale 0 to 1 of an image: the grey-scale shader above 0, the coloured one at 0, with the colour white
    /// darkened by the amount, stored in its "0x" form. Amounts outside 0 to 1 (an overshooting ease) count as the
    /// nearer end, so the stored colour stays a six-digit one. Without the shader the error is logged and nothing changes.
    /// </summary>
    public static void SetGrayscale(VLWElement? imageElt, float grayscale)
    {
        if (imageElt is not VLWImage image)
        {
            return;
        }

        var shader = grayscale > 0f ? UnlitTransparentGreyscale : UnlitTransparentColored;
        if (shader is null)
        {
            Log.ErrorCategory(LogCategory, "Missing shader for greyscale");
            return;
        }

        image.ChangeShader(shader);

        // The text keeps whole 0..255 steps; the shade is taken at the middle of its step so that a grey-scale tween
        // asks the colour-text cache for at most 256 colours, not a new one every frame.
        var step = MathF.Floor((1f - Math.Clamp(grayscale, 0f, 1f)) * 255f);
        var shade = (step + 0.5f) / 255f;
        image.Color = VLWUtils.ColorToString(new Color(shade, shade, shade, 1f));
        image.Update();
    }

    public static void SetGrayscale(VLWElement? imageElt, bool enabled) => SetGrayscale(imageElt, enabled ? 1f : 0f);

    /// <summary>An image draws additively (doubled with <paramref name="isX2"/>) or, not enabled, coloured again; any element is then updated.</summary>
    public static void SetAdditive(VLWElement? imageElt, bool enabled, bool isX2)
    {
        if (imageElt is VLWImage image)
        {
            var shader = FindShader(!enabled ? ColoredShaderName : isX2 ? AdditiveX2ShaderName : AdditiveShaderName);
            if (shader is null)
            {
                return;
            }

            image.ChangeShader(shader);
        }

        imageElt?.Update();
    }

    /// <summary>The material asset at <paramref name="matPath"/> on a label or image; nothing when it is not found.</summary>
    public static void SetMaterial(VLWElement? elt, string? matPath)
    {
        if (elt?.UISceneObject is null || string.IsNullOrEmpty(matPath))
        {
            return;
        }

        if (AssetManager.Instance?.TryGetAsset(matPath) is Material material)
        {
            SetMaterial(elt, material);
        }
    }

    public static void SetMaterial(VLWElement? elt, Material? mat)
    {
        if (elt?.UISceneObject is { } obj && elt is VLWLabel or VLWImage)
        {
            SetMaterial(obj, mat);
        }
    }

    /// <summary>The label and texture widgets of the object draw with <paramref name="mat"/>.</summary>
    public static void SetMaterial(SceneObject? obj, Material? mat)
    {
        if (obj?.GetComponent<Label>() is { } label)
        {
            label.material = mat;
        }

        if (obj?.GetComponent<TextureWidget>() is { } texture)
        {
            texture.material = mat;
        }
    }
}
