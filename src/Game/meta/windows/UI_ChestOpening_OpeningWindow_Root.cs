using Framework;
using Framework.UI;
using Framework.VelmWin;
using Game.Data;
using Game.Match;
using Game.Meta.Data;

namespace Game.Meta;

/// <summary>
/// The native script of the toolkit's chest opening ("UI/ChestOpening", window "OpeningWindow", element Root): the
/// kick chest's coins are drawn and credited when the window initialises, each tap then shows and credits one gear
/// card, and the tap after the chest's last card goes back to "MainWindow".
/// </summary>
public static class UI_ChestOpening_OpeningWindow_Root
{
    public const string MainWindow = "MainWindow";
    public const int CardsForNextLevel = 10;

    private static ChestData? chest;
    private static VLWElement? softContainer;
    private static VLWElement? stuffContainer;
    private static int step;

    static UI_ChestOpening_OpeningWindow_Root() => FrameworkReset.Register(static () =>
    {
        chest = null;
        softContainer = null;
        stuffContainer = null;
        step = 0;
    });

    public static void OnInit(VLWElement sender, VLWContainer window)
    {
        chest = ChestDataManager.Instance?.GetChestData(ChestType.KICK);
        softContainer = window.FindChild("ContainerSoftCurrency", true);
        stuffContainer = window.FindChild("ContainerStuff", true);
        if (stuffContainer is not null)
        {
            UIUtils.SetScale(stuffContainer, 0f);
        }

        step = 0;
        if (chest is null)
        {
            Log.Error("The kick chest has no data: the opening shows no reward");
            return;
        }

        var coins = Helm.Random.Range(chest.minRewardSoftCurrency, chest.maxRewardSoftCurrency);
        UIUtils.SetText(window.FindChild("CoinsNumber", true), "{0}", coins);
        Credit(coins);
    }

    public static void OnClick(VLWElement sender, VLWContainer window)
    {
        step++;
        if (softContainer is not null)
        {
            UIUtils.SetScale(softContainer, 0f);
            softContainer.Visible = false;
        }

        if (stuffContainer is not null)
        {
            UIUtils.SetScale(stuffContainer, 0f);
        }

        if (chest is null || step > chest.rewardsObjectsNumber)
        {
            UIManager.Instance.OpenScreen(MainWindow);
            return;
        }

        if (DrawCard() is not { } item)
        {
            return;
        }

        var count = Helm.Random.Range(chest.minRewardObjectOccurences, chest.maxRewardObjectOccurences);
        GearManager.Instance?.AddNewStuff(item, count);
        UIUtils.SetText(window.FindChild("StuffTitle", true), item.Data?.name);
        if (window.FindChild("StuffImage", true) is VLWImage image)
        {
            image.Uri = item.Data?.iconPath;
        }

        UIUtils.SetText(window.FindChild("StuffNumberProgress", true), "{0}/10", item.numberCollected);
        UIUtils.SetText(window.FindChild("StuffNumber", true), "+{0}", count);
        if (window.FindChild("StuffProgressBar", true) is VLWProgressBar bar)
        {
            bar.Value = item.numberCollected / (float)CardsForNextLevel;
        }

        if (stuffContainer is not null)
        {
            TweenHelper.KillTween(stuffContainer);
            UIAnimation.TweenScale(stuffContainer, 0f, 1f, 1f);
        }
    }

    /// <summary>Coins go through the match controller when there is one, else straight to the profile, so none are lost.</summary>
    private static void Credit(int coins)
    {
        if (InGame.Instance is { } controller)
        {
            controller.GetCoins(coins);
        }
        else if (UserData.Instance is { } profile)
        {
            profile.coins += coins;
        }
    }

    /// <summary>A gear type drawn uniformly, then one of its items; none (logged) when the type's list is shorter than its count.</summary>
    private static StuffSaveData? DrawCard()
    {
        var type = ScriptUtils.PickRandom<GearType>();
        var index = Helm.Random.Range(0, GearDataManager.Instance?.GetTypeCount(type) ?? 0);
        var items = GearManager.Instance?.GetAllStuff(type);
        if (items is null || index >= items.Count)
        {
            Log.Error("No {0} card at index {1} to show in the chest opening", type, index);
            return null;
        }

        return items[index];
    }
}
