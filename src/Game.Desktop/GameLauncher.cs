using Framework.AutoTest;
using Game.Meta;
using Helm;

namespace Game.Desktop;

/// <summary>
/// Loads the game (the match scene with its menus) once the framework has started, then goes away once the main
/// menu shows. Until then frames are not paced to the frame rate, as during the framework's start-up (whose end may
/// come a frame later and give the pacing back: it is held again each frame): the few frames the menu takes to open
/// cost their own work rather than a whole frame's wait each. A first start opens the tutorial instead, and a run
/// may open a match: after <see cref="MaxHeldFrames"/> frames without the menu the pacing is given back.
/// </summary>
public sealed class GameLauncher : Behaviour
{
    public const int MaxHeldFrames = 10;

    private int heldFrames = -1;

    protected override void Awake() => HelmObject.DontDestroyOnLoad(sceneObject);

    protected override void Update()
    {
        if (heldFrames >= 0)
        {
            if (AutoTestUtils.IsInMenu(RoadDriver.MainMenuWindow) || ++heldFrames >= MaxHeldFrames)
            {
                Destroy(sceneObject);
                return;
            }

            Application.framePacingHeld = true;
            return;
        }

        if (!Main.IsInitialized)
        {
            return;
        }

        MatchMenuBridge.LoadGame();
        Application.framePacingHeld = true;
        heldFrames = 0;
    }

    protected override void OnDestroy()
    {
        if (heldFrames >= 0)
        {
            Application.framePacingHeld = false;
        }
    }
}
