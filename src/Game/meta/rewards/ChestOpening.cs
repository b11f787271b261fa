using Game.Data;
using Game.Meta.Data;
using Helm;

namespace Game.Meta;

/// <summary>
/// The contents of one opened chest, credited as they are shown: the coins when it opens, then each gear card,
/// then each character card, one per tap. Trophy-road rewards without a chest open the same way with exact
/// counts. Draws take integers in [min, max).
/// </summary>
public sealed class ChestOpening
{
    private readonly UserData profile;
    private readonly ChestData chest;
    private int step;

    private ChestOpening(UserData profile, ChestData chest)
    {
        this.profile = profile;
        this.chest = chest;
    }

    public int Coins { get; private set; }

    /// <summary>Cards still to show: gear first, then characters.</summary>
    public int CardsLeft => chest.rewardsObjectsNumber + chest.rewardsCharactersNumber - step;

    /// <summary>
    /// Opens a chest of the type: a kick chest that is not free leaves the stock; the coins are drawn and credited.
    /// Null when the table has no chest of that type.
    /// </summary>
    public static ChestOpening? Open(UserData profile, ChestType type, bool free)
    {
        if (ChestDataManager.Instance?.GetChestData(type) is not { } chest)
        {
            return null;
        }

        if (!free)
        {
            profile.kickChestsStock -= 1;
        }

        var opening = new ChestOpening(profile, chest) { Coins = Helm.Random.Range(chest.minRewardSoftCurrency, chest.maxRewardSoftCurrency) };
        profile.coins += opening.Coins;
        return opening;
    }

    /// <summary>A coin reward of the trophy road: exactly <paramref name="coins"/>, no cards.</summary>
    public static ChestOpening CoinReward(UserData profile, int coins)
    {
        profile.coins += coins;
        return new ChestOpening(profile, new ChestData()) { Coins = coins };
    }

    /// <summary>A card reward of the trophy road: one card reward of exactly <paramref name="count"/> cards.</summary>
    public static ChestOpening Cards(UserData profile, bool isStuff, int count) => new(profile, new ChestData
    {
        rewardsObjectsNumber = isStuff ? 1 : 0,
        rewardsCharactersNumber = isStuff ? 0 : 1,
        minRewardObjectOccurences = count,
        maxRewardObjectOccurences = count + 1,
        minRewarCharacterOccurences = count,
        maxRewardCharacterOccurences = count + 1,
    });

    /// <summary>The next card, drawn and credited; null when every card was shown.</summary>
    public Card? Next()
    {
        if (CardsLeft <= 0)
        {
            return null;
        }

        step++;
        if (step <= chest.rewardsObjectsNumber)
        {
            var type = (GearType)Helm.Random.Range(0, 4);
            if (GearManager.Instance?.GetRandomStuffAvailable(type) is not { } item)
            {
                return Next();
            }

            var isNew = item.level < 0;
            var count = Helm.Random.Range(chest.minRewardObjectOccurences, chest.maxRewardObjectOccurences);
            GearManager.Instance.AddNewStuff(item, count);
            var stored = GearManager.Instance.GetStoredStuff(item.type, item.id) ?? item;
            return new Card(stored.Data?.name ?? stored.id, count, isNew, stored, null);
        }

        if (CharacterDataManager.GetRandomCharacterTarget(true) is not { } character)
        {
            return Next();
        }

        var cards = Helm.Random.Range(chest.minRewarCharacterOccurences, chest.maxRewardCharacterOccurences);
        CharacterDataManager.AddNewCharacter(character, cards);
        return new Card(character.GetData()?.name, cards, false, null, character);
    }

    /// <summary>One card shown: its title, how many were won, whether the gear item was new, and what it went to.</summary>
    public sealed record Card(string? Title, int Count, bool IsNew, StuffSaveData? Stuff, CharacterSaveData? Character);
}
