using Framework.VelmWin;
using Helm;

namespace Behaviors;

/// <summary>
/// A behaviour's three listeners on the touch dispatcher (began, moved, ended), added once and removed once; removal
/// is skipped when the dispatcher is already gone.
/// </summary>
internal sealed class TouchHooks(TouchListener began, SlideListener moved, TouchListener ended)
{
    private bool hooked;

    public void Hook()
    {
        if (hooked)
        {
            return;
        }

        var touches = ElementInput.Touches;
        touches.AddTouchBegan(began);
        touches.AddTouchMoved(moved);
        touches.AddTouchEnded(ended);
        hooked = true;
    }

    public void Unhook()
    {
        if (!hooked || !ElementInput.HasTouches)
        {
            return;
        }

        var touches = ElementInput.Touches;
        touches.RemoveTouchBegan(began);
        touches.RemoveTouchMoved(moved);
        touches.RemoveTouchEnded(ended);
        hooked = false;
    }
}

/// <summary>The conditions under which the touch behaviours take a touch.</summary>
internal static class BehaviourTouches
{
    /// <summary>The element shows and takes input.</summary>
    public static bool Accepts(VLWElement? element) => element is not null && element.Visible && element.IsInteractionEnabled();

    /// <summary>A touch may start a gesture: the element was initialised, shows, takes input, is active, and the touch is on its own object.</summary>
    public static bool CanStartOn(VLWElement? element, SceneObject own, SceneObject? touched) =>
        element is { HasCalledOnInit: true } && Accepts(element) && own.activeInHierarchy && ReferenceEquals(touched, own);
}
