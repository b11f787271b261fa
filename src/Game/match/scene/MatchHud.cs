/*
 * Builds the score and clock display on one canvas laid out for a 1280 by 720 reference screen.
 * Build lays down the band, then a plate and a number for each team through Score, then the clock
 * text; each piece is made by Element, which hangs it from the top centre. The returned clock
 * component is bound to the match's Clock, and the scene builder keeps it on the match.
 */
using Helm;

namespace Game.Match;

/// <summary>
/// The in-match texts in flat stand-ins: team 1's score in its kit colour at the top left of the centre, team
/// 2's at the top right, and the clock between them on a dark band.
/// </summary>
public static class MatchHud
{
    public static readonly Color Band = new(0.05f, 0.06f, 0.12f, 0.85f);
    public static readonly Color Team1Score = new(0.016f, 0.290f, 1f);
    public static readonly Color Team2Score = new(0.671f, 0.027f, 0f);

    /// <summary>Builds the canvas and gives the clock.</summary>
    public static ScorerTimeHUD Build(InGame match)
    {
        var canvas = new SceneObject("HUD").AddComponent<Canvas>();
        var scaler = canvas.sceneObject.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = new Vector2(1280f, 720f);
        var band = Element<Image>("ScoreBand", canvas, new Vector2(360f, 64f), new Vector2(0f, -40f));
        band.color = Band;
        // The plates are 64 wide, so at 130 either side they cover 98 to 162 from the centre:
        // inside the band's 180, and clear of the clock, which ends at 80.
        Score(canvas, "ScoreLocal", new Vector2(-130f, -40f), Team1Score, true);
        Score(canvas, "ScoreVisiting", new Vector2(130f, -40f), Team2Score, false);
        var clockText = Element<Text>("Clock", canvas, new Vector2(160f, 56f), new Vector2(0f, -40f));
        clockText.fontSize = 36;
        clockText.fontStyle = FontStyle.Bold;
        clockText.alignment = TextAnchor.MiddleCenter;
        var clock = clockText.sceneObject.AddComponent<ScorerTimeHUD>();
        clock.text = clockText;
        clock.Clock = match.Clock;
        return clock;
    }

    private static void Score(Canvas canvas, string name, Vector2 position, Color colour, bool local)
    {
        var plate = Element<Image>(name + "Plate", canvas, new Vector2(64f, 56f), position);
        plate.color = colour;
        var text = Element<Text>(name, canvas, new Vector2(64f, 56f), position);
        text.fontSize = 40;
        text.fontStyle = FontStyle.Bold;
        text.alignment = TextAnchor.MiddleCenter;
        text.text = "0";
        var hud = text.sceneObject.AddComponent<ScoreHUD>();
        hud.text = text;
        hud.local = local;
    }

    private static T Element<T>(string name, Component parent, Vector2 size, Vector2 position)
        where T : Component
    {
        var owner = new SceneObject(name, parent.transform);
        var rect = owner.AddComponent<RectTransform>();
        // With both anchors on one point the size is absolute rather than stretched with the
        // canvas, and a negative y moves the element down from the top edge.
        rect.anchorMin = rect.anchorMax = new Vector2(0.5f, 1f);
        rect.sizeDelta = size;
        rect.anchoredPosition = position;
        return owner.AddComponent<T>();
    }
}
