using static Raylib_cs.Raylib;
using RlShader = Raylib_cs.Shader;

namespace Helm.Raylib;

/// <summary>
/// The fragment shader of 2D batches whose texture is one opaque white pixel (panels, plates, bars): each pixel takes
/// the vertices' colour, which is what sampling that texture and multiplying gives, without the texture fetch, the
/// dearest part of such a pixel under a software renderer. Without it those batches sample the texture as before.
/// </summary>
internal sealed class SolidQuadShader : ICompiledShader
{
    private const string Fragment = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = fragColor;
        }
        """;

    private readonly RlShader shader = LoadShaderFromMemory(null!, Fragment);

    public bool IsValid => IsShaderValid(shader);

    public uint Id => shader.Id;

    /// <summary>Whether sampling <paramref name="texture"/> anywhere gives opaque white: a 1 by 1 picture of that pixel.</summary>
    public static bool SamplesWhite(Texture texture) =>
        texture is Texture2D { width: 1, height: 1, pixels: [255, 255, 255, 255] };

    public void Begin() => BeginShaderMode(shader);

    public void Unload() => UnloadShader(shader);
}
