using Helm;

namespace Framework.Sound;

/// <summary>Marks an emitter of the default engine with the number of its sources under it; destroyed, it gives their handles back first.</summary>
public sealed class SoundEmitterBehaviour : Behaviour
{
    public int RefCount;

    protected override void OnDestroy()
    {
        var items = GetComponentsInChildren<SoundItem>(true);
        foreach (var item in items)
        {
            item.PlayingSound?.Release();
        }
    }
}
