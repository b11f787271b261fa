using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RlShader = Raylib_cs.Shader;

namespace Helm.Raylib;

/// <summary>
/// The fragment shader of the edge-preserving upscale ("Hidden/2xBR"): each screen pixel takes the colour of the
/// source pixel under it, so flat areas and straight edges stay sharp; where the two neighbours towards the
/// pixel's corner match each other but not the pixel (a diagonal edge), the corner is blended towards them along a
/// 45-degree line, which smooths the stair steps a plain enlargement shows. "texture_size" is the source's size in
/// pixels. Loaded with the window; without it the picture is drawn stretched.
/// </summary>
internal sealed class EdgeUpscaleShader : ICompiledShader
{
    private const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec4 texture_size;
        out vec4 finalColor;

        float difference(vec3 a, vec3 b)
        {
            return dot(abs(a - b), vec3(0.299, 0.587, 0.114));
        }

        void main()
        {
            vec2 size = max(texture_size.xy, vec2(1.0));
            vec2 texel = 1.0 / size;
            vec2 at = fragTexCoord * size;
            vec2 inside = fract(at);
            vec2 centre = (floor(at) + 0.5) * texel;
            vec2 towards = sign(inside - 0.5);
            vec4 e = texture(texture0, centre);
            vec3 h = texture(texture0, centre + vec2(towards.x, 0.0) * texel).rgb;
            vec3 v = texture(texture0, centre + vec2(0.0, towards.y) * texel).rgb;
            vec3 d = texture(texture0, centre + towards * texel).rgb;
            float across = difference(h, v);
            bool edge = across < 0.1 && difference(e.rgb, h) > 0.1 && difference(e.rgb, d) > across + 0.1;
            vec2 corner = abs(inside - 0.5) * 2.0;
            float line = corner.x + corner.y;
            float soft = max(fwidth(line), 0.001);
            float blend = edge ? smoothstep(1.0 - soft, 1.0 + soft, line) : 0.0;
            vec4 colour = vec4(mix(e.rgb, (h + v) * 0.5, blend), e.a);
            finalColor = colour * colDiffuse * fragColor;
        }
        """;

    private readonly RlShader shader;
    private readonly int sizeLocation;

    public EdgeUpscaleShader()
    {
        shader = LoadShaderFromMemory(null!, Fragment);
        sizeLocation = GetShaderLocation(shader, "texture_size");
    }

    public bool IsValid => IsShaderValid(shader);

    public uint Id => shader.Id;

    /// <summary>Starts drawing a picture of <paramref name="textureSize"/> pixels (x, y) through the shader.</summary>
    public void Begin(Vector4 textureSize)
    {
        BeginShaderMode(shader);
        SetShaderValue(shader, sizeLocation, textureSize, ShaderUniformDataType.Vec4);
    }

    public void Unload() => UnloadShader(shader);
}
