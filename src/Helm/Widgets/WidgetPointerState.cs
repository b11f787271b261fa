namespace Helm;

/// <summary>
/// What the widget cameras keep of the pointer between frames: the enabled cameras, where the button went down and
/// where the pointer was last, the hit under it and the objects hovered, pressed and selected. It belongs to the world,
/// so a new world starts with none of them.
/// </summary>
internal sealed class WidgetPointerState
{
    private const float DefaultDragThreshold = 4f;

    internal readonly List<WidgetCamera> cameras = new();
    internal Vector2 pressPosition;
    internal Vector2 lastPosition;
    internal float dragThreshold = DefaultDragThreshold;
    internal RaycastHit lastHit;
    internal SceneObject? hoveredObject;
    internal SceneObject? pressedObject;
    internal SceneObject? selectedObject;
    internal bool isDragging;
    internal bool isOverOverlay;
}
