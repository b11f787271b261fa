using System.Numerics;
using Helm;

namespace Game.Match;

/// <summary>
/// The ten power components on the power panel with their tuning, and their effects as flat-coloured stand-ins:
/// short-lived glows on the user, a burning ball, a speed trail, the two player shields, the mine, the freeze
/// area, the goal shields' particles and the goal shields themselves.
/// </summary>
public static class PowerPanelModel
{
    public const string Glow = "Match/Effects/Glow";
    public const string Fire = "Match/Effects/Fire";
    public const string Trail = "Match/Effects/SpeedTrail";
    public const string Burst = "Match/Effects/Burst";
    public const string ShieldParticle = "Match/Effects/ShieldParticle";
    public const string PlayerShieldBlue = "Match/Effects/ShieldBlue";
    public const string PlayerShieldRed = "Match/Effects/ShieldRed";
    public const string MineObject = "Match/Powers/Mine";
    public const string FreezeObject = "Match/Powers/FreezeArea";

    public static readonly Color Team1Glow = new(0.25f, 0.55f, 1f, 0.55f);
    public static readonly Color FireColour = new(1f, 0.45f, 0.05f, 0.9f);
    public static readonly Color FreezeColour = new(0.6f, 0.9f, 1f, 0.45f);
    public static readonly Color ShieldColour = new(0.4f, 0.8f, 1f, 0.5f);

    /// <summary>Registers the effect and object templates the powers spawn.</summary>
    public static void Register()
    {
        Blueprints.Register(Glow, static o => Effect(o, PrimitiveType.Sphere, Team1Glow, 1.4f, 0.6f));
        Blueprints.Register(Fire, static o => Effect(o, PrimitiveType.Sphere, FireColour, 1.6f, 0f));
        Blueprints.Register(Trail, static o => Effect(o, PrimitiveType.Capsule, new Color(1f, 1f, 0.4f, 0.5f), 0.6f, 0f));
        Blueprints.Register(Burst, static o => Effect(o, PrimitiveType.Sphere, new Color(1f, 0.8f, 0.2f, 0.7f), 2.5f, 0.5f));
        Blueprints.Register(ShieldParticle, static o =>
        {
            Effect(o, PrimitiveType.Cube, ShieldColour, 1f, 2f);
            o.AddComponent<MoveToTarget>();
        });
        Blueprints.Register(PlayerShieldBlue, static o => Effect(o, PrimitiveType.Sphere, new Color(0.2f, 0.45f, 1f, 0.35f), 1f, 0f));
        Blueprints.Register(PlayerShieldRed, static o => Effect(o, PrimitiveType.Sphere, new Color(1f, 0.25f, 0.2f, 0.35f), 1f, 0f));
        Blueprints.Register(MineObject, static o =>
        {
            var trigger = o.AddComponent<SphereCollider>();
            trigger.isTrigger = true;
            trigger.radius = 0.8f;
            var body = new SceneObject("Body", o.transform).AddComponent<MeshRenderer>();
            body.primitive = PrimitiveType.Cylinder;
            body.transform.localScale = new Vector3(0.8f, 0.08f, 0.8f);
            o.AddComponent<Mine>();
        });
        Blueprints.Register(FreezeObject, static o =>
        {
            var area = o.AddComponent<SphereCollider>();
            area.isTrigger = true;
            area.radius = 4f;
            var disc = new SceneObject("Area", o.transform).AddComponent<MeshRenderer>();
            disc.primitive = PrimitiveType.Cylinder;
            disc.color = FreezeColour;
            disc.transform.localScale = new Vector3(8f, 0.05f, 8f);
            o.AddComponent<FreezeArea>();
        });
    }

    /// <summary>Puts the ten powers on <paramref name="panel"/>, before its manager looks them up; the goal shields are the scene's.</summary>
    public static void AddPowers(SceneObject panel, SceneObject shieldTeam1, SceneObject shieldTeam2)
    {
        var glow = Blueprints.Load(Glow);
        var burst = Blueprints.Load(Burst);
        var fire = panel.AddComponent<Fireball>();
        fire.playerFireEffect = burst;
        fire.ballFireEffect = Blueprints.Load(Fire);
        var speed = panel.AddComponent<SuperSpeed>();
        speed.speedStartEffect = glow;
        speed.speedEffect = Blueprints.Load(Trail);
        var shield = panel.AddComponent<ShieldPower>();
        shield.shieldTeam1 = shieldTeam1;
        shield.shieldTeam2 = shieldTeam2;
        shield.shieldParticle = Blueprints.Load(ShieldParticle);
        var playerShield = panel.AddComponent<ShieldOnPlayer>();
        playerShield.shieldTeam1 = Blueprints.Load(PlayerShieldBlue);
        playerShield.shieldTeam2 = Blueprints.Load(PlayerShieldRed);
        var freeze = panel.AddComponent<FreezeArea>();
        freeze.playerEffect = glow;
        freeze.sceneObjectToSpawn = Blueprints.Load(FreezeObject);
        panel.AddComponent<Teleport>().playerEffect = glow;
        var pass = panel.AddComponent<SuperPass>();
        pass.playerEffect = glow;
        pass.ballEffect = Blueprints.Load(Fire);
        var mine = panel.AddComponent<Mine>();
        mine.playerEffect = glow;
        mine.sceneObjectToSpawn = Blueprints.Load(MineObject);
        mine.explosionEffect = burst;
        var jump = panel.AddComponent<FuryJump>();
        jump.playerEffect = glow;
        jump.playerEndEffect = burst;
        panel.AddComponent<ChargedTackle>().playerEffect = glow;
    }

    /// <summary>A goal shield: a translucent wall across the mouth at <paramref name="x"/>, off until a power lights it.</summary>
    public static SceneObject GoalShield(string name, float x, float width, float height)
    {
        var shield = new SceneObject(name);
        shield.transform.position = new Vector3(x, height / 2f, 0f);
        shield.transform.localScale = new Vector3(0.3f, height, width);
        var wall = shield.AddComponent<MeshRenderer>();
        wall.primitive = PrimitiveType.Cube;
        wall.color = ShieldColour;
        shield.AddComponent<BoxCollider>();
        shield.AddComponent<OnDestroy>().particleDestroy = Blueprints.Load(Burst);
        shield.SetActive(false);
        return shield;
    }

    private static void Effect(SceneObject o, PrimitiveType shape, Color colour, float size, float life)
    {
        var renderer = o.AddComponent<MeshRenderer>();
        renderer.primitive = shape;
        renderer.color = colour;
        o.transform.localScale = new Vector3(size);
        if (life > 0f)
        {
            o.AddComponent<AutoDestroy>().lifeTime = life;
        }
    }
}
