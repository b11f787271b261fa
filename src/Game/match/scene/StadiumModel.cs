using Game.Meta.Data;
using Helm;

namespace Game.Match;

/// <summary>
/// The stadium every stadium row shows, in flat colours: the ground with the pitch's markings, the boards, two
/// goals with strung nets and their
/// triggers, the two long sides, the four corners (behind the boards, out of the ball's reach), the reference
/// points and the keepers' dive triggers. The pitch runs from x -20 to 20 and z -12 to 12; the goal mouths are
/// 6 wide (posts at z -3 and 3) under a bar at 2.4.
/// </summary>
public static class StadiumModel
{
    public const float HalfLength = 20f;
    public const float HalfWidth = 12f;
    public const float PostZ = 3f;
    public const float BarHeight = 2.4f;
    public const float GoalDepth = 2f;

    public static readonly Color Grass = new(0.16f, 0.55f, 0.20f);
    public static readonly Color Line = new(0.95f, 0.95f, 0.95f);
    public static readonly Color Boards = new(0.12f, 0.14f, 0.30f);
    public static readonly Color NetColour = new(0.85f, 0.85f, 0.85f, 0.18f);
    public static readonly Color NetString = new(0.92f, 0.92f, 0.92f);

    /// <summary>The gap between a net's strings.</summary>
    public const float NetMesh = 0.8f;

    /// <summary>Registers the model under the path of every stadium row.</summary>
    public static void Register()
    {
        var rows = StadiumDataManager.Instance?.GetData();
        if (rows is null)
        {
            Framework.Log.Error("The stadium data is not loaded: no stadium can be shown");
            return;
        }

        foreach (var row in rows)
        {
            if (row.stadiumPath is { } path && !Blueprints.Exists(path))
            {
                Blueprints.Register(path, Build);
            }
        }
    }

    public static void Build(SceneObject root)
    {
        var match = InGame.Instance;
        var ground = Visual(root, "Ground", new Vector3(0f, -0.05f, 0f), new Vector3((HalfLength * 2f) + 6f, 0.1f, (HalfWidth * 2f) + 6f), Grass);
        ground.tag = MatchTags.Ground;

        // Everything stands on the ground: it is drawn first, under the rest, without the depth work.
        ground.GetComponent<MeshRenderer>()!.material.renderQueue = Shader.BackgroundQueue;
        var plane = new SceneObject("GroundPlane", root.transform) { tag = MatchTags.Ground };
        plane.AddComponent<PlaneCollider>();
        PitchMarkings.Build(root.transform, HalfLength, HalfWidth, Line);
        Side(root, "SideBottom", -1f, match);
        Side(root, "SideTop", 1f, match);
        End(root, -1f);
        End(root, 1f);
        var infos = root.AddComponent<StadiumInfos>();
        infos.leftSide = Infos(root, -1f);
        infos.rightSide = Infos(root, 1f);
        infos.center = Point(root, "Center", Vector3.Zero);
        GoalAt(root, -1f, match?.team1?.goalKeeper, match?.team2, 2, match);
        GoalAt(root, 1f, match?.team2?.goalKeeper, match?.team1, 1, match);
    }

    /// <summary>A long side: the board (tagged "StadiumSide") and the side-line trigger behind it.</summary>
    private static void Side(SceneObject root, string name, float sign, InGame? match)
    {
        var board = Visual(root, name, new Vector3(0f, 0.5f, sign * (HalfWidth + 0.4f)), new Vector3((HalfLength * 2f) + 1.6f, 1f, 0.8f), Boards);
        board.tag = MatchTags.StadiumSide;
        board.layer = MatchTags.StadiumSideLayer;
        board.AddComponent<BoxCollider>();
        var side = board.AddComponent<Side>();
        side.bottom = sign < 0f;
        side.inGame = match;
        var line = new SceneObject(name + "Line", root.transform);
        line.transform.position = new Vector3(0f, 1f, sign * (HalfWidth + 1.5f));
        var trigger = line.AddComponent<BoxCollider>();
        trigger.isTrigger = true;
        trigger.size = new Vector3(HalfLength * 2f, 2f, 1f);
        var lineSide = line.AddComponent<Side>();
        lineSide.bottom = sign < 0f;
        lineSide.inGame = match;
    }

    /// <summary>An end: the boards beside the goal mouth and the two corner triggers behind them.</summary>
    private static void End(SceneObject root, float sign)
    {
        var length = HalfWidth - PostZ;
        foreach (var side in new[] { -1f, 1f })
        {
            var board = Visual(root, "EndBoard", new Vector3(sign * (HalfLength + 0.4f), 0.5f, side * (PostZ + (length / 2f))), new Vector3(0.8f, 1f, length + 0.2f), Boards);
            board.tag = MatchTags.StadiumSide;
            board.layer = MatchTags.StadiumSideLayer;
            board.AddComponent<BoxCollider>();
            var corner = new SceneObject("Corner", root.transform);
            corner.transform.position = new Vector3(sign * (HalfLength + 1.5f), 1f, side * (PostZ + (length / 2f)));
            var trigger = corner.AddComponent<BoxCollider>();
            trigger.isTrigger = true;
            trigger.size = new Vector3(1f, 2f, length);
            var component = corner.AddComponent<Corner>();
            component.upPosition = Point(root, "CornerUp", new Vector3(sign * HalfLength, 0f, side * HalfWidth));
            component.downPosition = Point(root, "CornerDown", new Vector3(sign * HalfLength, 0f, side * (HalfWidth - 1f)));
            component.point_goalkick = Point(root, "GoalKick", new Vector3(sign * (HalfLength - 4f), 0f, 0f));
            component.correspondingArea = Point(root, "CornerArea", new Vector3(sign * (HalfLength - 5f), 0f, side * 6f));
            component.correspondingArea.sceneObject.AddComponent<BoxCollider>().size = new Vector3(6f, 1f, 6f);
            component.correspondingArea.GetComponent<BoxCollider>()!.isTrigger = true;
        }
    }

    /// <summary>The reference points of one end (team 1's at negative x).</summary>
    private static SideInfos Infos(SceneObject root, float sign) => new()
    {
        botCorner = Point(root, "BotCorner", new Vector3(sign * HalfLength, 0f, -HalfWidth)),
        topCorner = Point(root, "TopCorner", new Vector3(sign * HalfLength, 0f, HalfWidth)),
        gkZoneBotCorner = Point(root, "GkZoneBotCorner", new Vector3(sign * (HalfLength - 4f), 0f, -6f)),
        gkZoneTopCorner = Point(root, "GkZoneTopCorner", new Vector3(sign * (HalfLength - 4f), 0f, 6f)),
        gkZoneBotGoal = Point(root, "GkZoneBotGoal", new Vector3(sign * HalfLength, 0f, -PostZ)),
        gkZoneTopGoal = Point(root, "GkZoneTopGoal", new Vector3(sign * HalfLength, 0f, PostZ)),
        gkHeightGoal = Point(root, "GkHeightGoal", new Vector3(sign * HalfLength, BarHeight, 0f)),
    };

    /// <summary>A goal at one end: posts and bar, the net (tagged "Goal"), the scoring trigger and the keeper's dive triggers.</summary>
    private static void GoalAt(SceneObject root, float sign, GoalKeeper? keeper, Team? scorer, int scoringTeam, InGame? match)
    {
        var x = sign * HalfLength;
        Visual(root, "Post", new Vector3(x, BarHeight / 2f, -PostZ), new Vector3(0.2f, BarHeight, 0.2f), Color.white);
        Visual(root, "Post", new Vector3(x, BarHeight / 2f, PostZ), new Vector3(0.2f, BarHeight, 0.2f), Color.white);
        Visual(root, "Bar", new Vector3(x, BarHeight, 0f), new Vector3(0.2f, 0.2f, (PostZ * 2f) + 0.2f), Color.white);
        var back = x + (sign * GoalDepth);
        Net(root, new Vector3(back + (sign * 0.1f), BarHeight / 2f, 0f), new Vector3(0.2f, BarHeight, (PostZ * 2f) + 0.4f));
        Net(root, new Vector3(x + (sign * GoalDepth / 2f), BarHeight / 2f, -PostZ - 0.1f), new Vector3(GoalDepth, BarHeight, 0.2f));
        Net(root, new Vector3(x + (sign * GoalDepth / 2f), BarHeight / 2f, PostZ + 0.1f), new Vector3(GoalDepth, BarHeight, 0.2f));
        Net(root, new Vector3(x + (sign * GoalDepth / 2f), BarHeight + 0.1f, 0f), new Vector3(GoalDepth, 0.2f, (PostZ * 2f) + 0.4f));
        Strings(root, new Vector3(x, 0f, -PostZ), new Vector3(back, BarHeight, PostZ));
        var inside = new SceneObject("GoalTrigger", root.transform);
        inside.transform.position = new Vector3(x + (sign * ((GoalDepth / 2f) + 0.3f)), BarHeight / 2f, 0f);
        var trigger = inside.AddComponent<BoxCollider>();
        trigger.isTrigger = true;
        trigger.size = new Vector3(GoalDepth - 0.6f, BarHeight - 0.1f, PostZ * 2f);
        var goal = inside.AddComponent<Goal>();
        goal.teamNumber = scoringTeam;
        goal.goalTeam = scorer;
        goal.goalKeeper = keeper;
        goal.inGame = match;
        goal.particleEffect = Blueprints.Load(PowerEffects.GoalConfetti);

        // The keeper faces the pitch: his left is +z at the left end and -z at the right end.
        var leftZ = sign < 0f ? 1f : -1f;
        Dive<GoalKeeperJump>(root, new Vector3(x - (sign * 2f), 1.8f, leftZ * 1.8f), MatchTags.GoalKeeperJumpLeft, keeper);
        Dive<GoalKeeperJump>(root, new Vector3(x - (sign * 2f), 1.8f, -leftZ * 1.8f), MatchTags.GoalKeeperJumpRight, keeper);
        Dive<GoalKeeperJump_Down>(root, new Vector3(x - (sign * 2f), 0.5f, leftZ * 1.8f), MatchTags.GoalKeeperJumpLeft, keeper);
        Dive<GoalKeeperJump_Down>(root, new Vector3(x - (sign * 2f), 0.5f, -leftZ * 1.8f), MatchTags.GoalKeeperJumpRight, keeper);
    }

    private static void Dive<T>(SceneObject root, Vector3 position, string tag, GoalKeeper? keeper)
        where T : GoalKeeperJump
    {
        var dive = new SceneObject(typeof(T).Name, root.transform) { tag = tag };
        dive.transform.position = position;
        var trigger = dive.AddComponent<BoxCollider>();
        trigger.isTrigger = true;
        trigger.size = new Vector3(1f, 1f, 2.4f);
        dive.AddComponent<T>().goalKeeper = keeper;
    }

    /// <summary>
    /// The net's strings over the box from <paramref name="mouth"/> (the foot of one post) to <paramref name="far"/>
    /// (the top of the far back corner): upright and level strings on the back and the two sides, and strings
    /// across the roof.
    /// </summary>
    private static void Strings(SceneObject root, Vector3 mouth, Vector3 far)
    {
        var min = Vector3.Min(mouth, far);
        var max = Vector3.Max(mouth, far);
        var size = max - min;
        var back = far.X;
        for (var z = min.Z; z <= max.Z + 0.01f; z += NetMesh)
        {
            NetStringAt(root, new Vector3(back, size.Y / 2f, z), new Vector3(0.04f, size.Y, 0.04f));
            NetStringAt(root, new Vector3(min.X + (size.X / 2f), max.Y, z), new Vector3(size.X, 0.04f, 0.04f));
        }

        for (var y = NetMesh; y < max.Y; y += NetMesh)
        {
            NetStringAt(root, new Vector3(back, y, 0f), new Vector3(0.04f, 0.04f, size.Z));
            NetStringAt(root, new Vector3(min.X + (size.X / 2f), y, min.Z), new Vector3(size.X, 0.04f, 0.04f));
            NetStringAt(root, new Vector3(min.X + (size.X / 2f), y, max.Z), new Vector3(size.X, 0.04f, 0.04f));
        }

        for (var x = min.X + NetMesh; x < max.X; x += NetMesh)
        {
            NetStringAt(root, new Vector3(x, size.Y / 2f, min.Z), new Vector3(0.04f, size.Y, 0.04f));
            NetStringAt(root, new Vector3(x, size.Y / 2f, max.Z), new Vector3(0.04f, size.Y, 0.04f));
            NetStringAt(root, new Vector3(x, max.Y, 0f), new Vector3(0.04f, 0.04f, size.Z));
        }
    }

    private static void NetStringAt(SceneObject root, Vector3 position, Vector3 size) => Visual(root, "NetString", position, size, NetString);

    private static void Net(SceneObject root, Vector3 position, Vector3 size)
    {
        var net = Visual(root, "Net", position, size, NetColour);

        // Drawn with the see-through meshes, after the opaque ones: a ball or a keeper inside shows through it.
        net.GetComponent<MeshRenderer>()!.material.renderQueue = Shader.TransparentQueue;
        net.tag = MatchTags.Goal;
        net.AddComponent<BoxCollider>();
    }

    private static SceneObject Visual(SceneObject root, string name, Vector3 position, Vector3 size, Color colour)
    {
        var box = new SceneObject(name, root.transform);
        box.transform.position = position;
        box.transform.localScale = size;
        var renderer = box.AddComponent<MeshRenderer>();
        renderer.primitive = PrimitiveType.Cube;
        renderer.color = colour;
        return box;
    }

    private static Transform Point(SceneObject root, string name, Vector3 position)
    {
        var point = new SceneObject(name, root.transform);
        point.transform.position = position;
        return point.transform;
    }
}
