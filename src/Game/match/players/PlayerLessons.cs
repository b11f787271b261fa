using Game.Meta;
using Helm;

namespace Game.Match;

/// <summary>
/// The lesson hooks of a player, on the player's object: what the tutorial's steps ask of the controlled player (the
/// kick-off pass, a run with the ball, a run towards goal, a tackle, a shot), the full gauge and the power button of
/// the power lesson, the assisted lesson shot, and the first real match's shot report. The player calls each hook
/// where its play meets the lesson.
/// </summary>
public sealed class PlayerLessons : Behaviour
{
    /// <summary>In a lesson, the step that asks to carry the ball towards goal ends past this x.</summary>
    public const float TutorialGoalApproachX = 16f;

    /// <summary>Half the width, across the goal, of where a lesson's assisted shot aims.</summary>
    public const float TutorialShotSpread = 3f;

    private Player player = null!;

    /// <summary>At set-up the gauge empties, except the human side's in the power lesson, which starts full.</summary>
    public void StartGauge()
    {
        var p = player;
        var profile = p.inGame?.Profile;
        p.SetUltValue(profile?.tutoMatchs == 1 && p.team is { IsHuman: true } ? p.ultimateMaxCharge : -p.GetUltValue());
    }

    /// <summary>In the power lesson the power button shows while the human side has the ball.</summary>
    public void ShowPowerButtonInLesson(InGame match, int tutoMatchs)
    {
        if (player.HasBall && player.team is { IsHuman: true } && tutoMatchs == 1)
        {
            match.powerPanel?.ShowPowerButton();
        }
    }

    /// <summary>The first lesson's first step is the kick-off pass; the next one is running with the ball.</summary>
    public static void KickOffLesson(InGame match)
    {
        if (match.Tutorial is { } tuto && tuto.GetTutoStep() == 0)
        {
            tuto.GoNextStep();
            match.Screens.HighlightMoveButton();
        }
    }

    /// <summary>
    /// Running with the ball in a lesson: it ends the step that asks for it, and the step that asks to carry the
    /// ball past x = 16 before the player's team has scored; the joystick's highlight then ends.
    /// </summary>
    public void RunWithBallLesson()
    {
        if (player.inGame is not { } match || match.Tutorial is not { } tuto)
        {
            return;
        }

        var step = tuto.GetTutoStep();
        if (step == 1 || (step == 2 && player.ball is { } ball && ball.transform.position.X > TutorialGoalApproachX && match.scoreLocal == 0))
        {
            tuto.GoNextStep();
        }

        match.Screens.StopHighlightMoveButton();
    }

    /// <summary>The human side's tackle in the second lesson closes its tackle panel and the pass button's highlight.</summary>
    public void TackleLesson()
    {
        if (player.team is { IsHuman: true } && player.inGame is { Tutorial: { } tuto } match && tuto.GetTutoMatch() == 1 && tuto.IsTacklePanelShown)
        {
            tuto.HideTackleTutoPanel();
            match.Screens.StopHightlighPassButton();
        }
    }

    /// <summary>
    /// In a lesson a shot off target, and every shot of the step that asks for one, goes at the goal at a random
    /// height across its mouth; that step then ends. The flight was already predicted from the player's own aim.
    /// </summary>
    public void AssistLessonShot(Vector3 velocity, float power, bool onTarget)
    {
        var p = player;
        if (p.inGame?.Tutorial is not { } tuto || p.ball is not { } ball)
        {
            return;
        }

        var shotStep = tuto.GetTutoStep() == 3;
        if (onTarget && !shotStep)
        {
            return;
        }

        var goal = p.team?.goalTarget?.position ?? Vector3.Zero;
        var target = new Vector3(goal.X, goal.Y, Helm.Random.Range(-TutorialShotSpread, TutorialShotSpread));
        var toGoal = target - p.transform.position;
        var n = toGoal.LengthSquared() > 0f ? Vector3.Normalize(toGoal) : Vector3.Zero;
        ball.RB.velocity = new Vector3(n.X * (velocity.X + (1.5f * power)), velocity.Y, n.Z * ((1.5f * power) + velocity.Z));
        if (shotStep)
        {
            tuto.GoNextStep();
        }
    }

    /// <summary>In the first real match, each shot is counted and reported with the ball's speed and the frame rate.</summary>
    public void ReportFirstMatchShot()
    {
        var p = player;
        if (p.inGame is not { Profile.nbMatchDone: 1 } match || p.ball is not { } ball)
        {
            return;
        }

        match.nbShootFirstMatch++;
        var dt = MatchTime.deltaTime;
        GameEvents.FirstMatchShoot(p.GetPlayerDatas?.name, ball.GetVelocity, match.nbShootFirstMatch, dt > 0f ? MathF.Floor(1f / dt) : 0f);
    }

    /// <summary>Belongs to <paramref name="owner"/>, the player on the same object.</summary>
    internal void Bind(Player owner) => player = owner;
}
