namespace Game.Meta;

/// <summary>The earlier version's player record, as its save file held it.</summary>
public sealed class PlayerData
{
    public string teamName = UserData.NewTeamName;
    public int coins;
    public int cupPoints;
    public int cupUnlocked;
    public int cupSelected;
    public int tutoDone;
    public int tutoTackleDone;
    public int tutoUltDone;
    public int nbMatchDone;

    /// <summary>The characters.</summary>
    public List<PlayerSaveData> playerSaveData = [];

    /// <summary>The characters of the three team slots.</summary>
    public List<PlayerSaveData> playerInOurTeam = [];

    /// <summary>The first character record with that id; the first record when none matches.</summary>
    public PlayerSaveData? GetPlayerSaveData(int idPlayer)
    {
        foreach (var character in playerSaveData)
        {
            if (character.idPlayersObject == idPlayer)
            {
                return character;
            }
        }

        return playerSaveData.Count > 0 ? playerSaveData[0] : null;
    }
}

/// <summary>One character of the earlier version, its level on the earlier 1-50 scale.</summary>
public sealed class PlayerSaveData
{
    public int idPlayersObject;
    public int level = 1;
    public bool inTeam;
    public float currentSpeed;
    public float currentDefense;
    public float currentPass;
    public float currentShoot;
}
