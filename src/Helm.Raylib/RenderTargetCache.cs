using Raylib_cs;
using static Raylib_cs.Raylib;
using HelmRenderTexture = Helm.RenderTexture;

namespace Helm.Raylib;

/// <summary>
/// The GPU framebuffers behind the engine's render textures: made, cleared to transparent, when a texture is
/// first drawn into or shown, sampled with the texture's filter mode, and unloaded once it is released or
/// destroyed (or the window closes).
/// </summary>
internal sealed class RenderTargetCache
{
    private readonly Dictionary<HelmRenderTexture, (RenderTexture2D Target, FilterMode Filter)> targets = new();
    private readonly List<HelmRenderTexture> dropped = new();

    public RenderTexture2D Get(HelmRenderTexture texture)
    {
        if (targets.TryGetValue(texture, out var entry))
        {
            if (entry.Filter != texture.filterMode)
            {
                SetTextureFilter(entry.Target.Texture, TextureCache.ToNative(texture.filterMode));
                targets[texture] = (entry.Target, texture.filterMode);
            }

            return entry.Target;
        }

        var target = LoadRenderTexture(texture.width, texture.height);
        SetTextureFilter(target.Texture, TextureCache.ToNative(texture.filterMode));
        BeginTextureMode(target);
        ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
        EndTextureMode();
        targets[texture] = (target, texture.filterMode);
        return target;
    }

    /// <summary>Unloads the framebuffers of textures released or destroyed since the last call.</summary>
    public void DropReleased()
    {
        foreach (var (texture, entry) in targets)
        {
            if (!texture.IsCreated())
            {
                UnloadRenderTexture(entry.Target);
                dropped.Add(texture);
            }
        }

        foreach (var texture in dropped)
        {
            targets.Remove(texture);
        }

        dropped.Clear();
    }

    public void Clear()
    {
        foreach (var entry in targets.Values)
        {
            UnloadRenderTexture(entry.Target);
        }

        targets.Clear();
    }
}
