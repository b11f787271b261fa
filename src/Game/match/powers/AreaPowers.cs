using Game.Data;
using Helm;

namespace Game.Match;

/// <summary>
/// The freeze area, as the power (it spawns the area at its user) and as the area itself: one second after it
/// appears, every opposing field player within its sphere's radius is knocked down.
/// </summary>
public sealed class FreezeArea : Ultimate, IReusable
{
    /// <summary>How long the area stays before it goes.</summary>
    public const float AreaLife = 1f;

    public override TypeUltimate type => TypeUltimate.FREEZE_AREA;

    public Blueprint? playerEffect { get; set; }

    /// <summary>The area template; it carries a <see cref="FreezeArea"/> and a sphere collider.</summary>
    public Blueprint? sceneObjectToSpawn { get; set; }

    public override void SetPlayer(Player newPlayer)
    {
        base.SetPlayer(newPlayer);
        Player.Attach(playerEffect, newPlayer.transform);
        if (sceneObjectToSpawn is not null)
        {
            var area = BlueprintPool.Spawn(sceneObjectToSpawn, newPlayer.transform.position, Quaternion.Identity);
            area.GetComponent<FreezeArea>()?.InitObject(newPlayer, this);
        }

        newPlayer.SetUltValue(-Player.PowerCost);
    }

    /// <summary>The area's part: knocks down the opponents of <paramref name="user"/> inside it, then goes after <see cref="AreaLife"/>.</summary>
    public void InitObject(Player user, FreezeArea power)
    {
        player = user;
        playerEffect = power.playerEffect;
        Player.Attach(playerEffect, user.transform);
        var radius = GetComponent<SphereCollider>()?.radius ?? 0f;
        Player.KnockDownAround(user, transform.position, transform.position, radius, hapticForControlled: false);
        StartCoroutine(LifetimeSteps.Of(this, AreaLife));
    }

    protected override void Awake() => LifetimeSteps.Prepare(this);

    /// <summary>An area taken again from its pool has no user until the power inits it.</summary>
    public void OnReuse()
    {
        player = null;
        playerEffect = null;
    }

}

/// <summary>
/// The mine, as the power (it lays the mine at its user) and as the mine itself: blue for the human side, red for
/// the computer's; the first opponent who steps on it is knocked down and it blows up; unused, it goes after
/// <see cref="duration"/> seconds.
/// </summary>
public sealed class Mine : Ultimate, IReusable
{
    public const float DefaultDuration = 10f;

    public override TypeUltimate type => TypeUltimate.MINE;

    public Blueprint? playerEffect { get; set; }

    /// <summary>The mine template; it carries a <see cref="Mine"/> and a trigger.</summary>
    public Blueprint? sceneObjectToSpawn { get; set; }

    public Blueprint? explosionEffect { get; set; }

    public Color redMaterial { get; set; } = new(0.9f, 0.15f, 0.1f);

    public Color blueMaterial { get; set; } = new(0.1f, 0.35f, 1f);

    public float duration { get; set; } = DefaultDuration;

    public override void SetPlayer(Player newPlayer)
    {
        base.SetPlayer(newPlayer);
        if (sceneObjectToSpawn is not null)
        {
            var mine = BlueprintPool.Spawn(sceneObjectToSpawn, newPlayer.transform.position, Quaternion.Identity);
            mine.GetComponent<Mine>()?.InitObject(newPlayer, this);
        }

        newPlayer.SetUltValue(-Player.PowerCost);
    }

    /// <summary>The mine's part: takes its owner and effects from the power, shows its side's colour and arms itself.</summary>
    public void InitObject(Player user, Mine power)
    {
        player = user;
        playerEffect = power.playerEffect;
        explosionEffect = power.explosionEffect;
        duration = power.duration;
        if (GetComponentInChildren<MeshRenderer>() is { } body)
        {
            body.color = user.GetTeamID == 1 ? power.blueMaterial : power.redMaterial;
        }

        Player.Attach(playerEffect, user.transform);
        StartCoroutine(LifetimeSteps.Of(this, duration));
    }

    protected override void Awake() => LifetimeSteps.Prepare(this);

    protected override void OnTriggerEnter(Collider other)
    {
        if (player is null || other.GetComponentInParent<Player>() is not { } victim || victim is GoalKeeper || victim.team == player.team)
        {
            return;
        }

        Player.PowerHaptic(player.GetTeamID);
        victim.TacklePlayer(transform.position, null);
        if (explosionEffect is not null)
        {
            var blast = BlueprintPool.Spawn(explosionEffect, transform.position, Quaternion.Identity);
            blast.transform.localScale = System.Numerics.Vector3.One;
        }

        BlueprintPool.Release(sceneObject);
    }

    /// <summary>A mine taken again from its pool has no owner and no effects until the power inits it.</summary>
    public void OnReuse()
    {
        player = null;
        playerEffect = null;
        explosionEffect = null;
        duration = DefaultDuration;
    }

}

/// <summary>A power object's life: it goes back to its pool (or is destroyed) after its seconds.</summary>
internal sealed class LifetimeSteps : RoutineSteps
{
    private SceneObject owner = null!;
    private float seconds;

    /// <summary>Makes the object's life routine ahead, with its handle, so laying the object allocates nothing.</summary>
    public static void Prepare(Ultimate power) => (power.lives ??= new ReusableRoutines<LifetimeSteps>()).Prepare(power, 1);

    /// <summary>The life of <paramref name="power"/>'s object, <paramref name="length"/> seconds long, to start on it.</summary>
    public static LifetimeSteps Of(Ultimate power, float length)
    {
        var life = (power.lives ??= new ReusableRoutines<LifetimeSteps>()).Take();
        life.owner = power.sceneObject;
        life.seconds = length;
        return life;
    }

    public override bool MoveNext()
    {
        if (step == 0)
        {
            return YieldSeconds(1, seconds);
        }

        BlueprintPool.Release(owner);
        return End();
    }
}
