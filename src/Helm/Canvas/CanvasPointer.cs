namespace Helm;

/// <summary>
/// Turns the mouse into canvas pointer events each frame, once input is sampled. The graphic under the pointer is
/// the front-most one drawn last frame that the pointer can hit (its canvas's order first, then drawing order),
/// skipping graphics below canvas groups that let the pointer through; under a widget of an overlay panel the pointer
/// is over no graphic. An event goes to the first object, from the
/// hit one upwards, with an enabled component that handles it: enter and exit to the objects the pointer came
/// into and left; down, up and click to the pressed object (a click only when the button comes up over the same
/// handler, with no drag between); begin drag, drag and end drag to the object that handles drags.
/// </summary>
internal sealed class CanvasPointer
{
    public const float DefaultDragThreshold = 10f;

    private static readonly Action<IPointerEnterHandler, PointerEventData> Enter = static (h, e) => h.OnPointerEnter(e);
    private static readonly Action<IPointerExitHandler, PointerEventData> Exit = static (h, e) => h.OnPointerExit(e);
    private static readonly Action<IPointerDownHandler, PointerEventData> Down = static (h, e) => h.OnPointerDown(e);
    private static readonly Action<IPointerUpHandler, PointerEventData> Up = static (h, e) => h.OnPointerUp(e);
    private static readonly Action<IPointerClickHandler, PointerEventData> Click = static (h, e) => h.OnPointerClick(e);
    private static readonly Action<IBeginDragHandler, PointerEventData> BeginDrag = static (h, e) => h.OnBeginDrag(e);
    private static readonly Action<IDragHandler, PointerEventData> Drag = static (h, e) => h.OnDrag(e);
    private static readonly Action<IEndDragHandler, PointerEventData> EndDrag = static (h, e) => h.OnEndDrag(e);

    private readonly PointerEventData data = new();
    private SceneObject? clickHandler;
    private Vector2 lastPosition;

    public float dragThreshold { get; set; } = DefaultDragThreshold;

    /// <summary>The object the last press went to (or the selectable above it), until another press.</summary>
    public SceneObject? selected { get; set; }

    public SceneObject? hovered => data.pointerEnter;

    /// <summary>The front-most graphic the pointer can hit at a screen position (pixels from the bottom-left), or null.</summary>
    public static Graphic? Raycast(Vector2 screenPosition)
    {
        var targets = HelmWorld.Current.canvases.targets;
        Graphic? best = null;
        var bestOrder = int.MinValue;
        var bestIndex = int.MinValue;
        for (var i = 0; i < targets.Count; i++)
        {
            var target = targets[i];
            var graphic = target.graphic;
            if (graphic.IsDestroyed || !graphic.isActiveAndEnabled || !graphic.raycastTarget)
            {
                continue;
            }

            if ((target.order > bestOrder || (target.order == bestOrder && target.index > bestIndex)) && graphic.rectTransform.Contains(screenPosition))
            {
                best = graphic;
                bestOrder = target.order;
                bestIndex = target.index;
            }
        }

        return best;
    }

    public void Process()
    {
        var position = Input.mousePosition;
        var over = WidgetCamera.isOverOverlay ? null : Raycast(position)?.sceneObject;
        data.position = position;
        data.delta = position - lastPosition;
        data.button = 0;
        lastPosition = position;
        if (!ReferenceEquals(over, data.pointerEnter))
        {
            MoveOver(over);
        }

        if (Input.GetMouseButtonDown(0))
        {
            Press(over, position);
        }
        else if (Input.GetMouseButton(0) && Alive(data.pointerDrag))
        {
            if (!data.dragging && Vector2.Distance(position, data.pressPosition) >= dragThreshold)
            {
                data.dragging = true;
                data.eligibleForClick = false;
                Send(data.pointerDrag, BeginDrag);
            }

            if (data.dragging && data.delta != Vector2.Zero)
            {
                Send(data.pointerDrag, Drag);
            }
        }

        if (Input.GetMouseButtonUp(0))
        {
            Release(over);
        }
    }

    private void Press(SceneObject? over, Vector2 position)
    {
        data.pressPosition = position;
        data.delta = Vector2.Zero;
        data.eligibleForClick = true;
        data.dragging = false;
        clickHandler = FindHandler<IPointerClickHandler>(over);
        var pressed = FindHandler<IPointerDownHandler>(over);
        data.pointerPress = pressed ?? clickHandler;
        data.pointerDrag = FindHandler<IDragHandler>(over);
        selected = FindHandler<Selectable>(over) ?? data.pointerPress;
        Send(pressed, Down);
    }

    private void Release(SceneObject? over)
    {
        var pressed = data.pointerPress;
        if (Alive(pressed))
        {
            Send(pressed, Up);
            if (data.eligibleForClick && clickHandler is not null && ReferenceEquals(FindHandler<IPointerClickHandler>(over), clickHandler))
            {
                Send(clickHandler, Click);
            }
        }

        if (data.dragging && Alive(data.pointerDrag))
        {
            Send(data.pointerDrag, EndDrag);
        }

        data.pointerPress = null;
        data.pointerDrag = null;
        data.dragging = false;
        data.eligibleForClick = false;
        clickHandler = null;
    }

    /// <summary>Exits the objects from the old one up to the first one above both; enters those from the new one up to it.</summary>
    private void MoveOver(SceneObject? over)
    {
        var previous = data.pointerEnter;
        data.pointerEnter = over;
        var common = CommonAncestor(previous, over);
        for (var t = Alive(previous) ? previous!.transform : null; t is not null && !ReferenceEquals(t, common); t = t.parent)
        {
            Send(t.sceneObject, Exit);
        }

        for (var t = over?.transform; t is not null && !ReferenceEquals(t, common); t = t.parent)
        {
            Send(t.sceneObject, Enter);
        }
    }

    private static Transform? CommonAncestor(SceneObject? a, SceneObject? b)
    {
        if (!Alive(a) || b is null)
        {
            return null;
        }

        for (var t = b.transform; t is not null; t = t.parent)
        {
            if (a!.transform.IsChildOf(t))
            {
                return t;
            }
        }

        return null;
    }

    /// <summary>The first object from <paramref name="from"/> upwards with an enabled component of type <typeparamref name="T"/>.</summary>
    private static SceneObject? FindHandler<T>(SceneObject? from)
        where T : class
    {
        for (var t = from?.transform; t is not null; t = t.parent)
        {
            var components = t.sceneObject.components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is T && components[i] is not Behaviour { isActiveAndEnabled: false })
                {
                    return t.sceneObject;
                }
            }
        }

        return null;
    }

    private static bool Alive(SceneObject? target) => target is not null && !target.IsDestroyed;

    private void Send<T>(SceneObject? target, Action<T, PointerEventData> call)
        where T : class
    {
        if (!Alive(target))
        {
            return;
        }

        var components = target!.components;
        for (var i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (component is not T handler || component.IsDestroyed || component is Behaviour { isActiveAndEnabled: false })
            {
                continue;
            }

            try
            {
                call(handler, data);
            }
            catch (Exception e)
            {
                MessageDispatcher.Report(e, component);
            }
        }
    }
}
