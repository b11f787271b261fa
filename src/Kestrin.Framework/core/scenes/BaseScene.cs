using System.Collections;
using Helm;

namespace Framework.SceneManagement;

/// <summary>
/// A game scene's start-up handshake: it starts (<see cref="OnStart"/>, in the Playing state) once its own
/// initialisation and its data loading have both finished, whichever finishes last. <see cref="Enter"/> and
/// <see cref="Stop"/> bracket its active period. The scene's manager calls the public operations; derived scenes
/// fill the <c>On...</c> hooks.
/// </summary>
public abstract class BaseScene
{
    protected Action? _onSceneReady;
    protected bool waitInitialization = true;
    protected bool waitDataLoaded = true;

    public string? Name { get; set; }

    public object? Data { get; protected set; }

    /// <summary>Both waits are over: the scene has started or starts at the next <see cref="TryStart"/>.</summary>
    public bool IsReady => !waitInitialization && !waitDataLoaded;

    public virtual void OnInit()
    {
    }

    /// <summary>A hook for derived scenes; the bases never call it.</summary>
    public virtual void OnAssetsLoaded()
    {
    }

    public virtual void OnStart()
    {
    }

    public virtual void OnStop()
    {
    }

    public virtual void OnEnter()
    {
    }

    public virtual void Initialize(object? data, Action? onSceneReady)
    {
        Data = data;
        _onSceneReady = onSceneReady;
        OnInit();
    }

    public virtual void PrepareCaptureScreen()
    {
    }

    /// <summary>Whether the scene leaves for <paramref name="nextSceneName"/>; the base never does.</summary>
    public virtual bool Exit(string nextSceneName) => false;

    public virtual void AssetsLoadingFinished()
    {
        waitDataLoaded = false;
        TryStart();
    }

    /// <summary>Enters the Playing state with the data; a ready callback is called before this returns, once.</summary>
    public void Enter(object? data, Action? onSceneReady)
    {
        GameApplication.Instance.GameState = GameState.Playing;
        Application.asyncUploadTimeSlice = 2;
        Data = data;
        OnEnter();
        _onSceneReady = onSceneReady;
        CallReady();
    }

    public void InitializeFinished()
    {
        waitInitialization = false;
        TryStart();
    }

    /// <summary>Starts the scene when both waits are over; it starts again at each call after that.</summary>
    public void TryStart()
    {
        if (!IsReady)
        {
            return;
        }

        GameApplication.Instance.GameState = GameState.Playing;
        Application.backgroundLoadingPriority = BackgroundPriority.Low;
        Application.asyncUploadTimeSlice = 2;
        OnStart();
    }

    public void Stop() => OnStop();

    /// <summary>A routine that calls the ready callback, once, at the end of the current frame.</summary>
    public IEnumerator DelayedCallback()
    {
        yield return new WaitForEndOfFrame();
        CallReady();
    }

    private void CallReady()
    {
        var ready = _onSceneReady;
        _onSceneReady = null;
        ready?.Invoke();
    }
}
