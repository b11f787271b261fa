using Helm;

namespace Framework.Device;

/// <summary>Named shaders that share one level of detail; empty slots are skipped.</summary>
[Serializable]
public sealed class ShaderGroup
{
    public string name = string.Empty;
    public int lod = ShaderLODManager.DefaultLOD;
    public Shader?[] shaders = [];

    /// <summary>Takes <paramref name="newLod"/> as the group's level and gives it to every shader.</summary>
    public void Update(int newLod)
    {
        lod = newLod;
        Update();
    }

    /// <summary>Gives the group's own level to every shader as its maximum level of detail.</summary>
    public void Update()
    {
        foreach (var shader in shaders)
        {
            if (shader is not null)
            {
                shader.maximumLOD = lod;
            }
        }
    }
}
