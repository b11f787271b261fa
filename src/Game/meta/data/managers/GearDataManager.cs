/*
 * Answers gear lookups by walking the table's rows afresh on each call, keeping no index or cache.
 * Fetching a slot's row stops at the first match, while the item search and the count go on
 * through later rows of the same type.
 */
using Framework;
using Game.Data;
using VelmData;

namespace Game.Meta.Data;

/// <summary>The gear table: one row per slot type, each with its items.</summary>
[GameDataManager(File = "Data/GearData.vld")]
public class GearDataManager : GameDataManager<GearData>
{
    public static GearDataManager? Instance => GameDataBroker.Instance.GetManager<GearDataManager>();

    public GearData? GetGearData(GearType type)
    {
        foreach (var row in GetData() ?? [])
        {
            if (row.stuffType == type)
            {
                return row;
            }
        }

        // Reached only when no row has the type, which includes a null or empty table; the caller
        // still has to handle the null.
        Log.Error("Can't find type: " + type);
        return null;
    }

    /// <summary>The first item named <paramref name="id"/> in the rows of that type, in table order.</summary>
    public StuffData? GetSpecificStuff(GearType type, string? id)
    {
        foreach (var row in GetData() ?? [])
        {
            if (row.stuffType != type)
            {
                continue;
            }

            foreach (var item in row.stuffList ?? [])
            {
                if (item.name == id)
                {
                    return item;
                }
            }
        }

        return null;
    }

    /// <summary>
    /// Counts available items, not rows: a slot with five items, two of them unavailable, gives 3.
    /// </summary>
    public int GetTypeCount(GearType type)
    {
        var count = 0;
        foreach (var row in GetData() ?? [])
        {
            if (row.stuffType != type)
            {
                continue;
            }

            foreach (var item in row.stuffList ?? [])
            {
                if (item.isAvailable)
                {
                    count++;
                }
            }
        }

        return count;
    }
}
