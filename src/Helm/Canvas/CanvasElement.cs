using System.Runtime.CompilerServices;

namespace Helm;

/// <summary>Helpers shared by the canvas components.</summary>
internal static class CanvasElement
{
    /// <summary>The rect transform of an object, added when it has none (every canvas element has one).</summary>
    public static RectTransform RectOf(SceneObject owner) => FindRect(owner) ?? owner.AddComponent<RectTransform>();

    /// <summary>The object's first rect transform not destroyed, or null (what the frame's layout asks of every element).</summary>
    public static RectTransform? FindRect(SceneObject owner) => Unsafe.As<RectTransform?>(First(owner, typeof(RectTransform)));

    /// <summary>The object's first canvas scaler not destroyed, or null.</summary>
    public static CanvasScaler? FindScaler(SceneObject owner) => Unsafe.As<CanvasScaler?>(First(owner, typeof(CanvasScaler)));

    /// <summary>The object's first canvas not destroyed, or null.</summary>
    public static Canvas? FindCanvas(SceneObject owner) => Unsafe.As<Canvas?>(First(owner, typeof(Canvas)));

    /// <summary>
    /// The answer of <c>GetComponent</c> for a sealed type, found by comparing exact types: for a sealed type that
    /// is the same test, without the general type test a shared generic lookup makes for every component.
    /// </summary>
    private static Component? First(SceneObject owner, Type sealedType)
    {
        var list = owner.components;
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i].GetType() == sealedType && !list[i].IsDestroyed)
            {
                return list[i];
            }
        }

        return null;
    }
}
