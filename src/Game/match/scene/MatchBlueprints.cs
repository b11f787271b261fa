using Game.Data;
using Game.Meta.Data;
using Helm;

namespace Game.Match;

/// <summary>
/// The match's object templates without art: characters as jointed figures in their kit colours, moved by their
/// animator's states, with a body collider and a tackle trigger; keepers the same in their own kit with gloves and
/// their own animator; the patterned ball with its glow; the aim-preview dot and the full-gauge aura's ring.
/// </summary>
public static class MatchBlueprints
{
    public const string TrajectoryDot = "Match/TrajectoryDot";
    public const string Aura = "Match/Aura";

    /// <summary>Radius of the ball, its mass (a keeper's throw of 5000 along his facing leaves at 10 per second) and its drag.</summary>
    public const float BallRadius = 0.3f;
    public const float BallMass = 10f;
    public const float BallDrag = 0.5f;
    public const float BallBounciness = 0.5f;

    public const float BodyRadius = 0.4f;
    public const float BodyHeight = 1.8f;

    public static readonly Color KeeperKit1 = new(0.1f, 0.85f, 0.85f);
    public static readonly Color KeeperKit2 = new(1f, 0.6f, 0.1f);
    public static readonly Color KeeperShorts = new(0.12f, 0.12f, 0.14f);
    public static readonly Color KeeperGloves = new(0.55f, 1f, 0.35f);
    public static readonly Color BallPatch = new(0.08f, 0.08f, 0.1f);
    public static readonly Color AuraColour = new(1f, 0.85f, 0.1f);

    /// <summary>Registers the dot, the aura and one character template per character row of the loaded data.</summary>
    public static void Register()
    {
        Blueprints.Register(TrajectoryDot, static dot =>
        {
            var renderer = dot.AddComponent<MeshRenderer>();
            renderer.primitive = PrimitiveType.Sphere;
            dot.transform.localScale = new Vector3(0.15f);
        });
        Blueprints.Register(Aura, static aura => GroundMarks.Ring(aura.transform, 0.95f, 0.14f, 20, AuraColour, 0.04f));
        var rows = CharacterDataManager.Instance?.GetData();
        if (rows is null)
        {
            Framework.Log.Error("The character data is not loaded: no character can be fielded");
            return;
        }

        foreach (var row in rows)
        {
            if (row.blueprintPath is { } path && !Blueprints.Exists(path))
            {
                var looks = FigureLooks.Of(row.idPlayer);
                Blueprints.Register(path, root => BuildFieldPlayer(root, looks));
            }
        }
    }

    /// <summary>A field player: figure, animator, kinematic body, body collider and the tackle trigger in front.</summary>
    public static void BuildFieldPlayer(SceneObject root, FigureLooks looks)
    {
        var player = Character<Player>(root, MatchAnimators.Player(), FigureColours.Plain(Color.white), looks, gloves: false);
        player.trajectoryDotBlueprint = Blueprints.Load(TrajectoryDot);
        FieldPlayerTree.Attach(root);
        var tackle = new SceneObject("TackleTrigger", root.transform) { tag = MatchTags.Team };
        tackle.transform.localPosition = new Vector3(0f, 0.5f, 0.45f);
        var trigger = tackle.AddComponent<BoxCollider>();
        trigger.isTrigger = true;
        trigger.size = new Vector3(0.9f, 1f, 1.1f);
    }

    /// <summary>A keeper of team <paramref name="teamNumber"/>, its kit in its own colour.</summary>
    public static GoalKeeper BuildKeeper(Transform team, int teamNumber)
    {
        var root = new SceneObject("GoalKeeper" + teamNumber, team);
        var kit = teamNumber == 1 ? KeeperKit1 : KeeperKit2;
        var colours = new FigureColours(kit, KeeperShorts, kit, KeeperShorts, KeeperGloves);
        var keeper = Character<GoalKeeper>(root, MatchAnimators.Keeper(), colours, FigureLooks.Of(100 + teamNumber), gloves: true);
        keeper.type = Meta.PlayerType.GOALKEEPER;
        GoalKeeperTree.Attach(root);
        return keeper;
    }

    /// <summary>The ball: body, solid sphere, the mesh under a pivot, and the ground glow beside it.</summary>
    public static Ball BuildBall()
    {
        var root = new SceneObject("Ball") { tag = MatchTags.Ball };
        var body = root.AddComponent<Rigidbody>();
        body.mass = BallMass;
        body.drag = BallDrag;
        var sphere = root.AddComponent<SphereCollider>();
        sphere.radius = BallRadius;
        sphere.bounciness = BallBounciness;
        var pivot = new SceneObject("Pivot", root.transform);
        var mesh = new SceneObject("BallMesh", pivot.transform);
        mesh.transform.localScale = new Vector3(BallRadius * 2f);
        var renderer = mesh.AddComponent<MeshRenderer>();
        renderer.primitive = PrimitiveType.Sphere;
        renderer.color = Color.white;
        var patches = BallPatches(pivot.transform);
        var glow = new SceneObject("BallGlow");
        glow.transform.localScale = new Vector3(0.9f, 0.01f, 0.9f);
        glow.transform.position = new Vector3(0f, 0.02f, 0f);
        var glowRenderer = glow.AddComponent<MeshRenderer>();
        glowRenderer.primitive = PrimitiveType.Cylinder;
        glowRenderer.color = new Color(1f, 1f, 0.6f, Ball.GlowOpacity);
        var ball = root.AddComponent<Ball>();
        var roll = root.AddComponent<BallRoll>();
        roll.mesh = mesh.transform;
        roll.patches = patches;
        ball.pivot = pivot.transform;
        ball.ballMesh = mesh.transform;
        ball.glow = glowRenderer;
        return ball;
    }

    /// <summary>Six dark patches on the ball's surface, one about each axis, so its roll shows.</summary>
    private static Transform BallPatches(Transform pivot)
    {
        var patches = new SceneObject("Patches", pivot);
        patches.transform.localScale = new Vector3(BallRadius * 2f);
        foreach (var axis in new[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ })
        {
            var patch = new SceneObject("Patch", patches.transform);
            patch.transform.localPosition = axis * 0.42f;
            patch.transform.localRotation = axis.Y != 0f ? HelmMath.Euler(90f, 0f, 0f) : axis.X != 0f ? HelmMath.Euler(0f, 90f, 0f) : Quaternion.Identity;
            patch.transform.localScale = new Vector3(0.45f, 0.45f, 0.2f);
            var renderer = patch.AddComponent<MeshRenderer>();
            renderer.primitive = PrimitiveType.Sphere;
            renderer.color = BallPatch;
        }

        return patches.transform;
    }

    private static T Character<T>(SceneObject root, AnimatorController controller, FigureColours colours, FigureLooks looks, bool gloves)
        where T : Player
    {
        var animator = root.AddComponent<Animator>();
        animator.runtimeAnimatorController = controller;
        var body = root.AddComponent<Rigidbody>();
        body.isKinematic = true;
        body.useGravity = false;
        var figure = PlayerFigure.Build(root, colours, looks, gloves);
        var pose = root.AddComponent<AnimatorPose>();
        pose.body = figure.body;
        MatchAnimators.SetPoses(pose, figure);
        var capsule = new SceneObject("Capsule", root.transform) { tag = MatchTags.Player };
        var collider = capsule.AddComponent<CapsuleCollider>();
        collider.radius = BodyRadius;
        collider.height = BodyHeight;
        collider.center = new Vector3(0f, BodyHeight / 2f, 0f);
        var head = new SceneObject("Head", root.transform);
        head.transform.localPosition = new Vector3(0f, BodyHeight, 0f);
        var hand = new SceneObject("Hand", root.transform);
        hand.transform.localPosition = new Vector3(0.15f, 1.15f, 0.5f);
        var aura = new SceneObject("UltEffect", root.transform);
        aura.SetActive(false);
        root.AddComponent<CharacterKit>().Dress(figure);
        var player = root.AddComponent<T>();
        player.characterMesh = figure.shirt[0];
        player.head_bone = head.transform;
        player.hand_bone = hand.transform;
        player.ultEffect = aura;
        player.stunEffect = Blueprints.Load(PowerEffects.StunStars);
        return player;
    }
}
