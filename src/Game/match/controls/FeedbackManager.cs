using System.Collections;
using Framework;
using Helm;

namespace Game.Match;

/// <summary>
/// Vibrates for the match's strong moments in short pulses 0.2 s apart. The desktop has no vibration motor: a
/// pulse is counted (<see cref="pulseCount"/>), which is what the game and its tests can observe of it.
/// </summary>
public sealed class FeedbackManager : Behaviour
{
    /// <summary>Seconds between two pulses of one call.</summary>
    public const float PulseInterval = 0.2f;

    private static FeedbackManager? instance;

    static FeedbackManager() => FrameworkReset.Register(static () => instance = null);

    public static FeedbackManager? Instance => HelmObject.IsNull(instance) ? null : instance;

    /// <summary>Pulses given since the scene started.</summary>
    public int pulseCount { get; private set; }

    /// <summary>
    /// The calls whose pulses are made up front: a goal's or a power's burst runs 0.8 s, a single pulse 0.2 s, and a
    /// burst with a knock-down's and the passes and touches that follow it can overlap five or six, so a match
    /// starts no pulse run mid-play.
    /// </summary>
    public const int PreparedCalls = 8;

    private readonly ReusableRoutines<PulseSteps> pulses = new();

    /// <summary>Gives <paramref name="count"/> pulses 0.2 s apart; 0 or less gives none. Calls may overlap.</summary>
    public void Haptic(int count)
    {
        if (count > 0)
        {
            var pulses = this.pulses.Take();
            pulses.feedback = this;
            pulses.count = count;
            StartCoroutine(pulses);
        }
    }

    /// <summary>Five pulses: a goal, a match loading, the strongest powers.</summary>
    public void MultipleHaptic(int count) => Haptic(count);

    protected override void Awake()
    {
        if (Instance is not null && instance != this)
        {
            Destroy(this);
            return;
        }

        instance = this;
        pulses.Prepare(this, PreparedCalls);
    }

    /// <summary>One call's pulses: one now and one every <see cref="PulseInterval"/> until <see cref="count"/> are given.</summary>
    private sealed class PulseSteps : RoutineSteps
    {
        public FeedbackManager? feedback;
        public int count;
        private int given;

        public override bool MoveNext()
        {
            given = step == 0 ? 0 : given + 1;
            if (given >= count)
            {
                return End();
            }

            feedback!.pulseCount++;
            return YieldSeconds(1, PulseInterval);
        }
    }
}
