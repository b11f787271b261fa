using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Helm.Raylib;

/// <summary>
/// The fragment shader of clipped batches with a soft edge: inside the scissor rectangle, alpha fades to 0 over
/// the clip's softness towards each side. Loaded with the window; batches without softness draw without it.
/// </summary>
internal sealed class SoftClipShader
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
        out vec4 finalColor;
        void main()
        {
            vec2 p = vec2(gl_FragCoord.x, screenHeight - gl_FragCoord.y);
            vec2 inside = min(p - clipRect.xy, clipRect.xy + clipRect.zw - p);
            float a = 1.0;
            if (softness.x > 0.0) a *= clamp(inside.x / softness.x, 0.0, 1.0);
            if (softness.y > 0.0) a *= clamp(inside.y / softness.y, 0.0, 1.0);
            vec4 texel = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            finalColor = vec4(texel.rgb, texel.a * a);
        }
        """;

    private readonly Shader shader;
    private readonly int clipLocation;
    private readonly int softnessLocation;
    private readonly int heightLocation;

    public SoftClipShader()
    {
        shader = LoadShaderFromMemory(null!, Fragment);
        clipLocation = GetShaderLocation(shader, "clipRect");
        softnessLocation = GetShaderLocation(shader, "softness");
        heightLocation = GetShaderLocation(shader, "screenHeight");
    }

    public bool IsValid => IsShaderValid(shader);

    /// <summary>Starts drawing with the fade of <paramref name="clip"/>.</summary>
    public void Begin(in Clip2D clip)
    {
        BeginShaderMode(shader);
        var rect = clip.rect;
        SetShaderValue(shader, clipLocation, new Vector4(rect.x, rect.y, rect.width, rect.height), ShaderUniformDataType.Vec4);
        SetShaderValue(shader, softnessLocation, clip.softness, ShaderUniformDataType.Vec2);
        SetShaderValue(shader, heightLocation, (float)GetScreenHeight(), ShaderUniformDataType.Float);
    }

    public static void End() => EndShaderMode();

    public void Unload() => UnloadShader(shader);
}
