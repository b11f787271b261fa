/*
 * Holds a match's tallies as plain private fields, written and read through one-line methods. Most
 * Set methods take no value and add one per call; SetPlayerPossession and SetGoldenGoal instead
 * overwrite what was stored. Nothing here derives one figure from another, so callers report each
 * event themselves and readers work out any ratios.
 */
using Helm;

namespace Game.Match;

/// <summary>
/// The statistics of one match ("player" is the human team 1, "opponent" the computer team 2), bumped by the match
/// objects and read by the end-of-match report. The match controller resets them at each match start, so a report
/// covers one match.
/// </summary>
public sealed class Stats : Behaviour
{
    private int playerTacklesTried;
    private int playerTacklesSucceeded;
    private int playerPassTried;
    private int playerPassSucceeded;
    private int playerShots;
    private int playerShotsOnTarget;
    private int playerPossession;
    private int opponentShots;
    private int opponentShotsOnTarget;
    private int playerSpecialPowerUsedAttack;
    private int playerSpecialPowerUsedDefense;
    /// <summary>
    /// Kept as text, not as a flag: ResetStats writes "No" and SetGoldenGoal stores whatever string
    /// it is given.
    /// </summary>
    private string goldenGoal = string.Empty;
    /// <summary>
    /// Changes of lead and of possession are single totals, not split by team.
    /// </summary>
    private int changeOfLead;
    private int changeOfPossession;

    /// <summary>
    /// Clears each field by hand, so a new statistic must be added here too or its value carries
    /// over into the next match.
    /// </summary>
    public void ResetStats()
    {
        playerTacklesTried = 0;
        playerTacklesSucceeded = 0;
        playerPassTried = 0;
        playerPassSucceeded = 0;
        playerShots = 0;
        playerShotsOnTarget = 0;
        playerPossession = 0;
        opponentShots = 0;
        opponentShotsOnTarget = 0;
        playerSpecialPowerUsedAttack = 0;
        playerSpecialPowerUsedDefense = 0;
        goldenGoal = "No";
        changeOfLead = 0;
        changeOfPossession = 0;
    }

    /// <summary>
    /// Adds one despite the Set name, so call it once per tackle; a second call for the same tackle
    /// counts it twice.
    /// </summary>
    public void SetTacklesTried() => playerTacklesTried++;

    /// <summary>
    /// Leaves the tried count alone: a won tackle needs both calls, so three attempts with two won
    /// should read 3 and 2.
    /// </summary>
    public void SetTacklesSucceeded() => playerTacklesSucceeded++;

    public void SetPassTried() => playerPassTried++;

    public void SetPassSucceded() => playerPassSucceeded++;

    public void SetShots() => playerShots++;

    /// <summary>
    /// Does not raise the shot count, so a shot on target must also be reported through SetShots.
    /// </summary>
    public void SetShotsOnTarget() => playerShotsOnTarget++;

    /// <summary>The human team's share of possession in whole percent.</summary>
    public void SetPlayerPossession(int value) => playerPossession = value;

    public void SetOpponentShots() => opponentShots++;

    public void SetOpponentShotsOnTarget() => opponentShotsOnTarget++;

    public void SetSpecialPowerUsedAttack() => playerSpecialPowerUsedAttack++;

    public void SetSpecialPowerUsedDefense() => playerSpecialPowerUsedDefense++;

    public void SetGoldenGoal(string value) => goldenGoal = value;

    public void SetChangeOfLead() => changeOfLead++;

    public void SetChangeOfPossession() => changeOfPossession++;

    public int GetTacklesTried() => playerTacklesTried;

    public int GetTacklesSucceeded() => playerTacklesSucceeded;

    public int GetPassTried() => playerPassTried;

    public int GetPassSucceeded() => playerPassSucceeded;

    public int GetShots() => playerShots;

    public int GetShotsOnTarget() => playerShotsOnTarget;

    /// <summary>
    /// Returns the last value stored, not a running share; after a reset it stays 0 until
    /// SetPlayerPossession is called.
    /// </summary>
    public int GetPossession() => playerPossession;

    public int GetOpponentShots() => opponentShots;

    public int GetOpponentShotsOnTarget() => opponentShotsOnTarget;

    public int GetSpecialPowerUsedAttack() => playerSpecialPowerUsedAttack;

    public int GetSpecialPowerUsedDefense() => playerSpecialPowerUsedDefense;

    public string GetGoldenGoal() => goldenGoal;

    public int GetChangeOfLead() => changeOfLead;

    public int GetChangeOfPossession() => changeOfPossession;
}
