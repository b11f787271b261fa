using Framework.Device;
using Framework.UI;
using Framework.VelmWin;
using Helm;

namespace Framework.DebugHelpers;

/// <summary>
/// What every immediate-mode tool does when it shows and hides: a window switched in on the Debug layer under the
/// tool (the empty black one by default) so the game's windows are hidden, and the game's touch input locked under
/// the tool's name until it closes.
/// </summary>
public static class DebugScreen
{
    public const string EmptyBlackScreen = "Debug-EmptyBlackScreen";

    /// <summary>Switches the window in on the Debug layer and takes the lock (once per name); gives the window, or none when it is not registered.</summary>
    public static VLWContainer? Open(string screenName, string lockId)
    {
        var screen = UIManager.Instance.SwitchScreen(screenName, UIManager.UILayer.Debug);
        if (Finger.Instance is { } finger && !finger.IsLockedById(lockId))
        {
            finger.LockControl(lockId);
        }

        return screen;
    }

    /// <summary>A tool's component on a scene object of its own, named after its type and kept across scene loads.</summary>
    public static T MakeTool<T>()
        where T : Behaviour
    {
        var sceneObject = new SceneObject(typeof(T).Name);
        HelmObject.DontDestroyOnLoad(sceneObject);
        return sceneObject.AddComponent<T>();
    }

    /// <summary>Closes the window (the one below it shows again) and gives the lock back.</summary>
    public static void Close(VLWContainer? screen, string lockId)
    {
        UIManager.Instance.CloseScreen(screen);
        if (Finger.Instance is { } finger && finger.IsLockedById(lockId))
        {
            finger.UnlockControl(lockId);
        }
    }
}
