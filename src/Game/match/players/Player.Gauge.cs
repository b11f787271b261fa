namespace Game.Match;

/// <summary>The power gauge: charged by playing, full at the power's capacity, when the aura shows.</summary>
public partial class Player
{
    private float ultValue;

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
}
