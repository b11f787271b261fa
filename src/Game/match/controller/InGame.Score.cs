using Framework.Sound;
using Game.Meta;
using Game.Meta.Data;
using Helm;

namespace Game.Match;

/// <summary>
/// The match's score and its end: the goals of each side and who scored last, the golden goal on a first draw,
/// and the end of the match with its streaks, end screen or lesson panel, and the "MatchEnd" report of its figures.
/// </summary>
public sealed partial class InGame
{
    /// <summary>The match's counters, reported at its end.</summary>
    public Stats? statsManager { get; set; }

    /// <summary>Shots counted in the first match, for its reports.</summary>
    public int nbShootFirstMatch { get; set; }

    /// <summary>Goals of team 2.</summary>
    public int scoreVisiting { get; set; }

    /// <summary>Goals of team 1.</summary>
    public int scoreLocal { get; set; }

    public bool playGoldenGoal { get; set; }

    /// <summary>Team 1 scored the last goal.</summary>
    public bool scoredbylocal { get; set; }

    /// <summary>Team 2 scored the last goal.</summary>
    public bool scoredbyvisiting { get; set; } = true;

    /// <summary>A goal for team <paramref name="teamNumber"/> (1 or 2): its score grows and it is the last to have scored.</summary>
    public void AddGoal(int teamNumber)
    {
        if (teamNumber == 1)
        {
            scoreLocal++;
            scoredbylocal = true;
            scoredbyvisiting = false;
        }
        else
        {
            scoreVisiting++;
            scoredbylocal = false;
            scoredbyvisiting = true;
        }
    }

    /// <summary>Starts the golden goal on a first draw, else ends the match: end screen, streaks, report, whistle.</summary>
    public void SetEndGame()
    {
        if (scoreLocal == scoreVisiting && !playGoldenGoal)
        {
            playGoldenGoal = true;
            Screens.StartDrawPanel();
            Clock.timeMatch += Clock.goldenGoalTimer;

            statsManager?.SetGoldenGoal("Yes");
            return;
        }

        state = InGameState.END_GAME;
        var profile = Profile;
        if (TutoMatchs >= 2)
        {
            Screens.SetEndGameMenu(scoreLocal, scoreVisiting);
            Screens.PlayMusic(BGMController.AudioState.None);
        }
        else
        {
            Screens.ShowLessonClear();
        }

        StopTeam(team1);
        StopTeam(team2);
        var victory = "draw";
        if (profile is not null)
        {
            if (scoreLocal < scoreVisiting)
            {
                profile.victorySerie = 0;
                profile.defeatSerie++;
                victory = "defeat";
            }
            else if (scoreLocal > scoreVisiting)
            {
                profile.victorySerie++;
                profile.defeatSerie = 0;
                victory = "victory";
            }
        }
        else if (scoreLocal != scoreVisiting)
        {
            victory = scoreLocal < scoreVisiting ? "defeat" : "victory";
        }

        SendMatchEnd(profile, victory);
        Whistle();
    }

    private static void StopTeam(Team? team)
    {
        if (team is null)
        {
            return;
        }

        var players = team.players;
        for (var i = 0; i < players.Count; i++)
        {
            var p = players[i];
            p.playerStates = PlayerStates.IDLE;
            p.AddWalkAnimationValue(-1f);
            p.animator?.SetTrigger(PlayerAnimations.Idle);
            if (p.GetComponent<BehaviourTree>() is { } tree)
            {
                tree.enabled = false;
            }
        }
    }

    private void SendMatchEnd(UserData? profile, string victory)
    {
        var stats = statsManager;
        var coupe = StadiumDataManager.Instance?.GetStadiumByIndex(Math.Max(0, (profile?.cupUnlocked ?? 0) - 1))?.cupName;
        GameEvents.MatchEnd(new MatchReport(
            coupe,
            victory,
            profile?.cupPoints ?? 0,
            scoreLocal,
            scoreVisiting,
            profile?.nbMatchDone ?? 0,
            stats?.GetTacklesTried() ?? 0,
            stats?.GetTacklesSucceeded() ?? 0,
            stats?.GetPassTried() ?? 0,
            stats?.GetPassSucceeded() ?? 0,
            stats?.GetShots() ?? 0,
            stats?.GetShotsOnTarget() ?? 0,
            stats?.GetPossession() ?? 0,
            stats?.GetOpponentShots() ?? 0,
            stats?.GetSpecialPowerUsedDefense() ?? 0,
            stats?.GetSpecialPowerUsedAttack() ?? 0,
            stats?.GetGoldenGoal() ?? "No",
            stats?.GetChangeOfLead() ?? 0,
            stats?.GetChangeOfPossession() ?? 0));
    }
}
