using Raylib_cs;
using static Raylib_cs.Raylib;
using RlShader = Raylib_cs.Shader;

namespace Helm.Raylib;

/// <summary>
/// Fills the primitive meshes' faces with their vertices' colour, which <see cref="FaceLight"/> has lit: no light is
/// worked out and no texture sampled per fragment (under a software renderer every fragment would pay for it). Without
/// it meshes draw through the default shader, which gives the same colours at a higher cost.
/// </summary>
internal sealed class FlatMeshShader : ICompiledShader
{
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        uniform mat4 mvp;
        flat out vec4 fragColor;
        void main()
        {
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string Fragment = """
        #version 330
        flat in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = fragColor;
        }
        """;

    private readonly RlShader shader = LoadShaderFromMemory(Vertex, Fragment);

    public bool IsValid => IsShaderValid(shader);

    public uint Id => shader.Id;

    public void Begin() => BeginShaderMode(shader);

    public void Unload() => UnloadShader(shader);
}
