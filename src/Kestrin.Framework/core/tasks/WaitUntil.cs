using Helm;

namespace Framework;

/// <summary>A routine wait that tests its predicate at most once per interval of game time and ends when it holds.</summary>
public sealed class WaitUntil : CustomYieldInstruction
{
    private readonly Func<bool> checkFunction;
    private readonly float checkInterval;
    private float lastCheck = -1f;

    public WaitUntil(Func<bool> checkFunc, float testInterval)
    {
        checkFunction = checkFunc ?? throw new ArgumentNullException(nameof(checkFunc));
        checkInterval = testInterval;
    }

    public override bool keepWaiting
    {
        get
        {
            if (Time.time <= lastCheck + checkInterval)
            {
                return true;
            }

            lastCheck = Time.time;
            return !checkFunction();
        }
    }
}
