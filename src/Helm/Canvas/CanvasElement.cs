namespace Helm;

/// <summary>Helpers shared by the canvas components.</summary>
internal static class CanvasElement
{
    /// <summary>The rect transform of an object, added when it has none (every canvas element has one).</summary>
    public static RectTransform RectOf(SceneObject owner) => owner.GetComponent<RectTransform>() ?? owner.AddComponent<RectTransform>();
}
