/*
 * Joins two sources under one stadium number: the table's rows, matched on idCup, and the
 * profile's saved stadiums, matched on idStadium. Both searches return the first match or null.
 */
using Game.Data;
using VelmData;

namespace Game.Meta.Data;

/// <summary>The stadiums, one per city cup, indexed by <c>idCup</c>.</summary>
[GameDataManager(File = "Data/StadiumData.vld")]
public class StadiumDataManager : GameDataManager<StadiumData>
{
    public static StadiumDataManager? Instance => GameDataBroker.Instance.GetManager<StadiumDataManager>();

    public StadiumData? GetStadiumByIndex(int index)
    {
        foreach (var row in GetData() ?? [])
        {
            if (row.idCup == index)
            {
                return row;
            }
        }

        return null;
    }

    /// <summary>
    /// Leaves out unavailable rows, which GetStadiumByIndex still returns, so this count is no
    /// upper bound for idCup values.
    /// </summary>
    public int GetStadiumCount()
    {
        var count = 0;
        foreach (var row in GetData() ?? [])
        {
            if (row.isAvailable)
            {
                count++;
            }
        }

        return count;
    }

    /// <summary>
    /// Reads the profile rather than the table, so it is static; a missing profile or list gives
    /// null.
    /// </summary>
    public static StadiumSaveData? GetStadiumSaveData(int index)
    {
        foreach (var stadium in UserData.Instance?.stadiumSaveDatas ?? [])
        {
            if (stadium.idStadium == index)
            {
                return stadium;
            }
        }

        return null;
    }
}
