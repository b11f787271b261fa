namespace Framework.Device;

/// <summary>
/// One general shader level of detail, given to every group of shaders set up on it when it starts and whenever it
/// changes. It must be placed in a loaded scene; it is never made on demand.
/// </summary>
public sealed class ShaderLODManager : ComponentSingleton<ShaderLODManager>
{
    public const int DefaultLOD = 600;

    public int generalLOD = DefaultLOD;
    public List<ShaderGroup?> shaderGroups = new();

    /// <summary>Makes <paramref name="lod"/> the general level and every group's level, and applies it.</summary>
    public void ChangeLOD(int lod)
    {
        generalLOD = lod;
        foreach (var group in shaderGroups)
        {
            group?.Update(generalLOD);
        }
    }

    /// <summary>Applies every group's own level again.</summary>
    public void ChangeLOD()
    {
        foreach (var group in shaderGroups)
        {
            group?.Update();
        }
    }

    protected override void Start() => ChangeLOD(generalLOD);
}
