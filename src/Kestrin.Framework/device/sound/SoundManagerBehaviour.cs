using Helm;

namespace Framework.Sound;

/// <summary>A per-frame hook for an engine that needs one: runs <see cref="UpdateAction"/> every frame.</summary>
public sealed class SoundManagerBehaviour : Behaviour
{
    private static readonly Action Nothing = static () => { };
    private Action updateAction = Nothing;

    /// <summary>The callback run every frame; setting none stores one that does nothing.</summary>
    public Action? UpdateAction
    {
        get => updateAction;
        set => updateAction = value ?? Nothing;
    }

    protected override void Update() => updateAction();
}
