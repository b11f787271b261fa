using System.Numerics;
using Framework.VelmWin;
using Helm;

namespace Behaviors;

/// <summary>
/// Reports to the element's script a drag that starts on the element's own scene object: "OnDragStart" (position,
/// touched object), "OnDragMove" for every slide (position, translation), "OnDragOutTarget" and "OnDragReenterTarget"
/// as the finger leaves and comes back over the object, and "OnDragEnd" (position, object under the finger at
/// release or none). A release while the element is hidden or not interactive leaves the drag under way.
/// </summary>
[VLWBehaviorEvent(EventName = "OnDragStart", ParamNameList = ["position", "touched"], ParamTypeList = [typeof(Vector2), typeof(SceneObject)])]
[VLWBehaviorEvent(EventName = "OnDragMove", ParamNameList = ["position", "translation"], ParamTypeList = [typeof(Vector2), typeof(Vector2)])]
[VLWBehaviorEvent(EventName = "OnDragOutTarget", ParamNameList = ["position"], ParamTypeList = [typeof(Vector2)])]
[VLWBehaviorEvent(EventName = "OnDragReenterTarget", ParamNameList = ["position"], ParamTypeList = [typeof(Vector2)])]
[VLWBehaviorEvent(EventName = "OnDragEnd", ParamNameList = ["position", "dropped"], ParamTypeList = [typeof(Vector2), typeof(SceneObject)])]
public sealed class DragAndDrop : VLWAbstractBehaviour
{
    private readonly TouchHooks hooks;

    public DragAndDrop() => hooks = new TouchHooks(OnTouchBegan, OnSlide, OnTouchEnded);

    public SceneObject? target { get; private set; }

    public bool started { get; private set; }

    public bool inTarget { get; private set; }

    public override void OnInit()
    {
        Element?.AddBoxCollider();
        hooks.Hook();
    }

    protected override void OnDestroy() => hooks.Unhook();

    private static Vector2 Flat(Vector3 point) => new(point.X, point.Y);

    private void OnTouchBegan(SceneObject? touched, Vector3 position, Vector3 hit)
    {
        if (!BehaviourTouches.CanStartOn(Element, sceneObject, touched))
        {
            return;
        }

        started = true;
        target ??= touched;
        if (target is not null)
        {
            Element!.TryCallFunction("OnDragStart", Flat(position), touched);
            inTarget = true;
        }
    }

    private bool OnSlide(Vector3 translation, Vector3 position, Vector3 start, RaycastHit hit)
    {
        if (!started || !BehaviourTouches.Accepts(Element))
        {
            return false;
        }

        if (target is not null)
        {
            Element!.TryCallFunction("OnDragMove", Flat(position), Flat(translation));
        }

        var overTarget = target is not null && ReferenceEquals(hit.collider?.sceneObject, target);
        if (inTarget && !overTarget)
        {
            Element!.TryCallFunction("OnDragOutTarget", Flat(position));
            inTarget = false;
        }
        else if (!inTarget && overTarget)
        {
            Element!.TryCallFunction("OnDragReenterTarget", Flat(position));
            inTarget = true;
        }

        return true;
    }

    private void OnTouchEnded(SceneObject? touched, Vector3 position, Vector3 hit)
    {
        if (!started || !BehaviourTouches.Accepts(Element))
        {
            return;
        }

        if (target is not null)
        {
            Element!.TryCallFunction("OnDragEnd", Flat(position), touched);
        }

        started = false;
        target = null;
    }
}
