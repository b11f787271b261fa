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

    /// <summary>
    /// Whether a power serves the attack, counted so in the match's statistics: those that carry the ball or its
    /// carrier forward (the fire ball, super speed, the body shield, the teleport, the super pass). The others serve
    /// the defence: they guard the goal or stop the other side (the goal shield, the freeze area, the mine, the fury
    /// jump, the charged tackle).
    /// </summary>
    public static bool Attacks(TypeUltimate type) =>
        type is TypeUltimate.FIRE_BALL or TypeUltimate.SUPER_SPEED or TypeUltimate.PLAYER_SHIELD or TypeUltimate.TELEPORT or TypeUltimate.SUPER_PASS;

    public virtual void SetPlayer(Player newPlayer) => player = newPlayer;

    /// <summary>Starts a power that does not fire in <see cref="SetPlayer"/>.</summary>
    public virtual void Activate()
    {
    }
}
