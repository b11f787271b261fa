using Helm;

namespace Framework;

/// <summary>
/// The persistent host of the framework's routines that span frames, and the source of the pause event
/// (a focus change counts as a pause with the opposite flag).
/// </summary>
public sealed class UpdaterHost : Behaviour
{
    public event Action<bool>? OnPauseEvent;

    protected override void OnApplicationPause(bool paused) => OnPauseEvent?.Invoke(paused);

    protected override void OnApplicationFocus(bool focused) => OnPauseEvent?.Invoke(!focused);
}
