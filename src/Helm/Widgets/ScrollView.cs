namespace Helm;

public enum ScrollMovement
{
    Horizontal,
    Vertical,
    Unrestricted,

    /// <summary>Drags are scaled on each axis by <see cref="ScrollView.customMovement"/>.</summary>
    Custom,
}

public enum DragEffect
{
    /// <summary>The content stops when the pointer lets go; out-of-bounds content jumps back.</summary>
    None,

    /// <summary>The content glides on and slows down; it cannot be dragged out of bounds.</summary>
    Momentum,

    /// <summary>The content glides on, may be dragged past its bounds and springs back.</summary>
    MomentumAndSpring,
}

/// <summary>
/// Scrolls the widgets below a clipping panel: it sits on the panel's object and moves that object while
/// shifting the panel's clip offset back by as much, so the clip region stays where it is and the content moves
/// under it. Drags reach it from its own collider or from <see cref="DragRelay"/>s on the items. On release the
/// content glides (<see cref="dragEffect"/>) and is kept within the region (<see cref="restrictWithinPanel"/>):
/// at once, or with a spring. Scroll bars follow the content and move it when dragged. Motion runs in the late
/// update on unscaled time, so menus scroll while the game is paused.
/// </summary>
public sealed class ScrollView : Behaviour, IWidgetEvents
{
    private const float StopSpeed = 1f;
    private readonly List<Widget> contentWidgets = new();
    private Vector3 velocity;
    private bool draggedThisFrame;
    private bool moving;
    private bool followingBars;
    private ScrollBar? horizontalBar;
    private ScrollBar? verticalBar;

    public ScrollMovement movement { get; set; } = ScrollMovement.Horizontal;

    public Vector2 customMovement { get; set; } = new(1f, 0f);

    public DragEffect dragEffect { get; set; } = DragEffect.MomentumAndSpring;

    public bool restrictWithinPanel { get; set; } = true;

    /// <summary>No drags while the content fits inside the region on the axes it moves along.</summary>
    public bool disableDragIfFits { get; set; }

    /// <summary>How strongly the content glides on after a drag (35: the speed of the pointer when it let go).</summary>
    public float momentumAmount { get; set; } = 35f;

    /// <summary>How fast gliding slows down, per second.</summary>
    public float dampenStrength { get; set; } = 9f;

    /// <summary>How fast out-of-bounds content springs back, per second.</summary>
    public float springStrength { get; set; } = 13f;

    /// <summary>Units moved per notch of the wheel.</summary>
    public float scrollWheelFactor { get; set; } = 40f;

    public List<Action> onDragStarted { get; } = new();

    public List<Action> onDragFinished { get; } = new();

    /// <summary>Runs once each time the content comes to rest after moving on its own.</summary>
    public List<Action> onStoppedMoving { get; } = new();

    public bool isDragging { get; private set; }

    /// <summary>The gliding speed in units per second.</summary>
    public Vector3 currentMomentum { get; private set; }

    public WidgetPanel? panel => GetComponent<WidgetPanel>();

    public ScrollBar? horizontalScrollBar
    {
        get => horizontalBar;
        set
        {
            Follow(horizontalBar, value);
            horizontalBar = value;
            UpdateScrollbars();
        }
    }

    public ScrollBar? verticalScrollBar
    {
        get => verticalBar;
        set
        {
            Follow(verticalBar, value);
            verticalBar = value;
            UpdateScrollbars();
        }
    }

    public bool canMoveHorizontally => movement is ScrollMovement.Horizontal or ScrollMovement.Unrestricted || (movement == ScrollMovement.Custom && customMovement.X != 0f);

    public bool canMoveVertically => movement is ScrollMovement.Vertical or ScrollMovement.Unrestricted || (movement == ScrollMovement.Custom && customMovement.Y != 0f);

    /// <summary>The box around every widget below the scroll view, in its own space.</summary>
    public Bounds bounds
    {
        get
        {
            contentWidgets.Clear();
            SceneObject.CollectInChildren(sceneObject, false, contentWidgets);
            var toLocal = transform.worldToLocalMatrix;
            var any = false;
            var result = default(Bounds);
            foreach (var widget in contentWidgets)
            {
                if (widget.sceneObject == sceneObject)
                {
                    continue;
                }

                var matrix = MatrixMath.Multiply(widget.transform.localToWorldMatrix, toLocal);
                var r = widget.localRect;
                var a = MatrixMath.TransformPoint(new Vector3(r.x, r.y, 0f), matrix);
                var b = MatrixMath.TransformPoint(new Vector3(r.xMax, r.yMax, 0f), matrix);
                var box = new Bounds((a + b) / 2f, Vector3.Abs(b - a));
                if (any)
                {
                    result.Encapsulate(box);
                }
                else
                {
                    result = box;
                    any = true;
                }
            }

            return result;
        }
    }

    /// <summary>Moves the content by <paramref name="relative"/> units of the parent's space.</summary>
    public void MoveRelative(Vector3 relative)
    {
        if (relative == Vector3.Zero)
        {
            return;
        }

        transform.localPosition += relative;
        if (panel is { } clip)
        {
            clip.clipOffset -= new Vector2(relative.X, relative.Y);
        }

        UpdateScrollbars();
    }

    /// <summary>Stops the gliding at once; the spring back into the region still runs.</summary>
    public void StopMomentum()
    {
        currentMomentum = Vector3.Zero;
        velocity = Vector3.Zero;
    }

    /// <summary>Puts the content at its start: its left and top edges on the region's.</summary>
    public void ResetPosition()
    {
        currentMomentum = Vector3.Zero;
        velocity = Vector3.Zero;
        SetDragAmount(0f, 0f, true);
    }

    /// <summary>Places the content at a share of its scroll range: x from left (0) to right (1), y from top (0) to bottom (1).</summary>
    public void SetDragAmount(float x, float y, bool updateScrollbars)
    {
        if (!Frame(out var content, out var clip))
        {
            return;
        }

        var move = Vector3.Zero;
        if (content.size.X > clip.width)
        {
            move.X = clip.x - (Math.Clamp(x, 0f, 1f) * (content.size.X - clip.width)) - content.min.X;
        }
        else
        {
            move.X = clip.x - content.min.X;
        }

        if (content.size.Y > clip.height)
        {
            move.Y = clip.yMax + (Math.Clamp(y, 0f, 1f) * (content.size.Y - clip.height)) - content.max.Y;
        }
        else
        {
            move.Y = clip.yMax - content.max.Y;
        }

        if (!canMoveHorizontally)
        {
            move.X = 0f;
        }

        if (!canMoveVertically)
        {
            move.Y = 0f;
        }

        var bars = followingBars;
        followingBars = !updateScrollbars || bars;
        MoveRelative(move);
        followingBars = bars;
    }

    /// <summary>Brings out-of-bounds content back inside the region: at once, or by the spring over the next frames.</summary>
    public bool RestrictWithinBounds(bool instant)
    {
        var offset = ConstrainOffset();
        if (offset == Vector3.Zero)
        {
            return false;
        }

        if (instant || dragEffect != DragEffect.MomentumAndSpring)
        {
            MoveRelative(offset);
        }
        else
        {
            moving = true;
        }

        return true;
    }

    /// <summary>Sets the scroll bars from where the content is.</summary>
    public void UpdateScrollbars()
    {
        if (followingBars || !Frame(out var content, out var clip))
        {
            return;
        }

        followingBars = true;
        if (horizontalBar is not null)
        {
            var range = content.size.X - clip.width;
            horizontalBar.barSize = content.size.X > 0f ? Math.Min(1f, clip.width / content.size.X) : 1f;
            horizontalBar.value = range > 0f ? (clip.x - content.min.X) / range : 0f;
        }

        if (verticalBar is not null)
        {
            var range = content.size.Y - clip.height;
            verticalBar.barSize = content.size.Y > 0f ? Math.Min(1f, clip.height / content.size.Y) : 1f;
            verticalBar.value = range > 0f ? (content.max.Y - clip.yMax) / range : 0f;
        }

        followingBars = false;
    }

    /// <summary>The button went down (stops any gliding) or came up (ends a drag and lets the content glide).</summary>
    public void Press(bool pressed)
    {
        if (pressed)
        {
            currentMomentum = Vector3.Zero;
            velocity = Vector3.Zero;
            moving = false;
            return;
        }

        if (!isDragging)
        {
            return;
        }

        isDragging = false;
        currentMomentum = dragEffect == DragEffect.None ? Vector3.Zero : velocity * (momentumAmount / 35f);
        moving = true;
        if (restrictWithinPanel && dragEffect == DragEffect.None)
        {
            RestrictWithinBounds(true);
        }

        WidgetCallbacks.Invoke(onDragFinished, this);
    }

    /// <summary>A drag of <paramref name="delta"/> screen pixels.</summary>
    public void Drag(Vector2 delta)
    {
        if (disableDragIfFits && Fits())
        {
            return;
        }

        if (!isDragging)
        {
            isDragging = true;
            WidgetCallbacks.Invoke(onDragStarted, this);
        }

        var offset = Mask(ToUnits(delta));
        if (restrictWithinPanel && dragEffect == DragEffect.MomentumAndSpring && ConstrainOffset() != Vector3.Zero)
        {
            offset *= 0.5f;
        }

        MoveRelative(offset);
        if (restrictWithinPanel && dragEffect == DragEffect.Momentum)
        {
            RestrictWithinBounds(true);
        }

        var dt = MathF.Max(Time.unscaledDeltaTime, 1e-4f);
        velocity = Vector3.Lerp(velocity, offset / dt, 0.6f);
        draggedThisFrame = true;
    }

    /// <summary>The wheel moved by <paramref name="delta"/> notches.</summary>
    public void Scroll(float delta)
    {
        if (disableDragIfFits && Fits())
        {
            return;
        }

        var step = delta * scrollWheelFactor;
        MoveRelative(Mask(canMoveVertically ? new Vector3(0f, -step, 0f) : new Vector3(step, 0f, 0f)));
        moving = true;
    }

    void IWidgetEvents.OnPress(bool isPressed) => Press(isPressed);

    void IWidgetEvents.OnDrag(Vector2 delta) => Drag(delta);

    void IWidgetEvents.OnScroll(float delta) => Scroll(delta);

    protected override void LateUpdate()
    {
        var dt = Time.unscaledDeltaTime;
        if (isDragging)
        {
            if (!draggedThisFrame)
            {
                velocity *= 0.5f;
            }

            draggedThisFrame = false;
            return;
        }

        if (!moving || dt <= 0f)
        {
            return;
        }

        if (currentMomentum.LengthSquared() > StopSpeed * StopSpeed)
        {
            MoveRelative(Mask(currentMomentum * dt));
            currentMomentum *= MathF.Exp(-dampenStrength * dt);
        }
        else
        {
            currentMomentum = Vector3.Zero;
        }

        var offset = restrictWithinPanel ? ConstrainOffset() : Vector3.Zero;
        if (offset != Vector3.Zero)
        {
            if (dragEffect == DragEffect.MomentumAndSpring)
            {
                currentMomentum = Vector3.Zero;
                MoveRelative(offset.LengthSquared() < 0.25f ? offset : offset * (1f - MathF.Exp(-springStrength * dt)));
            }
            else
            {
                currentMomentum = Vector3.Zero;
                MoveRelative(offset);
            }

            return;
        }

        if (currentMomentum == Vector3.Zero)
        {
            moving = false;
            WidgetCallbacks.Invoke(onStoppedMoving, this);
        }
    }

    /// <summary>How far the content must move to cover the region (or sit at its start when smaller), on the axes it moves along.</summary>
    private Vector3 ConstrainOffset()
    {
        if (!Frame(out var content, out var clip))
        {
            return Vector3.Zero;
        }

        var offset = Vector3.Zero;
        if (canMoveHorizontally)
        {
            offset.X = Axis(content.min.X, content.max.X, clip.x, clip.xMax, lowFirst: true);
        }

        if (canMoveVertically)
        {
            offset.Y = Axis(content.min.Y, content.max.Y, clip.y, clip.yMax, lowFirst: false);
        }

        return offset;
    }

    private static float Axis(float low, float high, float clipLow, float clipHigh, bool lowFirst)
    {
        if (high - low <= clipHigh - clipLow)
        {
            return lowFirst ? clipLow - low : clipHigh - high;
        }

        if (low > clipLow)
        {
            return clipLow - low;
        }

        return high < clipHigh ? clipHigh - high : 0f;
    }

    /// <summary>The content's bounds and the clip region inside its soft edge, both in the scroll view's space; false when there is no content or panel.</summary>
    private bool Frame(out Bounds content, out Rect clip)
    {
        content = bounds;
        clip = default;
        if (panel is not { } owner || content.size == Vector3.Zero)
        {
            return false;
        }

        var region = owner.localClipRect;
        var soft = owner.clipSoftness;
        clip = new Rect(region.x + soft.X, region.y + soft.Y, MathF.Max(0f, region.width - (2f * soft.X)), MathF.Max(0f, region.height - (2f * soft.Y)));
        return true;
    }

    private bool Fits() => Frame(out var content, out var clip)
        && (!canMoveHorizontally || content.size.X <= clip.width)
        && (!canMoveVertically || content.size.Y <= clip.height);

    private Vector3 ToUnits(Vector2 screenDelta)
    {
        var scale = transform.parent?.lossyScale.X ?? 1f;
        return new Vector3(screenDelta / (scale == 0f ? 1f : scale), 0f);
    }

    private Vector3 Mask(Vector3 offset) => movement switch
    {
        ScrollMovement.Horizontal => new Vector3(offset.X, 0f, 0f),
        ScrollMovement.Vertical => new Vector3(0f, offset.Y, 0f),
        ScrollMovement.Custom => new Vector3(offset.X * customMovement.X, offset.Y * customMovement.Y, 0f),
        _ => offset,
    };

    private void Follow(ScrollBar? old, ScrollBar? bar)
    {
        old?.onChange.Remove(FollowBars);
        bar?.onChange.Add(FollowBars);
    }

    private void FollowBars()
    {
        if (followingBars)
        {
            return;
        }

        SetDragAmount(horizontalBar?.value ?? 0f, verticalBar?.value ?? 0f, false);
    }
}
