using Raylib_cs;
using static Raylib_cs.Raylib;
using HelmRenderTexture = Helm.RenderTexture;

namespace Helm.Raylib;

/// <summary>
/// The GPU framebuffers behind the engine's render textures: made, cleared to transparent, when a texture is
/// first drawn into or shown, and unloaded once it is released or destroyed (or the window closes).
/// </summary>
internal sealed class RenderTargetCache
{
    private readonly Dictionary<HelmRenderTexture, RenderTexture2D> targets = new();
    private readonly List<HelmRenderTexture> dropped = new();

    public RenderTexture2D Get(HelmRenderTexture texture)
    {
        if (targets.TryGetValue(texture, out var target))
        {
            return target;
        }

        target = LoadRenderTexture(texture.width, texture.height);
        SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        BeginTextureMode(target);
        ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
        EndTextureMode();
        targets[texture] = target;
        return target;
    }

    /// <summary>Unloads the framebuffers of textures released or destroyed since the last call.</summary>
    public void DropReleased()
    {
        foreach (var (texture, target) in targets)
        {
            if (!texture.IsCreated())
            {
                UnloadRenderTexture(target);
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
        foreach (var target in targets.Values)
        {
            UnloadRenderTexture(target);
        }

        targets.Clear();
    }
}
