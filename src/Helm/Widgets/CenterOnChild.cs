namespace Helm;

/// <summary>
/// Centres the scroll view above it on one of this object's children: when a drag ends it picks the child nearest
/// the region's centre and springs the content there; <see cref="CenterOn"/> does so for a given child.
/// <see cref="onCenter"/> names the child once it is chosen.
/// </summary>
public sealed class CenterOnChild : Behaviour
{
    private ScrollView? view;
    private Vector3 remaining;
    private bool springing;

    public float springStrength { get; set; } = 8f;

    public SceneObject? centeredObject { get; private set; }

    public Action<SceneObject>? onCenter { get; set; }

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
            CenterOn(nearest);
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
        view?.onDragFinished.Add(Recenter);
    }

    protected override void OnDisable() => view?.onDragFinished.Remove(Recenter);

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
