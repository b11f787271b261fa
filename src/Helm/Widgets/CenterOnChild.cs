namespace Helm;

/// <summary>
/// Centres the scroll view above it on one of this object's children: when a drag ends it picks the child nearest
/// the region's centre and springs the content there; <see cref="CenterOn"/> does so for a given child.
/// <see cref="onCenter"/> names the child once it is chosen. A drag longer than <see cref="nextPageThreshold"/>
/// moves on to the neighbour of the child centred before it, in the direction dragged, however short of it the
/// content stopped.
/// </summary>
public sealed class CenterOnChild : Behaviour
{
    private ScrollView? view;
    private Vector3 remaining;
    private bool springing;
    private Vector3 dragStart;

    public float springStrength { get; set; } = 8f;

    public SceneObject? centeredObject { get; private set; }

    public Action<SceneObject>? onCenter { get; set; }

    /// <summary>Units of drag beyond which a drag turns the page; 0 leaves the choice to the nearest child.</summary>
    public float nextPageThreshold { get; set; }

    /// <summary>Centres on the child nearest the region's centre.</summary>
    public void Recenter()
    {
        if (Panel() is not { } panel)
        {
            return;
        }

        var centre = Centre(panel);
        Transform? nearest = null;
        var best = float.MaxValue;
        for (var i = 0; i < transform.childCount; i++)
        {
            var child = transform.GetChild(i);
            if (!child.sceneObject.activeInHierarchy)
            {
                continue;
            }

            var distance = Vector3.DistanceSquared(child.position, centre);
            if (distance < best)
            {
                best = distance;
                nearest = child;
            }
        }

        if (nearest is not null)
        {
            CenterOn(NextPage(nearest) ?? nearest);
        }
    }

    /// <summary>Springs the content so that <paramref name="target"/> sits at the region's centre.</summary>
    public void CenterOn(Transform target)
    {
        if (Panel() is not { } panel || view is null)
        {
            return;
        }

        var offsetWorld = Centre(panel) - target.position;
        var parent = view.transform.parent;
        var local = parent is null ? offsetWorld : parent.InverseTransformDirection(offsetWorld) / parent.lossyScale.X;
        if (!view.canMoveHorizontally)
        {
            local.X = 0f;
        }

        if (!view.canMoveVertically)
        {
            local.Y = 0f;
        }

        // The spring takes over from the view's glide; both at once would overshoot the child.
        view.StopMomentum();
        remaining = local with { Z = 0f };
        springing = true;
        centeredObject = target.sceneObject;
        if (onCenter is not null)
        {
            try
            {
                onCenter(target.sceneObject);
            }
            catch (Exception e)
            {
                MessageDispatcher.Report(e, this);
            }
        }
    }

    protected override void OnEnable()
    {
        view = GetComponentInParent<ScrollView>();
        view?.onDragStarted.Add(RememberDragStart);
        view?.onDragFinished.Add(Recenter);
    }

    protected override void OnDisable()
    {
        view?.onDragStarted.Remove(RememberDragStart);
        view?.onDragFinished.Remove(Recenter);
    }

    private void RememberDragStart()
    {
        if (view is not null)
        {
            dragStart = view.transform.localPosition;
        }
    }

    /// <summary>After a drag past the threshold that did not leave the page centred before, its neighbour in the dragged direction.</summary>
    private Transform? NextPage(Transform nearest)
    {
        if (nextPageThreshold <= 0f || view is null || centeredObject is null || nearest.sceneObject != centeredObject)
        {
            return null;
        }

        var dragged = view.transform.localPosition - dragStart;
        var amount = view.canMoveHorizontally ? dragged.X : dragged.Y;
        if (MathF.Abs(amount) <= nextPageThreshold)
        {
            return null;
        }

        // Content dragged towards negative x shows the child to the right; dragged up, the child below.
        var sign = -MathF.Sign(amount);
        Transform? best = null;
        var bestDistance = float.MaxValue;
        var from = nearest.localPosition;
        for (var i = 0; i < transform.childCount; i++)
        {
            var child = transform.GetChild(i);
            var along = view.canMoveHorizontally ? child.localPosition.X - from.X : child.localPosition.Y - from.Y;
            if (child == nearest || !child.sceneObject.activeInHierarchy || MathF.Sign(along) != sign || MathF.Abs(along) >= bestDistance)
            {
                continue;
            }

            best = child;
            bestDistance = MathF.Abs(along);
        }

        return best;
    }

    protected override void LateUpdate()
    {
        if (!springing || view is null || view.isDragging)
        {
            return;
        }

        var step = remaining.LengthSquared() < 0.25f ? remaining : remaining * (1f - MathF.Exp(-springStrength * Time.unscaledDeltaTime));
        remaining -= step;
        view.MoveRelative(step);
        if (remaining == Vector3.Zero)
        {
            springing = false;
        }
    }

    private WidgetPanel? Panel()
    {
        view ??= GetComponentInParent<ScrollView>();
        return view?.panel;
    }

    private static Vector3 Centre(WidgetPanel panel)
    {
        var region = panel.finalClipRegion;
        return panel.transform.TransformPoint(new Vector3(region.X, region.Y, 0f));
    }
}
