using System.Numerics;
using Framework;
using Helm;

namespace Framework.VelmWin;

/// <summary>
/// A particle effect shown on an element: a clone of the effect's blueprint from the clone pool
/// "Framework.UIParticle" (20 kept), placed at the element's origin. Shown and hidden any number of times, it goes
/// back to the pool when its element is destroyed. A missing blueprint is logged once and leaves it without a clone.
/// </summary>
public sealed class UIParticle
{
    public const string poolID = "Framework.UIParticle";
    public const int PoolCapacity = 20;
    public const string LogCategory = "UIParticle";

    public UIParticle(VLWElement elt, string particleBlueprintPath)
    {
        this.particleBlueprintPath = particleBlueprintPath;
        this.elt = elt;
        var blueprint = Blueprints.Load(particleBlueprintPath);
        if (blueprint is null)
        {
            Log.TraceCategory(LogCategory, "particle path not found: {0}", particleBlueprintPath);
            return;
        }

        particle = SceneObjectClonePoolManager.Clone(blueprint, poolID, PoolCapacity);
        particle.transform.SetParent(elt.UISceneObject?.transform, false);
        particle.transform.localPosition = Vector3.Zero;
        particle.transform.localScale = Vector3.One;
        particle.SetActive(true);
        pS = particle.GetComponentInChildren<ParticleSystem>(true);
        elt.BindDestroyEvent(Recycle, true);
    }

    public string particleBlueprintPath { get; }

    public VLWElement elt { get; }

    public SceneObject? particle { get; private set; }

    public ParticleSystem? pS { get; }

    /// <summary>The clone exists and is itself active; setting it activates or deactivates the clone.</summary>
    public bool Visible
    {
        get => particle is not null && particle.activeSelf;
        set => particle?.SetActive(value);
    }

    public void Play() => pS?.Play();

    public void ResetRotation()
    {
        if (particle is not null)
        {
            particle.transform.localRotation = Quaternion.Identity;
        }
    }

    /// <summary>Parks the clone in the pool and takes the particle off its element's list.</summary>
    public void Recycle()
    {
        SceneObjectClonePoolManager.Recycle(particle, poolID, 0f, PoolCapacity);
        particle = null;
        UIParticleManager.GetParticleListForElement(elt).Remove(this);
    }
}
