using System.Numerics;
using Game.Data;
using Game.Meta;
using Helm;

namespace Game.Match;

/// <summary>
/// The ten power components on the power panel with their tuning and their effects (<see cref="PowerEffects"/>),
/// and the two goal shields.
/// </summary>
public static class PowerPanelModel
{
    /// <summary>Registers the effect and object templates the powers spawn.</summary>
    public static void Register() => PowerEffects.Register();

    /// <summary>Puts the ten powers on <paramref name="panel"/>, before its manager looks them up; the goal shields are the scene's.</summary>
    public static void AddPowers(SceneObject panel, SceneObject shieldTeam1, SceneObject shieldTeam2)
    {
        var fire = panel.AddComponent<Fireball>();
        fire.playerFireEffect = Blueprints.Load(PowerEffects.FireBurst);
        fire.ballFireEffect = Blueprints.Load(PowerEffects.BallFire);
        var speed = panel.AddComponent<SuperSpeed>();
        speed.speedStartEffect = Blueprints.Load(PowerEffects.SpeedBurst);
        speed.speedEffect = Blueprints.Load(PowerEffects.SpeedLines);
        var shield = panel.AddComponent<ShieldPower>();
        shield.shieldTeam1 = shieldTeam1;
        shield.shieldTeam2 = shieldTeam2;
        shield.shieldParticle = Blueprints.Load(PowerEffects.ShieldParticle);
        var playerShield = panel.AddComponent<ShieldOnPlayer>();
        playerShield.shieldTeam1 = Blueprints.Load(PowerEffects.PlayerShieldBlue);
        playerShield.shieldTeam2 = Blueprints.Load(PowerEffects.PlayerShieldRed);
        var freeze = panel.AddComponent<FreezeArea>();
        freeze.playerEffect = Blueprints.Load(PowerEffects.FreezeCast);
        freeze.sceneObjectToSpawn = Blueprints.Load(PowerEffects.FreezeObject);
        panel.AddComponent<Teleport>().playerEffect = Blueprints.Load(PowerEffects.TeleportBeam);
        var pass = panel.AddComponent<SuperPass>();
        pass.playerEffect = Blueprints.Load(PowerEffects.PassBurst);
        pass.ballEffect = Blueprints.Load(PowerEffects.BallComet);
        var mine = panel.AddComponent<Mine>();
        mine.playerEffect = Blueprints.Load(PowerEffects.MineLaid);
        mine.sceneObjectToSpawn = Blueprints.Load(PowerEffects.MineObject);
        mine.explosionEffect = Blueprints.Load(PowerEffects.Explosion);
        var jump = panel.AddComponent<FuryJump>();
        jump.playerEffect = Blueprints.Load(PowerEffects.JumpFlare);
        jump.playerEndEffect = Blueprints.Load(PowerEffects.Shockwave);
        panel.AddComponent<ChargedTackle>().playerEffect = Blueprints.Load(PowerEffects.ChargeWedge);
        var powers = new List<Ultimate>();
        panel.GetComponents(powers);
        foreach (var power in powers)
        {
            power.icon = Ui.Sprite(IconPath(power.type));
        }
    }

    /// <summary>The picture of a power on the power button: its sign drawn by the content build, as the characters' records name it.</summary>
    public static string IconPath(TypeUltimate type) => "Ultimates/" + type.ToString().ToLowerInvariant() + "_on";

    /// <summary>A goal shield: a translucent wall across the mouth at <paramref name="x"/>, off until a power lights it.</summary>
    public static SceneObject GoalShield(string name, float x, float width, float height)
    {
        var shield = new SceneObject(name);
        shield.transform.position = new Vector3(x, height / 2f, 0f);
        shield.transform.localScale = new Vector3(0.3f, height, width);
        var wall = shield.AddComponent<MeshRenderer>();
        wall.primitive = PrimitiveType.Cube;
        wall.color = PowerEffects.ShieldColour;
        shield.AddComponent<BoxCollider>();
        shield.AddComponent<OnDestroy>().particleDestroy = Blueprints.Load(PowerEffects.ShieldBurst);
        shield.SetActive(false);
        return shield;
    }
}
