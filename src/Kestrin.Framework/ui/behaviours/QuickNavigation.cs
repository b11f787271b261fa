using Framework;
using Framework.UI;
using Framework.VelmWin;

namespace Behaviors;

/// <summary>
/// Walks the open windows along a "/"-separated path. Each segment goes to the scripts of the live handlers as
/// "OnQuickNavigation"; when none is reached, the first visible screen of the stack (bottom first) holding an
/// element of the segment's name gets a click on it.
/// </summary>
[VLWBehaviorEvent(EventName = onQuickNavigationEventName, ParamNameList = ["segment"], ParamTypeList = [typeof(string)])]
public sealed class QuickNavigation : VLWAbstractBehaviour
{
    public const string onQuickNavigationEventName = "OnQuickNavigation";

    public static bool allowAutoSimulateClick = true;

    public static readonly List<QuickNavigation> openedHandlers = new();

    static QuickNavigation() => FrameworkReset.Register(static () =>
    {
        allowAutoSimulateClick = true;
        openedHandlers.Clear();
    });

    public override void OnCreated()
    {
        if (!openedHandlers.Contains(this))
        {
            openedHandlers.Add(this);
        }
    }

    protected override void OnDestroy() => openedHandlers.Remove(this);

    public static void HandlePath(string path)
    {
        foreach (var segment in path.Split('/'))
        {
            if (!Notify(segment) && allowAutoSimulateClick)
            {
                ClickInScreens(segment);
            }
        }
    }

    /// <summary>Tells every handler on a shown window; a copy is walked because the calls may open and close windows.</summary>
    private static bool Notify(string segment)
    {
        var reached = false;
        foreach (var handler in openedHandlers.ToArray())
        {
            if (handler.Element is { IsDestroyed: false, UISceneObject.activeInHierarchy: true } element)
            {
                reached = true;
                element.TryCallFunction(onQuickNavigationEventName, segment);
            }
        }

        return reached;
    }

    private static void ClickInScreens(string segment)
    {
        if (UIManager.Instance is not { } screens)
        {
            return;
        }

        foreach (var screen in screens.AllScreens)
        {
            if (screen is { IsDestroyed: false, Visible: true } && screen.FindChild(segment, true) is { } target)
            {
                UIUtils.SimulateClick(target);
                return;
            }
        }
    }
}
