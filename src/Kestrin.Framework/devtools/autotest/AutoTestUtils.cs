using Helm;
using VelmWin.Events;

namespace Framework.AutoTest;

/// <summary>
/// What an automated QA driver needs to play through the menus: whether a window is showing, and a press of a
/// button named inside it. A window is the active scene object of that name (a toolkit window or a canvas screen);
/// a button is a canvas button or a toolkit element with a click dispatcher. A button that is inactive, or that
/// would not take a click now, counts as hidden.
/// </summary>
public static class AutoTestUtils
{
    public const string LogCategory = "QaBotManager";

    // A new event is a left press released where it went down: a click.
    private static readonly PointerEventData LeftClick = new();

    /// <summary>Presses the button; false when the window is not showing, the button is hidden or it is not there (logged).</summary>
    public static bool ClickOnButton(string windowsName, string buttonName)
    {
        var window = SceneObject.Find(windowsName);
        if (window is null)
        {
            return false;
        }

        var button = FindUnder(window, buttonName);
        if (button is null)
        {
            Log.ErrorCategory(LogCategory, "Button '{0}' not found on window '{1}'", buttonName, windowsName);
            return false;
        }

        if (!button.activeInHierarchy || !Click(button))
        {
            return false;
        }

        Log.TraceCategory(LogCategory, "Clicking button '{0}' on window '{1}'", buttonName, windowsName);
        return true;
    }

    /// <summary>True when the window of that name is open and showing.</summary>
    public static bool IsInMenu(string menuName) => SceneObject.Find(menuName) is not null;

    private static bool Click(SceneObject target)
    {
        if (target.GetComponent<Button>() is { } button)
        {
            if (!button.isActiveAndEnabled || !button.IsInteractable())
            {
                return false;
            }

            button.OnPointerClick(LeftClick);
            return true;
        }

        if (target.GetComponent<ClickDispatcher>() is { isActiveAndEnabled: true } dispatcher)
        {
            dispatcher.TriggerClick();
            return true;
        }

        return false;
    }

    /// <summary>The object itself or its first descendant of that name, active or not.</summary>
    private static SceneObject? FindUnder(SceneObject current, string name)
    {
        if (current.name == name)
        {
            return current;
        }

        var transform = current.transform;
        for (var i = 0; i < transform.childCount; i++)
        {
            if (FindUnder(transform.GetChild(i).sceneObject, name) is { } found)
            {
                return found;
            }
        }

        return null;
    }
}
