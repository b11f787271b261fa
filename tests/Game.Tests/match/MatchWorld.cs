using Game.Match;
using Game.Meta;
using Game.Tests.meta;
using Helm;

namespace Game.Tests.match;

/// <summary>
/// A match started headless the way the game starts one: the game's framework up on a post-tutorial profile, the
/// match scene "Football_Match" loaded, and the frames stepped until the first kick-off is being prepared. Input
/// for the human team is played from a script. Unless <c>computerPlays</c>, the players' trees are emptied so
/// a scripted scenario meets players that stand still. The random numbers are seeded with <c>seed</c> as the scene
/// loads, which draws the opponent.
/// </summary>
internal sealed class MatchWorld : IDisposable
{
    private readonly GameWorld game;

    public MatchWorld(Action<UserData>? profile = null, IMatchScreens? screens = null, bool computerPlays = false, bool drawsFrames = true, bool withSound = true, int seed = 7)
    {
        game = new GameWorld(drawsFrames: drawsFrames, withSound: withSound);
        Host = game.Start();
        Helm.Random.InitState(seed);
        var user = GameWorld.Profile;
        user.tutoDone = 1;
        user.tutoMatchs = 3;
        user.nbMatchDone = 4;
        profile?.Invoke(user);
        Host.Player.InputSource = Input;
        GameSetup.RegisterMatch();
        SceneManager.LoadScene(InGame.SceneName, LoadSceneMode.Additive);
        Match = InGame.Instance ?? throw new InvalidOperationException("The match scene has no controller");
        if (screens is not null)
        {
            Match.Screens = screens;
        }

        Host.Step();

        if (!computerPlays)
        {
            var trees = new List<BehaviourTree>();
            HelmObject.FindObjectsOfType(trees, includeInactive: true);
            foreach (var tree in trees)
            {
                tree.rootTask = null;
            }
        }

        Host.StepUntil(() => Match.state == InGameState.PREPARE_TO_KICK_OFF);
    }

    public Kestrin.Testing.FrameworkHost Host { get; }

    public InGame Match { get; }

    public ScriptedInput Input { get; } = new();

    public Team Team1 => Match.team1!;

    public Team Team2 => Match.team2!;

    public Ball Ball => Match.ball!;

    /// <summary>The frame the input script plays next.</summary>
    public int Frame => Input.frame;

    /// <summary>Taps the pass key M for <paramref name="frames"/> frames from the next frame, then steps past the release.</summary>
    public void TapPass(int frames = 5)
    {
        Input.Hold(KeyCode.M, Frame, frames);
        Host.Step(frames + 1);
    }

    /// <summary>
    /// The controlled carrier runs up the pitch with D to beyond x = 9, steps across towards the middle with S,
    /// then charges a shot along +x with the shot stick's L for a third of a second and lets go.
    /// </summary>
    public void DribbleAndShoot(Player carrier)
    {
        Input.Key(Frame, KeyCode.D, true);
        Host.StepUntil(() => carrier.transform.position.X > 9f, 600);
        Input.Key(Frame, KeyCode.D, false);
        var across = carrier.transform.position.Z > 0f ? KeyCode.S : KeyCode.W;
        Input.Hold(across, Frame, 20);
        Host.Step(21);
        Input.Hold(KeyCode.L, Frame, 20);
        Host.Step(21);
    }

    /// <summary>Kicks off with a tap, waits for the receiver to have the ball and gives him.</summary>
    public Player KickOffAndReceive()
    {
        Host.Step(3);
        TapPass();
        var receiver = Match.passed!;
        Host.StepUntil(() => Ball.owner == receiver, 240);
        return receiver;
    }

    public void Dispose() => game.Dispose();
}
