using Framework.VelmWin;
using Helm;
using VelmWin.Events;

namespace Framework.AutoTest;

/// <summary>
/// What an automated QA driver needs to play through the menus: whether it was launched for bot testing, whether a
/// window is showing, and a press of a button named inside it. A window of the window toolkit shows while the
/// toolkit has it open and visible; any other window (a canvas screen) shows while the scene object of that name
/// is active. A button is a canvas button or a toolkit element with a click dispatcher; one that is inactive, or
/// that would not take a click now, counts as hidden.
/// </summary>
public static class AutoTestUtils
{
    public const string LogCategory = "QaBotManager";
    public const string BotTestingLaunchArgument = "startqabot";

    // A new event is a left press released where it went down: a click.
    private static readonly PointerEventData LeftClick = new();

    /// <summary>Whether the application was launched with the launch argument "startqabot".</summary>
    [Obsolete("Ask the launch intent for the bot-testing argument where a driver decides to run.")]
    public static bool IsAppLaunchForBotTesting() => LaunchArgumentHelper.GetLaunchArgument(BotTestingLaunchArgument);

    /// <summary>Presses the button; false when the window is not showing, the button is hidden or it is not there (logged).</summary>
    public static bool ClickOnButton(string windowsName, string buttonName)
    {
        var window = FindShowingWindow(windowsName);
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
    public static bool IsInMenu(string menuName) => FindShowingWindow(menuName) is not null;

    /// <summary>The object of the showing window of that name: a toolkit window open and visible, else an active scene object.</summary>
    private static SceneObject? FindShowingWindow(string name)
    {
        if (VLWWindowManager.Instance is { } windows && windows.HasModel(name))
        {
            return windows.GetOpenWindow(name) is { Visible: true, UISceneObject: { activeInHierarchy: true } shown } ? shown : null;
        }

        return SceneObject.Find(name) is { IsDestroyed: false } found ? found : null;
    }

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
