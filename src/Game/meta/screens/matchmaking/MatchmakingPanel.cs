using System.Collections;
using System.Numerics;
using Helm;

namespace Game.Meta;

/// <summary>
/// The pretend search for an opponent: a random wait that can be cancelled, then both names, the match start in
/// the match controller and the hand-over to the pre-match panel, timed by the panel's own clip.
/// </summary>
public sealed class MatchmakingPanel : Behaviour
{
    public const string SearchTitle = "LOOKING FOR AN OPPONENT";
    public const string FoundTitle = "OPPONENT FOUND";

    private Routine? loading;

    public SceneObject? matchmakingBG { get; set; }

    public SceneObject? matchmakingIcon { get; set; }

    public Button? cancelMatchmakingButton { get; set; }

    public Text? team1MatchMaking { get; set; }

    public Text? team2Matchmaking { get; set; }

    /// <summary>The title: the search, then the opponent found.</summary>
    public Text? title { get; set; }

    /// <summary>The title, the icon and the names, taken away once the pre-match panel, with its own names, comes over them.</summary>
    public SceneObject? content { get; set; }

    public UiClip? animation { get; set; }

    /// <summary>The wait drawn for the current search, in seconds.</summary>
    public float lastWait { get; private set; }

    internal static MatchmakingPanel Build(Transform parent)
    {
        var root = Ui.Stretch("MatchmakingMenu", parent);
        var panel = root.sceneObject.AddComponent<MatchmakingPanel>();
        var background = Ui.Cover("MatchmakingBG", root.transform, Ui.Backdrop);
        panel.matchmakingBG = background.sceneObject;
        var content = Ui.Stretch("Content", root.transform);
        panel.content = content.sceneObject;
        panel.title = Ui.Label("Title", content.transform, new Vector2(0f, 260f), new Vector2(900f, 70f), SearchTitle, 44);
        var icon = Ui.Icon("MatchmakingIcon", content.transform, new Vector2(0f, 120f), new Vector2(120f, 120f), Ui.SearchIcon, Ui.Accent);
        panel.matchmakingIcon = icon.sceneObject;
        var vs = Ui.Rect("Versus", content.transform, new Vector2(0f, -40f), new Vector2(1100f, 120f));
        panel.team1MatchMaking = Ui.Label("Team1", vs.transform, new Vector2(-320f, 0f), new Vector2(440f, 90f), string.Empty, 40, Ui.Team1Text);
        Ui.Label("VS", vs.transform, Vector2.Zero, new Vector2(120f, 90f), "VS", 48, Ui.Gold);
        panel.team2Matchmaking = Ui.Label("Team2", vs.transform, new Vector2(320f, 0f), new Vector2(440f, 90f), string.Empty, 40, Ui.Team2Text);
        panel.cancelMatchmakingButton = Ui.Button("CancelMatchmaking", root.transform, new Vector2(0f, -250f), new Vector2(260f, 80f), Ui.Team2, "CANCEL", onClick: panel.CancelMatchmaking);
        panel.animation = new UiClip(1f, () =>
        {
            vs.transform.localScale = new Vector3(0.6f);
            return Tweens.Scale(vs.transform, 1f, 1f).SetEase(Ease.OutBack);
        });
        return panel;
    }

    public void StartMatchmaking()
    {
        if (cancelMatchmakingButton is not null)
        {
            cancelMatchmakingButton.interactable = true;
        }

        matchmakingBG?.SetActive(true);
        matchmakingIcon?.SetActive(true);
        content?.SetActive(true);
        Ui.SetText(title, SearchTitle);
        SetTeamName(string.Empty, string.Empty);
        StopLoading();
        loading = StartCoroutine(LoadingMatchmaking());
        StartCoroutine(PrepareTheMatchBehindTheSearchScreen());
    }

    /// <summary>
    /// The match's text (its panels, the score, the goal banner's growing letters) fills a glyph atlas of this many
    /// pixels a side: grown during the search, it does not grow in the middle of the match.
    /// </summary>
    public const int MatchGlyphAtlasSize = 2048;

    /// <summary>
    /// The glyphs the match's text takes at its sizes, with room to spare: a road of matches ends with 700-850, most
    /// of them the goal banner's letters at the sizes of its pop.
    /// </summary>
    public const int MatchGlyphs = 2048;

    /// <summary>
    /// Does ahead what the match start would otherwise do in view, in the frames after the search screen opened, whose
    /// picture that screen, already shown, still is, rather than delaying the frame that shows it: the first grows the
    /// glyph atlas and its table to the match's size, the next has the match controller prepare the match (only while
    /// the search still runs, so a search cancelled at once prepares nothing).
    /// </summary>
    private IEnumerator PrepareTheMatchBehindTheSearchScreen()
    {
        yield return null;
        Fonts.atlas.Reserve(MatchGlyphAtlasSize, MatchGlyphs);
        yield return null;
        if (loading is not null)
        {
            MenuManager.Instance?.matchController?.PrepareMatch();
        }
    }

    public void CancelMatchmaking()
    {
        StopLoading();
        MenuManager.Instance?.SetMainMenu(false);
    }

    public IEnumerator LoadingMatchmaking()
    {
        var tuning = GameTuning.Scene;
        lastWait = Helm.Random.Range(tuning.minMatchmakingTimer, tuning.maxMatchmakingTimer);
        yield return new WaitForSeconds(lastWait);
        var manager = MenuManager.Instance;
        manager?.SetTeamNames();
        if (cancelMatchmakingButton is not null)
        {
            cancelMatchmakingButton.interactable = false;
        }

        matchmakingIcon?.SetActive(false);
        Ui.SetText(title, FoundTitle);
        manager?.panelInitMatch?.InitPanelsStats();
        animation?.Play();
        var half = (animation?.length ?? 0f) / 2f;
        yield return new WaitForSeconds(half);
        manager?.gamePanel?.sceneObject.SetActive(true);
        manager?.tutoMenu?.SetActive(UserData.Instance?.tutoDone == 0);
        manager?.matchController?.StartMatch();
        manager?.panelInitMatch?.sceneObject.SetActive(true);
        content?.SetActive(false);
        yield return new WaitForSeconds(half);
        manager?.panelInitMatch?.AnimTeamStats();
        loading = null;
        if (manager is not null)
        {
            manager.MatchmakingClosed();
        }
        else
        {
            sceneObject.SetActive(false);
        }

        yield return null;
    }

    public void SetTeamName(string team1, string team2)
    {
        if (team1MatchMaking is not null)
        {
            team1MatchMaking.text = team1;
        }

        if (team2Matchmaking is not null)
        {
            team2Matchmaking.text = team2;
        }
    }

    private void StopLoading()
    {
        StopCoroutine(loading);
        loading = null;
    }
}
