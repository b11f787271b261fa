using System.Collections;
using Helm;

namespace Framework;

/// <summary>The static face of the one <see cref="SystemUpdaterComponent"/>: every operation but <see cref="Initialize"/> forwards to it.</summary>
public static class SystemUpdater
{
    static SystemUpdater() => FrameworkReset.Register(Reset);

    public static SystemUpdaterComponent? Updater { get; private set; }

    /// <summary>Makes the persistent "SystemUpdater" object with its component. The argument is not used.</summary>
    public static SystemUpdaterComponent Initialize(SceneObject? root = null)
    {
        var host = new SceneObject("SystemUpdater");
        HelmObject.DontDestroyOnLoad(host);
        Updater = host.AddComponent<SystemUpdaterComponent>();
        return Updater;
    }

    /// <summary>Forgets the updater, its frame count and its id counter, so each test starts clean.</summary>
    public static void Reset()
    {
        Updater = null;
        SystemUpdaterComponent.ResetStatics();
    }

    public static void AddSystem(ISystem system) => Required.AddSystem(system);

    public static bool RemoveSystem(ISystem system) => Required.RemoveSystem(system);

    public static long CallDelayed(float secondsDelay, Action? action) => Required.CallDelayed(secondsDelay, action);

    public static long CallDelayedFrames(int framesCountDelay, Action? action) => Required.CallDelayedFrames(framesCountDelay, action);

    public static bool CancelDelayedAction(long id) => Required.CancelDelayedAction(id);

    public static bool RefreshDelayedAction(long id, float secondsDelay) => Required.RefreshDelayedAction(id, secondsDelay);

    public static bool RefreshDelayedAction(long id, int framesCountDelay) => Required.RefreshDelayedAction(id, framesCountDelay);

    /// <summary>Starts a routine that spans frames on the updater; it lives as long as the updater.</summary>
    public static Routine StartCoroutine(IEnumerator routine) => Required.StartCoroutine(routine);

    public static void StopCoroutine(Routine? routine) => Required.StopCoroutine(routine);

    public static void StopCoroutine(IEnumerator routine) => Required.StopCoroutine(routine);

    public static void onEditorPauseEventInternal(bool pause) => Required.onEditorPauseEventInternal(pause);

    public static event OnPauseHandler OnPauseEvent
    {
        add => Required.OnPauseEvent += value;
        remove => Required.OnPauseEvent -= value;
    }

    public static event OnEditorPauseHandler OnEditorPauseEvent
    {
        add => Required.OnEditorPauseEvent += value;
        remove => Required.OnEditorPauseEvent -= value;
    }

    public static event Action OnQuitEvent
    {
        add => Required.OnQuitEvent += value;
        remove => Required.OnQuitEvent -= value;
    }

    public static event Action OnScreenSizeChanged
    {
        add => Required.OnScreenSizeChanged += value;
        remove => Required.OnScreenSizeChanged -= value;
    }

    public static event Action OnScreenSizeChangedGUI
    {
        add => Required.OnScreenSizeChangedGUI += value;
        remove => Required.OnScreenSizeChangedGUI -= value;
    }

    // Using the updater before the framework made it is a programming fault.
    private static SystemUpdaterComponent Required =>
        Updater ?? throw new InvalidOperationException("The updater is used before SystemUpdater.Initialize.");
}
