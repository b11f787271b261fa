using System.Numerics;
using Helm;

namespace Game.Meta;

/// <summary>One team's block of the pre-match panel: its name and the four average stats of its field players.</summary>
public sealed class SetPlayerStatsInitMatch : Behaviour
{
    public Text? teamName { get; set; }

    /// <summary>Speed, defense (the tackle average), pass and shoot: a value text and a bar each.</summary>
    public Text?[] valueTexts { get; } = new Text?[4];

    public Image?[] gauges { get; } = new Image?[4];

    public float currentAverageTeamSpeed { get; private set; }

    public float currentAverageTeamShoot { get; private set; }

    public float currentAverageTeamTackle { get; private set; }

    public float currentAverageTeamPass { get; private set; }

    internal static SetPlayerStatsInitMatch Build(Transform parent, string name, Vector2 position, Color color)
    {
        var block = Ui.Panel(name, parent, position, new Vector2(460f, 360f), Ui.PanelColor);
        var stats = block.sceneObject.AddComponent<SetPlayerStatsInitMatch>();
        Ui.Panel("Kit", block.transform, new Vector2(0f, 165f), new Vector2(460f, 30f), color).raycastTarget = false;
        stats.teamName = Ui.Label("TeamName", block.transform, new Vector2(0f, 115f), new Vector2(440f, 50f), string.Empty, 34);
        string[] names = ["SPEED", "DEFENSE", "PASS", "SHOOT"];
        for (var i = 0; i < 4; i++)
        {
            var y = 45f - (60f * i);
            Ui.Label(names[i], block.transform, new Vector2(-160f, y), new Vector2(120f, 30f), names[i], 20, null, TextAnchor.MiddleLeft);
            stats.gauges[i] = Ui.Bar(names[i] + "Gauge", block.transform, new Vector2(40f, y), new Vector2(220f, 22f), color);
            stats.valueTexts[i] = Ui.Label(names[i] + "Value", block.transform, new Vector2(190f, y), new Vector2(60f, 30f), "0", 22);
        }

        return stats;
    }

    /// <summary>The averages over the team's three field players (the defence stat stands for tackle).</summary>
    public void GetTeamStats(float averageSpeed, float averageShoot, float averageTackle, float averagePass)
    {
        currentAverageTeamSpeed = averageSpeed;
        currentAverageTeamShoot = averageShoot;
        currentAverageTeamTackle = averageTackle;
        currentAverageTeamPass = averagePass;
        SetTeamStats();
    }

    public void SetTeamName(string name)
    {
        if (teamName is not null)
        {
            teamName.text = name;
        }
    }

    /// <summary>Each value dropped to a whole number; each bar filled to the average / 100.</summary>
    public void SetTeamStats()
    {
        float[] values = [currentAverageTeamSpeed, currentAverageTeamTackle, currentAverageTeamPass, currentAverageTeamShoot];
        for (var i = 0; i < 4; i++)
        {
            if (valueTexts[i] is { } text)
            {
                text.text = ((int)values[i]).ToString(System.Globalization.CultureInfo.InvariantCulture);
            }

            if (gauges[i] is { } gauge)
            {
                gauge.fillAmount = values[i] / 100f;
            }
        }
    }
}
