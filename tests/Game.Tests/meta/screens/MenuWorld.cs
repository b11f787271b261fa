using System.Numerics;
using Game.Match;
using Game.Meta;
using Helm;

namespace Game.Tests.meta.screens;

/// <summary>
/// The game started headless with every menu screen built, on a 1280 x 720 window, and a finger (the left mouse
/// button) that taps elements where they are drawn.
/// </summary>
internal sealed class MenuWorld : IDisposable
{
    private readonly Vector3[] corners = new Vector3[4];

    public MenuWorld(DateTime? utcStart = null)
    {
        Game = new GameWorld(utcStart);
    }

    public GameWorld Game { get; }

    public FrameworkHost Host => Game.Host!;

    public MenuManager Menu { get; private set; } = null!;

    public MainMenu Main => Menu.mainMenu!;

    public static UserData Profile => GameWorld.Profile;

    public FakeMatch Match { get; } = new();

    /// <summary>Starts the game, builds the screens and shows the main menu.</summary>
    public MenuWorld Start(bool withMatch = true, Action<UserData>? prepare = null)
    {
        Game.Start();
        Host.Backend.Window.width = 1280;
        Host.Backend.Window.height = 720;
        prepare?.Invoke(Profile);
        Menu = MenuScene.Build();
        // The match controller fills the opponent names once as it starts.
        Menu.CreateTeamNamesList();
        if (withMatch)
        {
            Menu.matchController = Match;
            Match.menu = Menu;
        }

        Host.Step(2);
        Menu.SetMainMenu(false);
        Main.SetMainMenuTeam();
        Host.StepSeconds(1);
        return this;
    }

    /// <summary>
    /// Starts the game on a 1280 x 720 window and loads the real match scene with the menus joined to its controller,
    /// before its first frame; <paramref name="prepare"/> sets the profile first.
    /// </summary>
    public InGame StartWithMatch(Action<UserData>? prepare = null)
    {
        Game.Start();
        Host.Backend.Window.width = 1280;
        Host.Backend.Window.height = 720;
        Helm.Random.InitState(7);
        prepare?.Invoke(Profile);
        GameSetup.RegisterMatch();
        SceneManager.LoadScene(InGame.SceneName, LoadSceneMode.Additive);
        var match = InGame.Instance!;
        Menu = MenuScene.Build();
        MatchMenuBridge.Connect(match, Menu);
        return match;
    }

    /// <summary>Presses and releases the left button over the centre of what <paramref name="element"/> covers on screen.</summary>
    public void Tap(Component element)
    {
        var rect = element.sceneObject.GetComponent<RectTransform>() ?? throw new InvalidOperationException(element.name + " is no canvas element");
        Assert.True(element.sceneObject.activeInHierarchy, element.name + " is not shown");
        rect.GetWorldCorners(corners);
        var centre = (corners[0] + corners[2]) / 2f;
        TapAt(centre.X, centre.Y);
    }

    public void TapAt(float x, float y)
    {
        Host.Backend.Input.mousePosition = new Vector2(x, y);
        Host.Backend.Input.SetMouseButton(0, false);
        Host.Step();
        Host.Backend.Input.SetMouseButton(0, true);
        Host.Step();
        Host.Backend.Input.SetMouseButton(0, false);
        Host.Step();
    }

    /// <summary>Lets the fades, pops and delayed steps of a transition end.</summary>
    public void Settle(double seconds = 1.0) => Host.StepSeconds(seconds);

    public void Dispose() => Game.Dispose();

    /// <summary>A match controller that records what the menus ask of it.</summary>
    internal sealed class FakeMatch : IMatchController
    {
        public MenuManager? menu;

        public int scoreLocal { get; set; }

        public int scoreVisiting { get; set; }

        public int matchesStarted { get; private set; }

        public (string Local, string Opponent)? names { get; private set; }

        public void LoadMatch() => menu?.StartMatchmaking();

        public int matchesPrepared { get; private set; }

        public void PrepareMatch() => matchesPrepared++;

        public void StartMatch() => matchesStarted++;

        public void SetMainMenu() => menu?.SetMainMenu(scoreVisiting < scoreLocal);

        public void SetTeamNames(string local, string opponent) => names = (local, opponent);
    }
}
