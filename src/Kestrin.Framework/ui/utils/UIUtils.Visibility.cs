using Framework.VelmWin;
using Helm;
using VelmWin.Events;

namespace Framework.UI;

/// <summary>Showing, hiding, enabling and clicking elements, scene objects, transforms and widgets.</summary>
public static partial class UIUtils
{
    public static void SetVisible(VLWElement elt, bool visible) => elt.Visible = visible;

    public static void SetVisible(SceneObject obj, bool visible) => obj.SetActive(visible);

    public static void SetVisible(Transform transform, bool visible) => transform.sceneObject.SetActive(visible);

    public static void SetVisible(Widget widget, bool visible) => widget.sceneObject.SetActive(visible);

    public static void SetEnabled(VLWElement elt, bool enabled)
    {
        elt.Enabled = enabled;
        elt.UpdateUIWidgets();
    }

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

    /// <summary>Clicks the element as a tap would, through its click dispatcher when it has one.</summary>
    public static void SimulateClick(VLWElement elt) => elt.UISceneObject?.GetComponent<ClickDispatcher>()?.TriggerClick();
}
