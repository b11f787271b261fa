using System.Numerics;

namespace Game.Match;

/// <summary>The match's named tuning constants and the bounds of a charged shot's launch velocity.</summary>
public static class Globals
{
    public const double EPSILON_INPUT = 0.10000000149011612;
    public const float initialDisplacement = 20f;
    public const float maxDistanceFromPosition = 10f;
    public const float STAMINA_DIVIDER = 64f;
    public const float STAMINA_MAX = 1f;
    public const float STAMINA_MIN = 0.5f;
    public const float periodToChangeState = 0f;
    public const float periodToBeSelectable = 0.5f;
    public const float periodToTakeTheBall = 0.4f;
    public const float periodToPass = 1f;
    public const float periodToRemove = 3f;
    public const float distanceOtherPlayerForPass = 20f;
    public const float speedTackle = 15f;
    public const float distanceToShoot = 20f;
    public const float staminaRecovery = 2f;
    public const float speedPlayer = 5.5f;
    public const float speedAnimationRunIncrease = 0.9f;
    public const float speedAnimationRunDecrease = -0.9f;
    public const float periodSelectAgain = 0.5f;
    public const float forceReleaseBall = 5000f;
    public const float minBallSpeedToJump = 5f;
    public const float jumpSpeedUp = 7f;
    public const float jumpSpeedDown = 7f;
    public const float distanceToBackOrigin = 7f;
    public const float distanceMaxToMove = 12f;
    public const int tutorialSecondStep = 5;
    public const float tutorialSecondStepPercent = 0.75f;
    public const int tutorialThirdStep = 10;
    public const float tutorialThirdStepPercent = 0.55f;
    public const float gkSpeedReduceMax = 0.3f;
    public const float gkReactionTimeAddedMax = 0.4f;
    public const float timeMaxBetweenPass = 3f;
    public const int numberOfMatchBeforeRemovePassTuto = 30;
    public const float perdiodToKickOff = 4f;
    public const float perdiodToThrowCPU = 3f;
    public const int numberOfMatchToFullPowerUpAI = 10;
    public const int numberOfLeagueForFullPowerGK = 3;
    public const float GKSpeedReduction = 0.3f;

    /// <summary>The lower bound of a charged shot's launch velocity; x and z are scaled by the aim, y is the lift.</summary>
    public static readonly Vector3 minVelocityShoot = new(3f, 1f, 3f);

    /// <summary>The upper bound of a charged shot's launch velocity.</summary>
    public static readonly Vector3 maxVelocityShoot = new(10f, 7f, 10f);
}
