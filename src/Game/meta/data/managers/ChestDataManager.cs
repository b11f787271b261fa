/*
 * Finds a chest's row by scanning the table in order on each call, so the first row of a type wins
 * and a null table yields null.
 */
using Game.Data;
using VelmData;

namespace Game.Meta.Data;

[GameDataManager(File = "Data/ChestData.vld")]
public class ChestDataManager : GameDataManager<ChestData>
{
    public static ChestDataManager? Instance => GameDataBroker.Instance.GetManager<ChestDataManager>();

    public ChestData? GetChestData(ChestType type)
    {
        foreach (var row in GetData() ?? [])
        {
            if (row.chestType == type)
            {
                return row;
            }
        }

        return null;
    }
}
