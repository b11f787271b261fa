using Framework.AutoTest;
using Game.Meta;
using Helm;

namespace Game.Desktop;

/// <summary>
/// Loads the game (the match scene with its menus) once the framework has started, then goes away once the main
/// menu shows. The load is made at the start of a frame (its input phase), before the frame starts its new
/// behaviours, so the match and the menus start in the frame that loads them and that frame's picture is the main
/// menu, not the menus' loading cover. Until the menu shows, frames are not paced to the frame rate, as during the
/// framework's start-up (whose end may come a frame later and give the pacing back: it is held again each frame):
/// the few frames the menu takes to open cost their own work rather than a whole frame's wait each. A first start
/// opens the tutorial instead, and a run may open a match: after <see cref="MaxHeldFrames"/> frames without the
/// menu the pacing is given back.
/// </summary>
public sealed class GameLauncher : Behaviour
{
    public const int MaxHeldFrames = 10;

    private readonly Action loadWhenStarted;
    private int heldFrames = -1;

    public GameLauncher()
    {
        loadWhenStarted = LoadWhenStarted;
    }

    protected override void Awake()
    {
        HelmObject.DontDestroyOnLoad(sceneObject);
        HelmWorld.Current.Phases.Add(FramePhase.Input, loadWhenStarted);
    }

    protected override void Update()
    {
        if (heldFrames < 0)
        {
            return;
        }

        if (AutoTestUtils.IsInMenu(RoadDriver.MainMenuWindow) || ++heldFrames >= MaxHeldFrames)
        {
            Destroy(sceneObject);
            return;
        }

        Application.framePacingHeld = true;
    }

    protected override void OnDestroy()
    {
        HelmWorld.Current.Phases.Remove(FramePhase.Input, loadWhenStarted);
        if (heldFrames >= 0)
        {
            Application.framePacingHeld = false;
        }
    }

    private void LoadWhenStarted()
    {
        if (!Main.IsInitialized)
        {
            return;
        }

        HelmWorld.Current.Phases.Remove(FramePhase.Input, loadWhenStarted);
        MatchMenuBridge.LoadGame();
        Application.framePacingHeld = true;
        heldFrames = 0;
    }
}
