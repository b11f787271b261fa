using Game.Meta;
using Helm;

namespace Game.Match;

/// <summary>The power gauge: charged by playing, full at the power's capacity, when the aura shows.</summary>
public partial class Player
{
    /// <summary>Seconds a computer player's decision to use a full gauge holds.</summary>
    public const float UltimateDecisionPeriod = 5f;

    private float ultValue;
    private float lastUltimateCalculeTime = float.NegativeInfinity;
    private bool result;

    /// <summary>Changes the gauge by <paramref name="delta"/>, kept in 0..capacity; the aura shows while it is full. A keeper's never changes.</summary>
    public void SetUltValue(float delta)
    {
        if (this is GoalKeeper)
        {
            return;
        }

        ultValue = ultValue + delta <= 0f ? 0f : ultValue + delta;
        var full = ultValue >= ultimateMaxCharge;
        if (full)
        {
            ultValue = ultimateMaxCharge;
        }

        ultEffect?.SetActive(full);
    }

    public float GetUltValue() => ultValue;

    /// <summary>Whether a computer player may use its full gauge now: a draw against the matches played over ten, held for 5 s.</summary>
    public bool CanUltimate()
    {
        var now = Time.time;
        if (now - lastUltimateCalculeTime < UltimateDecisionPeriod)
        {
            return result;
        }

        lastUltimateCalculeTime = now;
        result = Helm.Random.value <= (UserData.Instance?.nbMatchDone ?? 0) / (float)Globals.numberOfMatchToFullPowerUpAI;
        return result;
    }
}
