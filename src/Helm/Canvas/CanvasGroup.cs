namespace Helm;

/// <summary>
/// Fades and locks a subtree of canvas elements at once: its <see cref="alpha"/> multiplies the alpha of every
/// element below (and of the groups below, unless one ignores its parents); when not <see cref="interactable"/>, no
/// selectable below reacts; when it does not <see cref="blocksRaycasts"/>, the pointer passes through everything
/// below to what lies behind. A disabled group changes nothing.
/// </summary>
public sealed class CanvasGroup : Behaviour
{
    private float alphaValue = 1f;

    public float alpha
    {
        get => alphaValue;
        set => alphaValue = Math.Clamp(value, 0f, 1f);
    }

    public bool interactable { get; set; } = true;

    public bool blocksRaycasts { get; set; } = true;

    /// <summary>Whether the groups above this one are left out of its subtree's alpha, interactability and blocking.</summary>
    public bool ignoreParentGroups { get; set; }

    /// <summary>Whether every enabled group on <paramref name="from"/> and above (to one that ignores its parents) lets its elements react.</summary>
    public static bool AllowsInteraction(Transform from)
    {
        for (var t = from; t is not null; t = t.parent)
        {
            var components = t.sceneObject.components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is CanvasGroup { isActiveAndEnabled: true } group)
                {
                    if (!group.interactable)
                    {
                        return false;
                    }

                    if (group.ignoreParentGroups)
                    {
                        return true;
                    }
                }
            }
        }

        return true;
    }
}
