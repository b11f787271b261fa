using System.Numerics;
using Framework.VelmWin;

namespace Framework.UI;

/// <summary>Particle effects on elements, by the resource path of their blueprint.</summary>
public static partial class UIUtils
{
    // A layout unit of an element's size in the particle shape's units.
    private const float ParticleUnitsPerLayoutUnit = 0.19f / 100f;
    private const float ParticleShapeDepth = 0.1f;

    /// <summary>Shows again a hidden effect of that path on the element, or attaches a new one.</summary>
    public static void AddParticle(VLWElement elt, string particleBlueprintPath) => UIParticleManager.AddParticle(elt, particleBlueprintPath);

    public static bool HasParticle(VLWElement elt, string particleBlueprintPath) => UIParticleManager.HasParticle(elt, particleBlueprintPath);

    public static bool HasAnyParticle(VLWElement elt) => UIParticleManager.HasAnyParticle(elt);

    /// <summary>Replays the shown effect of that path, or attaches one.</summary>
    public static UIParticle PlayParticle(VLWElement elt, string particleBlueprintPath) => UIParticleManager.PlayParticle(elt, particleBlueprintPath);

    /// <summary>Plays the effect with its emitting shape sized to <paramref name="scale"/>, a size in layout units.</summary>
    public static UIParticle PlayParticleWithScale(VLWElement elt, string particleBlueprintPath, Vector2 scale)
    {
        var particle = PlayParticle(elt, particleBlueprintPath);
        if (particle.pS is { } system)
        {
            system.shape.scale = new Vector3(scale.X * ParticleUnitsPerLayoutUnit, scale.Y * ParticleUnitsPerLayoutUnit, ParticleShapeDepth);
        }

        return particle;
    }

    public static void RemoveParticle(VLWElement elt, string particleBlueprintPath) => UIParticleManager.RemoveParticle(elt, particleBlueprintPath);

    public static void RemoveAllParticles(VLWElement elt) => UIParticleManager.RemoveAllParticles(elt);
}
