namespace Helm;

/// <summary>What the canvas pointer knows, for scripts: whether it is over a canvas graphic, and the selected object.</summary>
public static class EventSystem
{
    private static CanvasPointer Pointer => HelmWorld.Current.canvasPointer;

    /// <summary>How far, in screen pixels, the pointer moves with the button held before a press becomes a drag.</summary>
    public static float pixelDragThreshold
    {
        get => Pointer.dragThreshold;
        set => Pointer.dragThreshold = value;
    }

    /// <summary>The object the last press selected (an input field takes the keyboard while it is selected).</summary>
    public static SceneObject? currentSelectedGameObject => Pointer.selected is { IsDestroyed: false } selected ? selected : null;

    /// <summary>Whether the pointer is over a canvas graphic that takes it.</summary>
    public static bool IsPointerOverGameObject() => Pointer.hovered is { IsDestroyed: false };

    /// <summary>Selects an object, or nothing, as a press on it would.</summary>
    public static void SetSelectedGameObject(SceneObject? selected) => Pointer.selected = selected;
}
