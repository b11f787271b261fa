using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RlShader = Raylib_cs.Shader;

namespace Helm.Raylib;

/// <summary>
/// The fragment shader of 2D batches that need more than texture times colour: a soft clip edge (inside the
/// scissor rectangle, alpha fades to 0 over the clip's softness towards each side), grey scale (the texture's
/// luminance before the colour) and a colour scale (2 for doubled additive). Loaded with the window; plain batches
/// draw without it.
/// </summary>
internal sealed class Effect2DShader : ICompiledShader
{
    private const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec4 clipRect;
        uniform vec2 softness;
        uniform float screenHeight;
        uniform float greyscale;
        uniform float colorScale;
        out vec4 finalColor;
        void main()
        {
            vec2 p = vec2(gl_FragCoord.x, screenHeight - gl_FragCoord.y);
            vec2 inside = min(p - clipRect.xy, clipRect.xy + clipRect.zw - p);
            float a = 1.0;
            if (softness.x > 0.0) a *= clamp(inside.x / softness.x, 0.0, 1.0);
            if (softness.y > 0.0) a *= clamp(inside.y / softness.y, 0.0, 1.0);
            vec4 texel = texture(texture0, fragTexCoord);
            if (greyscale > 0.5) texel.rgb = vec3(dot(texel.rgb, vec3(0.299, 0.587, 0.114)));
            texel *= colDiffuse * fragColor;
            finalColor = vec4(min(texel.rgb * colorScale, vec3(1.0)), texel.a * a);
        }
        """;

    private readonly RlShader shader;
    private readonly int clipLocation;
    private readonly int softnessLocation;
    private readonly int heightLocation;
    private readonly int greyscaleLocation;
    private readonly int scaleLocation;

    public Effect2DShader()
    {
        shader = LoadShaderFromMemory(null!, Fragment);
        clipLocation = GetShaderLocation(shader, "clipRect");
        softnessLocation = GetShaderLocation(shader, "softness");
        heightLocation = GetShaderLocation(shader, "screenHeight");
        greyscaleLocation = GetShaderLocation(shader, "greyscale");
        scaleLocation = GetShaderLocation(shader, "colorScale");
    }

    public bool IsValid => IsShaderValid(shader);

    public uint Id => shader.Id;

    /// <summary>Whether a batch with this effect and clip needs the shader at all.</summary>
    public static bool Needed(ShaderEffect effect, Vector2 softness) =>
        effect is ShaderEffect.Greyscale or ShaderEffect.AdditiveX2 || softness.X > 0f || softness.Y > 0f;

    /// <summary>Starts drawing with the fade of <paramref name="clip"/> (no softness: none) and the effect's colour.</summary>
    public void Begin(in Clip2D clip, ShaderEffect effect)
    {
        BeginShaderMode(shader);
        var rect = clip.rect;
        SetShaderValue(shader, clipLocation, new Vector4(rect.x, rect.y, rect.width, rect.height), ShaderUniformDataType.Vec4);
        SetShaderValue(shader, softnessLocation, clip.softness, ShaderUniformDataType.Vec2);
        SetShaderValue(shader, heightLocation, (float)GetScreenHeight(), ShaderUniformDataType.Float);
        SetShaderValue(shader, greyscaleLocation, effect == ShaderEffect.Greyscale ? 1f : 0f, ShaderUniformDataType.Float);
        SetShaderValue(shader, scaleLocation, effect == ShaderEffect.AdditiveX2 ? 2f : 1f, ShaderUniformDataType.Float);
    }

    public void Unload() => UnloadShader(shader);
}
