using Helm;

namespace Game.Match;

/// <summary>
/// The animator controllers of the match characters, with the states, parameters and clip events the match
/// code sets and reads, and the stand-in poses that show those states without animation art.
/// </summary>
public static class MatchAnimators
{
    /// <summary>Seconds a keeper holds a caught ball before the throw, and the moment of the throw in its clip.</summary>
    public const float KeeperHoldTime = 1f;
    public const float KeeperThrowEventTime = 0.3f;

    private static readonly string[] PlayerTriggers = ["Pass", "Shoot", "Tackle", "Idle", "Run", "RunWithBall", "Hit"];
    /// <summary>
    /// A high dive travels for the first 0.45 of its one-second clip; a low dive travels its whole clip, which lasts
    /// as long, so both carry the keeper about as far as the post rather than out of the goal.
    /// </summary>
    private static readonly (string Trigger, DirectionJump Direction, float Length)[] Dives =
    [
        ("jump_left", DirectionJump.JUMP_LEFT, 1f),
        ("jump_right", DirectionJump.JUMP_RIGHT, 1f),
        ("jump_left_down", DirectionJump.JUMP_LEFT_DOWN, JumpGK.HighDiveEnd),
        ("jump_right_down", DirectionJump.JUMP_RIGHT_DOWN, JumpGK.HighDiveEnd),
    ];

    private static readonly string[] KeeperTriggers = ["Idle", "get_ball_front", "jump_left", "jump_right", "jump_left_down", "jump_right_down"];

    /// <summary>Idle, running with and without the ball, pass, shot (sped by "AnimMultiplier"), the "tackle" slide and the fall.</summary>
    public static AnimatorController Player()
    {
        var controller = new AnimatorController("Player");
        foreach (var trigger in PlayerTriggers)
        {
            controller.AddParameter(trigger, AnimatorControllerParameterType.Trigger);
        }

        controller.AddParameter("Speed", AnimatorControllerParameterType.Float);
        controller.AddParameter("AnimMultiplier", AnimatorControllerParameterType.Float, 1f);
        var layer = controller.AddLayer("Base Layer", 1f);
        var idle = layer.AddState("Idle", new AnimationClip("idle", 1f, isLooping: true));
        layer.defaultState = idle;
        var run = layer.AddState("Run", new AnimationClip("run", 0.6f, isLooping: true));
        var runningBall = layer.AddState(PlayerAnimations.RunningBallState, new AnimationClip("run_ball", 0.6f, isLooping: true));
        var pass = layer.AddState("Pass", new AnimationClip("pass", 0.4f));
        var shoot = layer.AddState("Shoot", new AnimationClip("shoot", 0.6f));
        shoot.speedParameter = "AnimMultiplier";
        var tackle = layer.AddState("Tackle", new AnimationClip(PlayerAnimations.TackleClip, 0.7f));
        var hit = layer.AddState("Hit", new AnimationClip("hit", 1f));
        AnyToIdle(layer, idle);
        Any(layer, run, "Run");
        Any(layer, runningBall, "RunWithBall");
        Any(layer, pass, "Pass");
        Any(layer, shoot, "Shoot");
        Any(layer, tackle, "Tackle");
        Any(layer, hit, "Hit");
        foreach (var timed in new[] { pass, shoot, tackle, hit })
        {
            timed.AddTransition(idle).hasExitTime = true;
        }

        idle.AddStateMachineBehaviour(static () => new Idle());
        run.AddStateMachineBehaviour(static () => new Run());
        pass.AddStateMachineBehaviour(static () => new Passing());
        shoot.AddStateMachineBehaviour(static () => new Shooting());
        tackle.AddStateMachineBehaviour(static () => new Tackle());
        return controller;
    }

    /// <summary>Idle, the run (bool "Run"), the catch with its hold and throw (the throw calls ReleaseBall), and the four dives.</summary>
    public static AnimatorController Keeper()
    {
        var controller = new AnimatorController("GoalKeeper");
        foreach (var trigger in KeeperTriggers)
        {
            controller.AddParameter(trigger, AnimatorControllerParameterType.Trigger);
        }

        controller.AddParameter(PlayerAnimations.RunBool, AnimatorControllerParameterType.Bool);
        foreach (var strafe in new[] { "Strafe", "dir_strafe_x", "dir_strafe_z" })
        {
            controller.AddParameter(strafe, AnimatorControllerParameterType.Float);
        }

        controller.AddParameter("Speed", AnimatorControllerParameterType.Float);
        controller.AddParameter("AnimMultiplier", AnimatorControllerParameterType.Float, 1f);
        var layer = controller.AddLayer("Base Layer", 1f);
        var idle = layer.AddState("Idle", new AnimationClip("idle", 1f, isLooping: true));
        layer.defaultState = idle;
        var run = layer.AddState("RunGK", new AnimationClip("run_gk", 0.6f, isLooping: true));
        idle.AddTransition(run).AddCondition(AnimatorConditionMode.If, 0f, PlayerAnimations.RunBool);
        run.AddTransition(idle).AddCondition(AnimatorConditionMode.IfNot, 0f, PlayerAnimations.RunBool);
        var catchBall = layer.AddState("get_ball_front", new AnimationClip("get_ball_front", KeeperHoldTime));
        var throwClip = new AnimationClip("throw", 0.6f);
        throwClip.AddEvent(new AnimationEvent { time = KeeperThrowEventTime, functionName = nameof(GoalKeeper.ReleaseBall) });
        var throwBall = layer.AddState("throw", throwClip);
        Any(layer, catchBall, "get_ball_front");
        AnyToIdle(layer, idle);
        catchBall.AddTransition(throwBall).hasExitTime = true;
        throwBall.AddTransition(idle).hasExitTime = true;
        foreach (var (dive, direction, length) in Dives)
        {
            var state = layer.AddState(dive, new AnimationClip(dive, length));
            Any(layer, state, dive);
            state.AddTransition(idle).hasExitTime = true;
            state.AddStateMachineBehaviour(() => new StateSetter { state = GoalKeeperState.JUMP });
            state.AddStateMachineBehaviour(() => new JumpGK { direction = direction });
        }

        idle.AddStateMachineBehaviour(static () => new StateSetter { state = GoalKeeperState.IDLE });
        run.AddStateMachineBehaviour(static () => new RunGK());
        catchBall.AddStateMachineBehaviour(static () => new GetBallFrontGK());
        throwBall.AddStateMachineBehaviour(static () => new ThrowOutGK());

        return controller;
    }

    /// <summary>The stand-in poses of the states above: the body's lean and the limbs' motion.</summary>
    public static void SetPoses(AnimatorPose pose, FigureMotion limbs)
    {
        limbs.SetMotion("Run", LimbMotion.Stride);
        limbs.SetMotion("RunGK", LimbMotion.Stride);
        limbs.SetMotion(PlayerAnimations.RunningBallState, LimbMotion.Stride);
        limbs.SetMotion("Shoot", LimbMotion.Kick);
        limbs.SetMotion("Pass", LimbMotion.Pass);
        limbs.SetMotion("Tackle", LimbMotion.Slide);
        limbs.SetMotion("Hit", LimbMotion.Fallen);
        limbs.SetMotion("get_ball_front", LimbMotion.Catch);
        limbs.SetMotion("throw", LimbMotion.Throw);
        foreach (var (dive, _, _) in Dives)
        {
            limbs.SetMotion(dive, LimbMotion.Dive);
        }

        pose.SetPose("Run", Pose.Running);
        pose.SetPose("RunGK", Pose.Running);
        pose.SetPose(PlayerAnimations.RunningBallState, Pose.Running);
        pose.SetPose("Shoot", Pose.Shooting);
        pose.SetPose("Pass", Pose.Shooting);
        pose.SetPose("Tackle", Pose.Tackling);
        pose.SetPose("Hit", Pose.Tackling);
        pose.SetPose("jump_left", Pose.DivingLeft);
        pose.SetPose("jump_left_down", Pose.DivingLeft);
        pose.SetPose("jump_right", Pose.DivingRight);
        pose.SetPose("jump_right_down", Pose.DivingRight);
    }

    /// <summary>
    /// The "Idle" trigger also re-enters idle when idle already plays, which uses it up: left set, it would cut the
    /// next dive, pass or shot short the moment that state begins.
    /// </summary>
    private static void AnyToIdle(AnimatorControllerLayer layer, AnimatorState idle)
    {
        var transition = layer.AddAnyStateTransition(idle);
        transition.AddCondition(AnimatorConditionMode.If, 0f, "Idle");
    }

    private static void Any(AnimatorControllerLayer layer, AnimatorState state, string trigger)
    {
        var transition = layer.AddAnyStateTransition(state);
        transition.canTransitionToSelf = false;
        transition.AddCondition(AnimatorConditionMode.If, 0f, trigger);
    }
}
