using System.Runtime.CompilerServices;

namespace Helm;

/// <summary>Helpers shared by the canvas components.</summary>
internal static class CanvasElement
{
    /// <summary>The rect transform of an object, added when it has none (every canvas element has one).</summary>
    public static RectTransform RectOf(SceneObject owner) => FindRect(owner) ?? owner.AddComponent<RectTransform>();

    /// <summary>The object's first rect transform not destroyed, or null (what the frame's layout asks of every element).</summary>
    public static RectTransform? FindRect(SceneObject owner) => First<RectTransform>(owner);

    /// <summary>The object's first canvas scaler not destroyed, or null.</summary>
    public static CanvasScaler? FindScaler(SceneObject owner) => First<CanvasScaler>(owner);

    /// <summary>The object's first canvas not destroyed, or null.</summary>
    public static Canvas? FindCanvas(SceneObject owner) => First<Canvas>(owner);

    /// <summary>
    /// The answer of <c>GetComponent</c> for a sealed type, found by comparing exact types: for a sealed type that
    /// is the same test, one comparison a component instead of the general type test of a shared generic lookup.
    /// </summary>
    private static T? First<T>(SceneObject owner)
        where T : Component
    {
        foreach (var component in owner.components.AsSpan())
        {
            if (component.GetType() == typeof(T) && !component.IsDestroyed)
            {
                return Unsafe.As<T>(component);
            }
        }

        return null;
    }
}
