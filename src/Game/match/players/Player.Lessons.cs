using Game.Meta;
using Helm;

namespace Game.Match;

/// <summary>
/// The lesson hooks of a player: what the tutorial's steps ask of the controlled player (the kick-off pass, a run
/// with the ball, a run towards goal, a tackle, a shot), the full gauge and the power button of the power lesson,
/// the assisted lesson shot, and the first real match's shot report.
/// </summary>
public partial class Player
{
    /// <summary>In a lesson, the step that asks to carry the ball towards goal ends past this x.</summary>
    public const float TutorialGoalApproachX = 16f;

    /// <summary>Half the width, across the goal, of where a lesson's assisted shot aims.</summary>
    public const float TutorialShotSpread = 3f;

    /// <summary>At set-up the gauge empties, except the human side's in the power lesson, which starts full.</summary>
    private void StartGauge()
    {
        var profile = inGame?.Profile;
        SetUltValue(profile?.tutoMatchs == 1 && team is { IsHuman: true } ? ultimateMaxCharge : -ultValue);
    }

    /// <summary>In the power lesson the power button shows while the human side has the ball.</summary>
    private void ShowPowerButtonInLesson(InGame match, int tutoMatchs)
    {
        if (HasBall && team is { IsHuman: true } && tutoMatchs == 1)
        {
            match.powerPanel?.ShowPowerButton();
        }
    }

    /// <summary>The first lesson's first step is the kick-off pass; the next one is running with the ball.</summary>
    private static void KickOffLesson(InGame match)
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
    private void RunWithBallLesson()
    {
        if (inGame is not { } match || match.Tutorial is not { } tuto)
        {
            return;
        }

        var step = tuto.GetTutoStep();
        if (step == 1 || (step == 2 && ball is not null && ball.transform.position.X > TutorialGoalApproachX && match.scoreLocal == 0))
        {
            tuto.GoNextStep();
        }

        match.Screens.StopHighlightMoveButton();
    }

    /// <summary>The human side's tackle in the second lesson closes its tackle panel and the pass button's highlight.</summary>
    private void TackleLesson()
    {
        if (team is { IsHuman: true } && inGame?.Tutorial is { } tuto && tuto.GetTutoMatch() == 1 && tuto.IsTacklePanelShown)
        {
            tuto.HideTackleTutoPanel();
            inGame.Screens.StopHightlighPassButton();
        }
    }

    /// <summary>
    /// In a lesson a shot off target, and every shot of the step that asks for one, goes at the goal at a random
    /// height across its mouth; that step then ends. The flight was already predicted from the player's own aim.
    /// </summary>
    private void AssistLessonShot(Vector3 velocity, float power, bool onTarget)
    {
        if (inGame?.Tutorial is not { } tuto || ball is null)
        {
            return;
        }

        var shotStep = tuto.GetTutoStep() == 3;
        if (onTarget && !shotStep)
        {
            return;
        }

        var goal = team?.goalTarget?.position ?? Vector3.Zero;
        var target = new Vector3(goal.X, goal.Y, Helm.Random.Range(-TutorialShotSpread, TutorialShotSpread));
        var toGoal = target - transform.position;
        var n = toGoal.LengthSquared() > 0f ? Vector3.Normalize(toGoal) : Vector3.Zero;
        ball.RB.velocity = new Vector3(n.X * (velocity.X + (1.5f * power)), velocity.Y, n.Z * ((1.5f * power) + velocity.Z));
        if (shotStep)
        {
            tuto.GoNextStep();
        }
    }

    private void ReportFirstMatchShot()
    {
        if (inGame?.Profile is not { nbMatchDone: 1 } || ball is null)
        {
            return;
        }

        inGame.nbShootFirstMatch++;
        var dt = MatchTime.deltaTime;
        GameEvents.FirstMatchShoot(characterData?.name, ball.GetVelocity, inGame.nbShootFirstMatch, dt > 0f ? MathF.Floor(1f / dt) : 0f);
    }
}
