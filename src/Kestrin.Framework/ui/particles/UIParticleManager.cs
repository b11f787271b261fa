namespace Framework.VelmWin;

/// <summary>
/// The particles of each element, in creation order. A particle counts as shown while its <see cref="UIParticle.Visible"/>
/// holds; hiding keeps it for reuse, so an effect shown, hidden and shown again uses the same clone.
/// </summary>
public static class UIParticleManager
{
    private static readonly Dictionary<VLWElement, List<UIParticle>> particleMap = new();

    static UIParticleManager() => FrameworkReset.Register(particleMap.Clear);

    public static List<UIParticle> GetParticleListForElement(VLWElement elt)
    {
        if (!particleMap.TryGetValue(elt, out var list))
        {
            list = new List<UIParticle>();
            particleMap[elt] = list;
        }

        return list;
    }

    /// <summary>The first of the element's particles of that path whose visibility is <paramref name="isVisible"/>, or none.</summary>
    public static UIParticle? GetParticleForElement(VLWElement elt, string particleBlueprintPath, bool isVisible)
    {
        var list = GetParticleListForElement(elt);
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i].particleBlueprintPath == particleBlueprintPath && list[i].Visible == isVisible)
            {
                return list[i];
            }
        }

        return null;
    }

    public static void AddParticleForElement(VLWElement elt, UIParticle particle) => GetParticleListForElement(elt).Add(particle);

    /// <summary>Shows again the first hidden particle of that path, or makes a new one.</summary>
    public static UIParticle AddParticle(VLWElement elt, string particleBlueprintPath)
    {
        var hidden = GetParticleForElement(elt, particleBlueprintPath, false);
        if (hidden is not null)
        {
            hidden.Visible = true;
            return hidden;
        }

        var particle = new UIParticle(elt, particleBlueprintPath);
        AddParticleForElement(elt, particle);
        return particle;
    }

    /// <summary>Plays the first shown particle of that path; without one, <see cref="AddParticle"/> (which does not play).</summary>
    public static UIParticle PlayParticle(VLWElement elt, string particleBlueprintPath)
    {
        var shown = GetParticleForElement(elt, particleBlueprintPath, true);
        if (shown is null)
        {
            return AddParticle(elt, particleBlueprintPath);
        }

        shown.Play();
        return shown;
    }

    public static void RemoveParticle(VLWElement elt, string particleBlueprintPath)
    {
        var shown = GetParticleForElement(elt, particleBlueprintPath, true);
        if (shown is not null)
        {
            shown.Visible = false;
        }
    }

    public static void RemoveAllParticles(VLWElement elt)
    {
        var list = GetParticleListForElement(elt);
        for (var i = 0; i < list.Count; i++)
        {
            list[i].Visible = false;
        }
    }

    public static bool HasAnyParticle(VLWElement elt)
    {
        var list = GetParticleListForElement(elt);
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i].Visible)
            {
                return true;
            }
        }

        return false;
    }

    public static bool HasParticle(VLWElement elt, string particleBlueprintPath) => GetParticleForElement(elt, particleBlueprintPath, true) is not null;
}
