using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RlShader = Raylib_cs.Shader;

namespace Helm.Raylib;

/// <summary>
/// Lights the capsules, whose faces the window library makes: each fragment's colour times the view's ambient light
/// plus the sun of <see cref="FaceLight"/>. They carry no reliable normals, so each face's normal comes from the
/// screen-space change of its world position (flat shading, facing the viewer). Compiled when a capsule is first
/// drawn; without it capsules draw in flat colours.
/// </summary>
internal sealed class LitMeshShader : ICompiledShader
{
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec3 fragPosition;
        out vec4 fragColor;
        void main()
        {
            fragPosition = vertexPosition;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string Fragment = """
        #version 330
        in vec3 fragPosition;
        in vec4 fragColor;
        uniform vec3 ambient;
        uniform vec3 sunDirection;
        uniform float sunIntensity;
        out vec4 finalColor;
        void main()
        {
            vec3 across = cross(dFdx(fragPosition), dFdy(fragPosition));
            float size = length(across);
            float sun = size > 0.0 ? max(dot(across / size, -sunDirection), 0.0) * sunIntensity : sunIntensity;
            finalColor = vec4(fragColor.rgb * min(ambient + vec3(sun), vec3(1.0)), fragColor.a);
        }
        """;

    private readonly RlShader shader;
    private readonly int ambientLocation;

    public LitMeshShader()
    {
        shader = LoadShaderFromMemory(Vertex, Fragment);
        ambientLocation = GetShaderLocation(shader, "ambient");

        // Meshes are drawn mirrored through the XY plane (the window library is right-handed), and so is the sun.
        var drawn = new Vector3(FaceLight.SunDirection.X, FaceLight.SunDirection.Y, -FaceLight.SunDirection.Z);
        SetShaderValue(shader, GetShaderLocation(shader, "sunDirection"), drawn, ShaderUniformDataType.Vec3);
        SetShaderValue(shader, GetShaderLocation(shader, "sunIntensity"), FaceLight.SunIntensity, ShaderUniformDataType.Float);
    }

    public bool IsValid => IsShaderValid(shader);

    public uint Id => shader.Id;

    /// <summary>Starts drawing meshes lit by <paramref name="ambient"/> and the sun.</summary>
    public void Begin(Color ambient)
    {
        BeginShaderMode(shader);
        SetShaderValue(shader, ambientLocation, new Vector3(ambient.r, ambient.g, ambient.b), ShaderUniformDataType.Vec3);
    }


    public void Unload() => UnloadShader(shader);
}
