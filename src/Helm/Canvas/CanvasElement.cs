namespace Helm;

/// <summary>Helpers shared by the canvas components.</summary>
internal static class CanvasElement
{
    /// <summary>The rect transform of an object, added when it has none (every canvas element has one).</summary>
    public static RectTransform RectOf(SceneObject owner) => FindRect(owner) ?? owner.AddComponent<RectTransform>();

    /// <summary>
    /// The object's first rect transform not destroyed, or null: the answer of <c>GetComponent&lt;RectTransform&gt;</c>
    /// found by the exact type, which the frame's layout asks for every element.
    /// </summary>
    public static RectTransform? FindRect(SceneObject owner)
    {
        var list = owner.components;
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] is RectTransform { IsDestroyed: false } found)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>The object's first canvas scaler not destroyed, or null, found by the exact type.</summary>
    public static CanvasScaler? FindScaler(SceneObject owner)
    {
        var list = owner.components;
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] is CanvasScaler { IsDestroyed: false } found)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>The object's first canvas not destroyed, or null, found by the exact type.</summary>
    public static Canvas? FindCanvas(SceneObject owner)
    {
        var list = owner.components;
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] is Canvas { IsDestroyed: false } found)
            {
                return found;
            }
        }

        return null;
    }
}
