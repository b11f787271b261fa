using Game.Data;
using Helm;

namespace Game.Match;

/// <summary>
/// The base of a power, one component of each kind on the power button. <see cref="SetPlayer"/> names the user;
/// eight powers fire there, the other powers (fire ball, super speed and the two shields) fire in
/// <see cref="Activate"/>, which the dispatch calls right after.
/// </summary>
public abstract class Ultimate : Behaviour
{
    protected Player? player;

    /// <summary>The life routine of the object a power lays (a mine, a freeze area).</summary>
    internal ReusableRoutines<LifetimeSteps>? lives;

    /// <summary>Which power this is.</summary>
    public abstract TypeUltimate type { get; }

    /// <summary>The gauge capacity of this power.</summary>
    public float chargeMaxValue { get; set; } = 100f;

    public CanvasSprite? icon { get; set; }

    public virtual void SetPlayer(Player newPlayer) => player = newPlayer;

    /// <summary>Starts a power that does not fire in <see cref="SetPlayer"/>.</summary>
    public virtual void Activate()
    {
    }
}
