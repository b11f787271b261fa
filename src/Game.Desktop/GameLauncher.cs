using System.Collections;
using Framework.AutoTest;
using Game.Meta;
using Helm;

namespace Game.Desktop;

/// <summary>
/// Loads the game (the match scene with its menus) behind the start-up screen, as the start-up's first-screen
/// routine (<see cref="LoadBehindTheStartupScreen"/>), then goes away once the main menu shows. The load is made
/// at the start of a frame (its input phase), before the frame starts its new behaviours, so the match and the
/// menus start in the frame that loads them and that frame's picture is the main menu, not the menus' loading
/// cover; that frame is drawn, the start-up screen still in front, so building the game and drawing it the first
/// time fall on a frame whose picture is the start-up screen's, unchanged, and the next frame, which closes it,
/// shows the menu at an ordinary frame's cost. Until the menu shows, frames are not paced to the frame rate, as
/// during the framework's start-up: the few frames the menu takes to open cost their own work rather than a whole
/// frame's wait each. A first start opens the tutorial instead, and a run may open a match: after
/// <see cref="MaxHeldFrames"/> frames without the menu the pacing is given back.
/// </summary>
public sealed class GameLauncher : Behaviour
{
    public const int MaxHeldFrames = 10;

    private readonly Action loadWhenAsked;
    private bool asked;
    private int heldFrames = -1;

    public GameLauncher()
    {
        loadWhenAsked = LoadWhenAsked;
    }

    /// <summary>Has the game loaded at the next frame's start and ends once that frame has been drawn.</summary>
    public IEnumerator LoadBehindTheStartupScreen()
    {
        asked = true;
        while (heldFrames < 0)
        {
            yield return null;
        }

        yield return null;
    }

    protected override void Awake()
    {
        HelmObject.DontDestroyOnLoad(sceneObject);
        HelmWorld.Current.Phases.Add(FramePhase.Input, loadWhenAsked);
    }

    protected override void Update()
    {
        if (heldFrames < 0)
        {
            return;
        }

        if ((Main.IsInitialized && AutoTestUtils.IsInMenu(RoadDriver.MainMenuWindow)) || ++heldFrames >= MaxHeldFrames)
        {
            Destroy(sceneObject);
            return;
        }

        Application.framePacingHeld = true;
    }

    protected override void OnDestroy()
    {
        HelmWorld.Current.Phases.Remove(FramePhase.Input, loadWhenAsked);
        if (heldFrames >= 0)
        {
            Application.framePacingHeld = false;
        }
    }

    private void LoadWhenAsked()
    {
        if (!asked)
        {
            return;
        }

        HelmWorld.Current.Phases.Remove(FramePhase.Input, loadWhenAsked);
        MatchMenuBridge.LoadGame();
        Application.framePacingHeld = true;
        Application.DrawThisFrame();
        heldFrames = 0;
    }
}
