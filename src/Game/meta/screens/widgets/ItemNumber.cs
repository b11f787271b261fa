/*
 * Builds a small panel with a number label and lets SetNumber switch the whole panel by the count.
 */
using Helm;

namespace Game.Meta;

/// <summary>A count badge, hidden at 0 or below.</summary>
public sealed class ItemNumber : Behaviour
{
    public Text? countText { get; set; }

    internal static ItemNumber Build(Transform parent, System.Numerics.Vector2 position)
    {
        var badge = Ui.Panel("ItemNumber", parent, position, new System.Numerics.Vector2(30f, 30f), Ui.Team2);
        var number = badge.sceneObject.AddComponent<ItemNumber>();
        number.countText = Ui.Label("Count", badge.transform, System.Numerics.Vector2.Zero, new System.Numerics.Vector2(30f, 30f), "0", 18);
        return number;
    }

    /// <summary>
    /// For 3 the badge shows "3"; for 0 or -1 it is hidden and the label keeps its previous text,
    /// unseen until the next positive count.
    /// </summary>
    public void SetNumber(int count)
    {
        sceneObject.SetActive(count > 0);
        if (count > 0 && countText is not null)
        {
            countText.text = count.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }
}
