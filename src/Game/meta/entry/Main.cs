using System.Collections;
using Framework;
using Framework.LocalNotifications;
using Framework.UI;
using Game.Meta.Data;
using Helm;

namespace Game.Meta;

/// <summary>
/// The game's entry component in the framework scene "Init": the framework's start-up specialised for this game.
/// It writes the game's settings into the configuration, adds the step "GameSystems" after the framework's own
/// start-up steps, releases the game-scene components waiting for the framework, and adds the game's user
/// properties to analytics events.
/// </summary>
public class Main : MainBase
{
    public const string InitSceneName = "Init";
    public const string GameSystemsTask = "GameSystems";

    /// <summary>The window file of the start-up screen, and the screen shown while the framework starts.</summary>
    public const string StartupWindowFile = "UI/Main";
    public const string StartupScreen = "InitializationScreen";

    /// <summary>The window files of the toolkit's main menu and chest opening, loaded at the end of start-up.</summary>
    public static readonly string[] MenuWindowFiles = ["UI/MainMenu", "UI/ChestOpening"];

    /// <summary>The developer window file, loaded once every start-up window is closed.</summary>
    public const string DebugWindowFile = "UI/DebugKestrin";

    /// <summary>The developer screen the debug-menu setting opens.</summary>
    public const string DebugMenuScreen = "AppDebug";

    /// <summary>Opens the developer screen at the end of start-up.</summary>
    public bool openDebugMenu;

    /// <summary>
    /// The routine that builds the game's first screen, when the host gives one: start-up runs it once the menu
    /// window files are loaded, with the start-up screen still open in front of everything, and closes that screen
    /// when it ends. The frames that build the game and first draw it then show the start-up screen, unchanged,
    /// and the first frame without it only has the built screen to show.
    /// </summary>
    public Func<IEnumerator>? firstScreen;

    // The texts of the figures sent with every analytics event, made again only when a figure changes.
    private static bool readyForGame;

    private readonly KeptText<int> coinsText = new();
    private readonly KeptText<int> cupPointsText = new();
    private readonly KeptText<float> fpsText = new();

    static Main() => FrameworkReset.Register(ResetStatics);

    public Main() => Instance = this;

    public static Main? Instance { get; private set; }

    /// <summary>The framework and the game's own start-up step have finished.</summary>
    public static bool IsInitialized { get; private set; }

    /// <summary>
    /// The framework has started and the game's menu window files are loaded: the game's scene may start, though
    /// the start-up screen may still be open in front of it (see <see cref="firstScreen"/>). True once
    /// <see cref="IsInitialized"/> is.
    /// </summary>
    public static bool IsReadyForGame => readyForGame || IsInitialized;

    /// <summary>The framework scene has been requested (or is loaded).</summary>
    public static bool IsInitializing { get; private set; }

    public static void ResetStatics()
    {
        Instance = null;
        IsInitialized = false;
        readyForGame = false;
        IsInitializing = false;
    }

    /// <summary>
    /// A routine that ends once start-up is far enough for the game (<see cref="IsReadyForGame"/>), loading the
    /// framework scene when nobody has.
    /// </summary>
    public static IEnumerator EnsureFrameworkIsLoaded(bool cancelMainSceneLoading)
    {
        if (IsReadyForGame)
        {
            yield break;
        }

        if (!IsInitializing)
        {
            IsInitializing = true;
            SceneManager.LoadScene(InitSceneName, LoadSceneMode.Additive);
        }

        while (!IsReadyForGame)
        {
            yield return null;
        }
    }

    public override void InitializeGameConfig()
    {
        if (SystemCore.config is { } config)
        {
            MainConfigGame.Init(config);
        }
    }

    /// <summary>
    /// Switches the game clock's online correction off, so the clock reads the device's local time (the developer
    /// tools can switch it back), opens the start-up screen and adds the step "GameSystems".
    /// </summary>
    public override void FillGameQueue(TaskQueue queue)
    {
        UnbiasedTime.Instance.DebugOnlineDisabled = true;
        if (SystemCore.config is { } config)
        {
            config.SavePassPhraseComplements = [MainConfigGame.SavePassPhraseComplement];
        }

        UIManager.Instance.LoadVLW(StartupWindowFile);
        // In front of the canvases too, so it covers a first screen built behind it.
        if (UIManager.Instance.OpenScreen(StartupScreen, UIManager.UILayer.Default)?.UISceneObjectPanel is { } screen)
        {
            screen.overlay = true;
        }

        queue.Enqueue(new CoroutineTask(OnFrameworkInitialized, GameSystemsTask));
    }

    public override void FillTrackingProperties(Dictionary<string, object?> properties)
    {
        base.FillTrackingProperties(properties);
        var profile = UserData.Instance;
        properties["Coins"] = coinsText.Of(profile?.coins ?? 0);
        properties["Cups points"] = cupPointsText.Of(profile?.cupPoints ?? 0);
        properties["FPS"] = fpsText.Of(Time.unscaledDeltaTime > 0f ? MathF.Floor(1f / Time.unscaledDeltaTime) : 0f);
        properties["City cups"] = StadiumDataManager.Instance?.GetStadiumByIndex(profile?.cupSelected ?? 0)?.cupName;
    }

    /// <summary>
    /// The body of "GameSystems": the toolkit's menu window files are loaded, the game's first screen is built
    /// behind the start-up screen (<see cref="firstScreen"/>), every screen and window (the start-up screen among
    /// them) is closed, the developer window file is loaded (its menu opened when the debug-menu setting
    /// is on), the start-up scene is unloaded at the next frame, and start-up is over for the game, whose reminders
    /// are sent at every pause from now on.
    /// </summary>
    public IEnumerator OnFrameworkInitialized()
    {
        var loaded = false;
        UIManager.Instance.LoadVLWs([.. MenuWindowFiles], () => loaded = true);
        while (!loaded)
        {
            yield return new WaitForEndOfFrame();
        }

        readyForGame = true;
        if (firstScreen is not null)
        {
            yield return firstScreen();
        }

        UIManager.Instance.CloseAll();
        UIManager.Instance.LoadVLW(DebugWindowFile);
        // The developer menu stays on the default layer, yet like the debug windows it opens it must be usable over
        // the game's canvas screens: its panel draws and takes the pointer in front of them.
        if (openDebugMenu && UIManager.Instance.OpenScreen(DebugMenuScreen, UIManager.UILayer.Default)?.UISceneObjectPanel is { } menu)
        {
            menu.overlay = true;
        }

        // Everything the framework built in the start-up scene was made persistent, this component's object too.
        if (SceneManager.GetSceneByName(InitSceneName).isLoaded)
        {
            SceneManager.UnloadSceneAsync(InitSceneName);
        }

        IsInitialized = true;
        var notifications = LocalNotificationManager.Instance;
        notifications.onSchedulingRegister += static _ => UpdateLocalNotifications(true);
        notifications.onSchedulingUnregister += static _ => UpdateLocalNotifications(false);
        yield break;
    }

    /// <summary>Going to the background with the framework up: the game's reminders are sent.</summary>
    public static void UpdateLocalNotifications(bool pauseStatus)
    {
        if (pauseStatus && SystemCore.Instance is { IsInitialized: true })
        {
            GameNotifications.Schedule(LocalNotificationManager.Instance, UserData.Instance?.freeChestGameTimer);
        }
    }

    /// <summary>
    /// The framework scene is loaded with this component, so no waiting component loads it again; the game's
    /// records and data managers join the data loading before the framework builds itself.
    /// </summary>
    protected override void Awake()
    {
        IsInitializing = true;
        GameDataModule.Register();
        base.Awake();
    }
}
