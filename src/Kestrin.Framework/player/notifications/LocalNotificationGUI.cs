using Framework.DebugHelpers;
using Framework.VelmWin;
using Helm;

namespace Framework.LocalNotifications;

/// <summary>
/// The host of the local-notification debug window: a component on the framework updater's scene object that covers
/// the game with the black debug window and keeps the game's touch input locked until <see cref="Close"/>. It draws
/// nothing of its own.
/// </summary>
public sealed class LocalNotificationGUI : Behaviour
{
    public const string LogId = "LocalNotificationGUI";
    private static LocalNotificationGUI? instance;

    static LocalNotificationGUI() => FrameworkReset.Register(static () => instance = null);

    public static LocalNotificationGUI? Instance => instance;

    public VLWContainer? currentScreen { get; private set; }

    public static LocalNotificationGUI? Initialize() => instance;

    public static void Show()
    {
        if (instance is not null || SystemUpdaterComponent.Instance is not { } updater)
        {
            return;
        }

        instance = updater.sceneObject.AddComponent<LocalNotificationGUI>();
        instance.currentScreen = DebugScreen.Open(DebugScreen.EmptyBlackScreen, LogId);
    }

    public static void Close()
    {
        if (instance is null)
        {
            return;
        }

        var closing = instance;
        instance = null;
        DebugScreen.Close(closing.currentScreen, LogId);
        closing.currentScreen = null;
        Destroy(closing);
    }
}
