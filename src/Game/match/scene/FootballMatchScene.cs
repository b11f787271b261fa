using Framework.Sound;
using Game.Meta;
using Helm;

namespace Game.Match;

/// <summary>
/// Builds the match scene "Football_Match": the controls (read in each frame's input phase, before anything
/// moves), the controller with the profile it reads with its statistics and haptics, the ball, both teams with their keepers and
/// role positions, the selection marker, the stadium parent and the four walls, the camera, the clock and the
/// scores, the power panel with its button, the rain and the two goal shields. The menus, the camera's zoom and the music come
/// from the scene's screens (<see cref="InGame.Screens"/>).
/// </summary>
public static class FootballMatchScene
{
    /// <summary>How far the camera follows the ball along the pitch either side of the centre; the whole pitch stays in view.</summary>
    public const float CameraTravel = 3f;

    /// <summary>The volume both music tracks fade in to.</summary>
    public const float MusicVolume = 0.6f;

    public static readonly Color Sky = new(0.10f, 0.14f, 0.24f);

    /// <summary>
    /// Registers the scene and the match's blueprints (the character and stadium rows must be loaded); each match
    /// built reads the profile <paramref name="profile"/> gives.
    /// </summary>
    public static void Register(Func<UserData?> profile)
    {
        MatchBlueprints.Register();
        StadiumModel.Register();
        PowerPanelModel.Register();
        SceneManager.Register(InGame.SceneName, () => Build(profile));
    }

    public static void Build(Func<UserData?> profile)
    {
        var controls = new SceneObject("InputManager").AddComponent<InputManager>();
        new SceneObject("FeedbackManager").AddComponent<FeedbackManager>();
        var stats = new SceneObject("Stats").AddComponent<Stats>();
        var controller = new SceneObject("InGame");
        var match = controller.AddComponent<InGame>();
        match.UseProfile(profile);
        match.Controls = controls;
        match.statsManager = stats;
        match.center = Point("Center", Vector3.Zero);
        match.ball = MatchBlueprints.BuildBall();
        match.ball.transform.position = new Vector3(0f, Ball.CarryHeight, 0f);
        match.team1 = BuildTeam(1, match);
        match.team2 = BuildTeam(2, match);
        match.team1.otherTeam = match.team2;
        match.team2.otherTeam = match.team1;
        match.StadiumParent = new SceneObject("StadiumParent").transform;
        match.leftSide = Wall("LeftWall", new Vector3(-StadiumModel.HalfLength - 1f, 0f, 0f));
        match.rightSide = Wall("RightWall", new Vector3(StadiumModel.HalfLength + 1f, 0f, 0f));
        match.bottomSide = Wall("BottomWall", new Vector3(0f, 0f, -StadiumModel.HalfWidth - 1f));
        match.topSide = Wall("TopWall", new Vector3(0f, 0f, StadiumModel.HalfWidth + 1f));
        match.cameraGame = BuildCamera(match.ball.transform);
        match.scorerTime = MatchHud.Build(match);
        var panel = new SceneObject("PowerPanel");
        PowerPanelModel.AddPowers(
            panel,
            PowerPanelModel.GoalShield("GoalShield1", -StadiumModel.HalfLength + 0.6f, StadiumModel.PostZ * 2f, StadiumModel.BarHeight),
            PowerPanelModel.GoalShield("GoalShield2", StadiumModel.HalfLength - 0.6f, StadiumModel.PostZ * 2f, StadiumModel.BarHeight));
        // The panel wakes once its button is built, so it finds the button's parts.
        panel.SetActive(false);
        match.powerPanel = panel.AddComponent<UltimateManager>();
        PowerButtonModel.Build(match.powerPanel);
        panel.SetActive(true);
        match.rainEffect = Inactive("Rain");
        BuildMusic();
        var selector = new SceneObject("Selector");
        selector.transform.localScale = new Vector3(1.2f, 0.01f, 1.2f);
        var ring = selector.AddComponent<MeshRenderer>();
        ring.primitive = PrimitiveType.Cylinder;
        ring.color = new Color(1f, 0.92f, 0.2f);
        selector.AddComponent<Selector>().team = match.team1;
    }

    private static Team BuildTeam(int number, InGame match)
    {
        var sign = number == 1 ? 1f : -1f;
        var root = new SceneObject("Team" + number);
        var team = root.AddComponent<Team>();
        team.teamNumber = number;
        team.IsHuman = number == 1;
        team.inGame = match;
        team.teamName = number == 1 ? "Home" : "Visitors";
        var attacked = sign * StadiumModel.HalfLength;
        team.goalTarget = Point("GoalTarget" + number, new Vector3(attacked, 0.5f, 0f));
        team.goalBackTarget = Point("GoalBackTarget" + number, new Vector3(attacked * 0.5f, 0f, 0f));
        team.leftGoalBar = Point("LeftGoalBar" + number, new Vector3(attacked, 0f, sign * StadiumModel.PostZ));
        team.rightGoalBar = Point("RightGoalBar" + number, new Vector3(attacked, 0f, -sign * StadiumModel.PostZ));
        team.topGoalBar = Point("TopGoalBar" + number, new Vector3(attacked, StadiumModel.BarHeight, 0f));
        team.fieldYSize = 10f;
        team.minSelectedDist = 4f;
        team.minAttPosX = sign * 2f;
        team.maxAttPosX = sign * 5f;
        team.minDefPosX = sign * -6f;
        team.maxDefPosX = sign * -3f;
        team.minPosXDefenseur = sign * -12f;
        team.maxPosXDefenseur = sign * -8f;
        // Kick-off places, each side the other's turned about the centre spot. The kicker is put by the ball, so the
        // attacker's place counts only while the other side kicks off. Both mates the kicker may pass to (the
        // middler up on one wing, the defender deep on the other side) stand farther from every opponent than the
        // longest slide carries a tackler, and every player waits in his own half, outside the centre circle.
        team.atkInitPos = Mirror(sign, -6f, 0f);
        team.atkPositionAtkMod = Mirror(sign, 3f, 2f);
        team.atkPositionDefMod = Mirror(sign, -4f, 2f);
        team.midInitPos = Mirror(sign, -5f, -11f);
        team.midPositionAtkMod = Mirror(sign, 0f, -4f);
        team.midPositionDefMod = Mirror(sign, -8f, -3f);
        team.defInitPos = Mirror(sign, -15f, 3f);
        team.defPositionAtkMod = Mirror(sign, -8f, 3f);
        team.defPositionDefMod = Mirror(sign, -12f, 0f);
        team.goalInitPos = Mirror(sign, -(StadiumModel.HalfLength - 1f), 0f);
        team.ultEffect = Blueprints.Load(MatchBlueprints.Aura);
        var keeper = MatchBlueprints.BuildKeeper(root.transform, number);
        keeper.initPos = team.goalInitPos;
        keeper.transform.position = team.goalInitPos;
        keeper.transform.rotation = HelmMath.Euler(0f, number == 1 ? 90f : -90f, 0f);
        team.goalKeeper = keeper;
        return team;
    }

    private static Vector3 Mirror(float sign, float x, float z) => new(sign * x, 0f, sign * z);

    private static Camera BuildCamera(Transform ball)
    {
        var camera = new SceneObject("Camera_Game") { tag = Camera.MainCameraTag };
        var view = camera.AddComponent<Camera>();
        view.fieldOfView = 50f;
        view.backgroundColor = Sky;

        // The game's sounds are heard from where the match is watched.
        camera.AddComponent<AudioListener>();
        camera.transform.position = new Vector3(0f, 24f, -27f);
        camera.transform.rotation = HelmMath.Euler(45f, 0f, 0f);
        var follow = camera.AddComponent<Camera_Game>();
        follow.target = ball;
        follow.minXPos = -CameraTravel;
        follow.maxXPos = CameraTravel;
        follow.startMatchPosition = camera.transform.position;
        follow.startMatchEulerAngles = new Vector3(45f, 0f, 0f);
        camera.AddComponent<CameraEffect>().initPos = camera.transform.localPosition;
        return view;
    }

    /// <summary>The music: one looping source with the match and menu tracks of the shipped sounds.</summary>
    private static void BuildMusic()
    {
        var holder = new SceneObject("BGMController");
        var source = holder.AddComponent<AudioSource>();
        source.playOnAwake = false;
        source.loop = true;
        source.spatialBlend = 0f;
        source.volume = 0f;
        var music = holder.AddComponent<BGMController>();
        music.BGMSource = source;
        music.IngameMusic = SoundBankFile.LoadClip(Application.streamingAssetsPath, GameSounds.IngameMusic);
        music.MainmenuMusic = SoundBankFile.LoadClip(Application.streamingAssetsPath, GameSounds.MainmenuMusic);
        music.volumeIngame = MusicVolume;
        music.volumeMenu = MusicVolume;
    }

    private static Transform Wall(string name, Vector3 position)
    {
        var wall = new SceneObject(name);
        wall.transform.position = position;
        wall.transform.localScale = new Vector3(1f, 1f, 2f);
        return wall.transform;
    }

    private static Transform Point(string name, Vector3 position)
    {
        var point = new SceneObject(name);
        point.transform.position = position;
        return point.transform;
    }

    private static SceneObject Inactive(string name)
    {
        var inactive = new SceneObject(name);
        inactive.SetActive(false);
        return inactive;
    }
}
