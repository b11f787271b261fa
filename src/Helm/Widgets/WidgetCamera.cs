namespace Helm;

/// <summary>
/// The camera of a UI root that turns the mouse into widget notifications. Each frame, once input is sampled,
/// it finds the box collider under the pointer among the colliders inside widget panels: the front-most by panel
/// depth, then widget depth, those of overlay panels before all others, never a part clipped away by a panel, nor a
/// hidden widget or a disabled collider. It runs before the canvas pointer and the touch controls, which take
/// nothing that an overlay panel's widget covers.
/// It keeps that as <see cref="lastHit"/> and delivers hover, press, select, drag, click and scroll to the
/// object's enabled components (<see cref="IWidgetEvents"/>). Sizes are screen pixels.
/// </summary>
public sealed class WidgetCamera : Behaviour
{
    private static List<WidgetCamera> enabledCameras => Pointer.cameras;

    private static Vector2 pressPosition
    {
        get => Pointer.pressPosition;
        set => Pointer.pressPosition = value;
    }

    private static Vector2 lastPosition
    {
        get => Pointer.lastPosition;
        set => Pointer.lastPosition = value;
    }

    /// <summary>How far the pointer moves with the button held before a press becomes a drag.</summary>
    public static float dragThreshold
    {
        get => Pointer.dragThreshold;
        set => Pointer.dragThreshold = value;
    }

    /// <summary>The last hit under the pointer; no collider when the pointer is over no widget.</summary>
    public static RaycastHit lastHit
    {
        get => Pointer.lastHit;
        private set => Pointer.lastHit = value;
    }

    public static SceneObject? hoveredObject
    {
        get => Pointer.hoveredObject;
        private set => Pointer.hoveredObject = value;
    }

    /// <summary>The object the held button went down on.</summary>
    public static SceneObject? pressedObject
    {
        get => Pointer.pressedObject;
        private set => Pointer.pressedObject = value;
    }

    /// <summary>The object pressed last (keyboard focus for text inputs).</summary>
    public static SceneObject? selectedObject
    {
        get => Pointer.selectedObject;
        private set => Pointer.selectedObject = value;
    }

    public static bool isDragging
    {
        get => Pointer.isDragging;
        private set => Pointer.isDragging = value;
    }

    /// <summary>Whether the pointer is over a widget's collider.</summary>
    public static bool isOverUI => lastHit.collider is not null;

    /// <summary>Whether the pointer is over a widget of an overlay panel: the canvases and touch controls under it take nothing.</summary>
    public static bool isOverOverlay
    {
        get => Pointer.isOverOverlay;
        private set => Pointer.isOverOverlay = value;
    }

    private static WidgetPointerState Pointer => HelmWorld.Current.widgetPointer;

    /// <summary>The front-most widget collider at a screen position (pixels from the bottom-left).</summary>
    public static bool Raycast(Vector2 screenPosition, out RaycastHit hit) => Raycast(screenPosition, out hit, out _);

    /// <summary>Whether a widget of an overlay panel lies at a screen position (pixels from the bottom-left).</summary>
    internal static bool HitsOverlay(Vector2 screenPosition) => enabledCameras.Count > 0 && Raycast(screenPosition, out _, out var overlay) && overlay;

    /// <summary>The front-most widget collider at a screen position: overlay panels first, then by panel depth, then widget depth.</summary>
    private static bool Raycast(Vector2 screenPosition, out RaycastHit hit, out bool overlay)
    {
        hit = default;
        BoxCollider? best = null;
        var bestOverlay = false;
        var bestPanel = int.MinValue;
        var bestWidget = int.MinValue;
        var colliders = Collider.enabledColliders;
        var point = new Vector3(screenPosition.X, screenPosition.Y, 0f);
        var structure = LookupStamp();
        for (var i = 0; i < colliders.Count; i++)
        {
            if (colliders[i] is not BoxCollider box || !box.isActiveAndEnabled)
            {
                continue;
            }

            // A box with no widget on or under it and no panel above it (the scene's solids) is never hit: its
            // point test is left out. The search's answer is kept until a widget or a panel is added or destroyed,
            // or an activity or a parent changes; other components coming and going change nothing it found.
            if (box.pointerStructure != structure)
            {
                var found = box.GetComponent<Widget>() ?? box.GetComponentInChildren<Widget>();
                box.pointerWidget = found;
                box.pointerPanelAbove = found is null ? box.GetComponentInParent<WidgetPanel>() : null;
                box.pointerStructure = structure;
            }

            var widget = box.pointerWidget;
            if ((widget is null && box.pointerPanelAbove is null) || !Contains(box, point))
            {
                continue;
            }

            var panel = widget is null ? box.pointerPanelAbove : widget.panel ?? box.GetComponentInParent<WidgetPanel>();
            if (panel is null || (widget is not null && !widget.isVisible) || !panel.IsVisible(point))
            {
                continue;
            }

            var widgetDepth = widget?.depth ?? 0;
            var inOverlay = panel.inOverlay;
            if (inOverlay != bestOverlay ? inOverlay : panel.depth > bestPanel || (panel.depth == bestPanel && widgetDepth >= bestWidget))
            {
                best = box;
                bestOverlay = inOverlay;
                bestPanel = panel.depth;
                bestWidget = widgetDepth;
            }
        }

        overlay = bestOverlay;
        if (best is null)
        {
            return false;
        }

        hit = new RaycastHit(best, 0f, new Vector3(point.X, point.Y, best.transform.position.Z));
        return true;
    }

    private static long LookupStamp()
    {
        var world = HelmWorld.Current;
        return world.StampOf(world.hierarchyVersion - world.plainComponentChanges);
    }

    /// <summary>Delivers a click to an object's components, as a pointer click on it would.</summary>
    public static void TriggerClick(SceneObject? target) => Send(target, WidgetEvent.Click, false, default);

    internal override void EngineEnable() => enabledCameras.Add(this);

    internal override void EngineDisable() => enabledCameras.Remove(this);

    /// <summary>Tests the pointer against the widgets and delivers this frame's notifications.</summary>
    internal static void ProcessPointer()
    {
        if (enabledCameras.Count == 0)
        {
            lastHit = default;
            isOverOverlay = false;
            return;
        }

        HelmWorld.Current.widgets.UpdateClips();
        var position = Input.mousePosition;
        Raycast(position, out var hit, out var overlay);
        lastHit = hit;
        isOverOverlay = overlay;
        var over = hit.collider?.sceneObject;
        var down = Input.GetMouseButtonDown(0);
        var up = Input.GetMouseButtonUp(0);
        var held = Input.GetMouseButton(0);

        if (!held && !up)
        {
            Hover(over);
        }

        if (down)
        {
            Hover(over);
            pressedObject = over;
            pressPosition = position;
            isDragging = false;
            Send(over, WidgetEvent.Press, true, default);
            if (!ReferenceEquals(selectedObject, over))
            {
                var previous = selectedObject;
                selectedObject = over;
                Send(previous, WidgetEvent.Select, false, default);
                Send(over, WidgetEvent.Select, true, default);
            }
        }
        else if (held && Alive(pressedObject))
        {
            if (!isDragging && Vector2.Distance(position, pressPosition) > dragThreshold)
            {
                isDragging = true;
                Send(pressedObject, WidgetEvent.DragStart, false, default);
            }

            var delta = position - lastPosition;
            if (isDragging && delta != Vector2.Zero)
            {
                Send(pressedObject, WidgetEvent.Drag, false, delta);
            }
        }

        if (up && pressedObject is { } pressed)
        {
            pressedObject = null;
            Send(pressed, WidgetEvent.Press, false, default);
            if (isDragging)
            {
                isDragging = false;
                Send(pressed, WidgetEvent.DragEnd, false, default);
            }
            else if (ReferenceEquals(pressed, over))
            {
                Send(pressed, WidgetEvent.Click, false, default);
            }

            Hover(over);
        }

        var wheel = Input.mouseScrollDelta.Y;
        if (wheel != 0f && over is not null)
        {
            Send(over, WidgetEvent.Scroll, false, new Vector2(0f, wheel));
        }

        lastPosition = position;
    }

    private static void Hover(SceneObject? over)
    {
        if (ReferenceEquals(hoveredObject, over))
        {
            return;
        }

        var previous = hoveredObject;
        hoveredObject = over;
        Send(previous, WidgetEvent.Hover, false, default);
        Send(over, WidgetEvent.Hover, true, default);
    }

    private static bool Contains(BoxCollider box, Vector3 worldPoint)
    {
        var local = MatrixMath.TransformPoint(worldPoint, box.transform.worldToLocalMatrix);
        var half = box.size * 0.5f;
        return MathF.Abs(local.X - box.center.X) <= half.X && MathF.Abs(local.Y - box.center.Y) <= half.Y;
    }

    private static bool Alive(SceneObject? target) => target is not null && !target.IsDestroyed;

    private static void Send(SceneObject? target, WidgetEvent kind, bool flag, Vector2 delta)
    {
        if (!Alive(target))
        {
            return;
        }

        var components = target!.components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not IWidgetEvents handler || components[i] is Behaviour { isActiveAndEnabled: false } || components[i].IsDestroyed)
            {
                continue;
            }

            try
            {
                switch (kind)
                {
                    case WidgetEvent.Hover:
                        handler.OnHover(flag);
                        break;
                    case WidgetEvent.Press:
                        handler.OnPress(flag);
                        break;
                    case WidgetEvent.Click:
                        handler.OnClick();
                        break;
                    case WidgetEvent.Select:
                        handler.OnSelect(flag);
                        break;
                    case WidgetEvent.DragStart:
                        handler.OnDragStart();
                        break;
                    case WidgetEvent.Drag:
                        handler.OnDrag(delta);
                        break;
                    case WidgetEvent.DragEnd:
                        handler.OnDragEnd();
                        break;
                    default:
                        handler.OnScroll(delta.Y);
                        break;
                }
            }
            catch (Exception e)
            {
                MessageDispatcher.Report(e, components[i]);
            }
        }
    }

    private enum WidgetEvent
    {
        Hover,
        Press,
        Click,
        Select,
        DragStart,
        Drag,
        DragEnd,
        Scroll,
    }
}
