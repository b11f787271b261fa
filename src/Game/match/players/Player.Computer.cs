using Game.Meta;
using Helm;

namespace Game.Match;

/// <summary>
/// What the computer's players need of their player: the behaviour tree runs while the player is not controlled,
/// the wait before a tackle, the decision to use a full gauge, and the checks and targets their tasks read.
/// </summary>
public partial class Player
{
    /// <summary>Seconds a computer player's decision to use a full gauge holds.</summary>
    public const float UltimateDecisionPeriod = 5f;

    private float lastUltimateCalculeTime = float.NegativeInfinity;
    private bool result;
    private StadiumInfos? stadiumInfos;

    /// <summary>Read by the computer players' tasks: how far up the pitch they carry the ball before shooting.</summary>
    public float maxXposToShoot { get; set; } = 14f;

    public float minTimeBeforeTackle { get; private set; }

    public float maxTimeBeforeTackle { get; private set; }

    /// <summary>The computer's wait before a tackle falls as the player unlocks stadiums.</summary>
    public void SetBehaviorTimeTackle()
    {
        var profile = inGame?.Profile;
        var cups = profile?.cupPoints ?? 0;
        var unlocked = profile?.cupUnlocked ?? 0;
        var stadiums = Meta.Data.StadiumDataManager.Instance?.GetStadiumCount() ?? 1;
        (minTimeBeforeTackle, maxTimeBeforeTackle) = TackleTimes(stadiums, cups, unlocked);
    }

    /// <summary>The least and most seconds a computer player waits before a tackle.</summary>
    public static (float Min, float Max) TackleTimes(int stadiums, int cupPoints, int cupUnlocked)
    {
        var baseTime = stadiums + (cupPoints == 0 ? 2 : 0);
        var reach = Math.Min(cupUnlocked, stadiums - 1);
        return (baseTime - 1 - reach, baseTime - reach);
    }

    /// <summary>Whether a computer player may use its full gauge now: a draw against the matches played over ten, held for 5 s.</summary>
    public bool CanUltimate()
    {
        var now = Time.time;
        if (now - lastUltimateCalculeTime < UltimateDecisionPeriod)
        {
            return result;
        }

        lastUltimateCalculeTime = now;
        result = Helm.Random.value <= (inGame?.Profile?.nbMatchDone ?? 0) / (float)Globals.numberOfMatchToFullPowerUpAI;
        return result;
    }

    /// <summary>True as soon as one of <paramref name="others"/> lies ahead of this player.</summary>
    public bool NoOneInFront(List<Player> others)
    {
        for (var i = 0; i < others.Count; i++)
        {
            if (transform.InverseTransformPoint(others[i].transform.position).Z > 0f)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Keeps a computer player's target out of its own keeper's zone (only x changes).</summary>
    public Vector3 ConvertTargetPositionToConvenablePosition(Vector3 p)
    {
        var infos = stadiumInfos ?? StadiumInfos.Instance;
        if (infos is null || team is null)
        {
            return p;
        }

        var side = team.teamNumber == 1 ? infos.leftSide : infos.rightSide;
        var zoneBot = side.gkZoneBotCorner.position;
        var zoneTop = side.gkZoneTopCorner.position;
        if (!(p.Z > zoneBot.Z && p.Z < zoneTop.Z))
        {
            return p;
        }

        var front = zoneTop.X;
        var goalLine = side.gkZoneBotGoal.position.X + 1f;
        if (team.teamNumber == 1)
        {
            if (p.X < front)
            {
                p.X = front;
            }
            else if (p.X < goalLine)
            {
                p.X = goalLine;
            }
        }
        else if (p.X > front)
        {
            p.X = front;
        }
        else if (p.X > goalLine)
        {
            p.X = goalLine;
        }

        return p;
    }

    /// <summary>The tree drives the player only while its team does not control him.</summary>
    private void EnableTreeWhileNotControlled()
    {
        if (tree is not null)
        {
            tree.enabled = !moveAutomatic;
        }
    }
}
