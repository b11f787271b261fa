using System.Numerics;
using Framework.VelmWin;
using Helm;

namespace Framework.UI;

/// <summary>
/// The scene-object, transform and widget forms of the layout setters. They change only the engine transform or the
/// widget: no element's layout record is written and nothing is marked for a layout update.
/// </summary>
public static partial class UIUtils
{
    public static void SetVisible(Transform transform, bool visible) => transform.sceneObject.SetActive(visible);

    public static void SetVisible(Widget widget, bool visible) => widget.sceneObject.SetActive(visible);

    /// <summary>The kit button on the object takes the enabled state; an object without one is left alone.</summary>
    public static void SetEnabled(SceneObject obj, bool enabled)
    {
        if (obj.GetComponent<WidgetButton>() is { } button)
        {
            button.isEnabled = enabled;
        }
    }

    public static void SetEnabled(Transform transform, bool enabled) => SetEnabled(transform.sceneObject, enabled);

    public static void SetEnabled(Widget widget, bool enabled) => SetEnabled(widget.sceneObject, enabled);

    public static void SetX(SceneObject obj, float val) => SetX(obj.transform, val);

    public static void SetX(Widget widget, float val) => SetX(widget.transform, val);

    public static void SetX(Transform transform, float val) => transform.localPosition = transform.localPosition with { X = val };

    public static void SetY(SceneObject obj, float val) => SetY(obj.transform, val);

    public static void SetY(Widget widget, float val) => SetY(widget.transform, val);

    public static void SetY(Transform transform, float val) => transform.localPosition = transform.localPosition with { Y = val };

    /// <summary>The local position's x and y; its z is kept.</summary>
    public static void SetPos(Transform transform, float x, float y) => transform.localPosition = transform.localPosition with { X = x, Y = y };

    public static void SetPos(Transform transform, Vector3 pos) => transform.localPosition = pos;

    public static void SetPos(Transform transform, Vector2 pos) => SetPos(transform, pos.X, pos.Y);

    public static void SetPos(SceneObject obj, float x, float y) => SetPos(obj.transform, x, y);

    public static void SetPos(SceneObject obj, Vector3 pos) => SetPos(obj.transform, pos);

    public static void SetPos(SceneObject obj, Vector2 pos) => SetPos(obj.transform, pos);

    /// <summary>Where <paramref name="item"/>'s object stands, seen from <paramref name="from"/>'s object (its local x and y); zero when either has no object.</summary>
    public static Vector2 GetRelativePos(VLWElement item, VLWElement from)
    {
        if (item.UISceneObject is not { } itemObject || from.UISceneObject is not { } fromObject)
        {
            return Vector2.Zero;
        }

        var local = fromObject.transform.InverseTransformPoint(itemObject.transform.position);
        return new Vector2(local.X, local.Y);
    }

    /// <summary>The widget's whole size, and a box collider on its object sized alike.</summary>
    public static void SetSize(Widget widget, float w, float h)
    {
        widget.width = (int)w;
        widget.height = (int)h;
        if (widget.sceneObject.GetComponent<BoxCollider>() is { } collider)
        {
            collider.size = new Vector3(w, h, 0f);
        }
    }

    public static void SetWidth(SceneObject obj, float val) => WithWidget(obj, val, SetWidth);

    public static void SetWidth(Transform transform, float val) => SetWidth(transform.sceneObject, val);

    public static void SetHeight(SceneObject obj, float val) => WithWidget(obj, val, SetHeight);

    public static void SetHeight(Transform transform, float val) => SetHeight(transform.sceneObject, val);

    public static void SetSize(SceneObject obj, float w, float h)
    {
        if (obj.GetComponent<Widget>() is { } widget)
        {
            SetSize(widget, w, h);
        }
    }

    public static void SetSize(Transform transform, float w, float h) => SetSize(transform.sceneObject, w, h);

    public static void SetScale(SceneObject obj, float val) => SetScale(obj.transform, val);

    public static void SetScale(Widget widget, float val) => SetScale(widget.transform, val);

    public static void SetScale(Transform transform, float val) => transform.localScale = new Vector3(val);

    public static void SetRotation(SceneObject obj, float val) => SetRotation(obj.transform, val);

    public static void SetRotation(Transform transform, float val) => transform.localEulerAngles = new Vector3(0f, 0f, val);

    public static void SetRotationXYZ(SceneObject obj, float x, float y, float z) => SetRotationXYZ(obj.transform, x, y, z);

    public static void SetRotationXYZ(Transform transform, float x, float y, float z) => transform.localEulerAngles = new Vector3(x, y, z);

    /// <summary>The x angle; the transform keeps its current y and z angles.</summary>
    public static void SetRotationX(Transform transform, float val) => transform.localEulerAngles = transform.localEulerAngles with { X = val };

    public static void SetRotationY(Transform transform, float val) => transform.localEulerAngles = transform.localEulerAngles with { Y = val };

    public static void SetRotationZ(Transform transform, float val) => transform.localEulerAngles = transform.localEulerAngles with { Z = val };

    public static void SetRotationX(SceneObject obj, float val) => SetRotationX(obj.transform, val);

    public static void SetRotationY(SceneObject obj, float val) => SetRotationY(obj.transform, val);

    public static void SetRotationZ(SceneObject obj, float val) => SetRotationZ(obj.transform, val);

    /// <summary>A point in layout units from the screen's centre, in screen pixels from the bottom-left: the reverse of <see cref="ConvertScreenToUI(Vector2)"/>.</summary>
    public static Vector2 ConvertUIToScreen(Vector2 v)
    {
        var size = LayoutSize;
        return new Vector2((v.X + (size.X / 2f)) / size.X * Screen.width, (v.Y + (size.Y / 2f)) / size.Y * Screen.height);
    }

    public static Vector3 ConvertUIToScreen(Vector3 v)
    {
        var screen = ConvertUIToScreen(new Vector2(v.X, v.Y));
        return new Vector3(screen.X, screen.Y, v.Z);
    }

    private static void WithWidget(SceneObject obj, float val, Action<Widget, float> set)
    {
        if (obj.GetComponent<Widget>() is { } widget)
        {
            set(widget, val);
        }
    }
}
