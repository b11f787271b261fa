/*
 * Joins the menu's two chest buttons to one shared reward pop-up. The button handlers first check
 * whether an opening is allowed, then have the pop-up load its rewards, and only then does
 * OpenPopUpChest fade it in. Taps on the pop-up go straight to its GoNextReward, and the pop-up
 * calls ClosePopUpChest through MenuManager when no reward is left. The play menu is hidden from
 * the opening until DisablePopUp, which runs once the fade-out is over.
 */
using System.Numerics;
using Game.Data;
using Helm;

namespace Game.Meta;

/// <summary>
/// The chest panel of the main menu: the kick-chest and free-chest buttons and the chest pop-up, which also opens
/// the trophy road's chests, coins and cards.
/// </summary>
public sealed class ChestPanel : Behaviour
{
    private readonly TweenCallback disablePopUp;

    public ChestPanel() => disablePopUp = DisablePopUp;

    public KickChestBehavior? kickChest { get; set; }

    public FreeChestBehavior? freeChest { get; set; }

    public PopUpOnChest? popUpOnChest { get; set; }

    internal static ChestPanel Build(Transform parent, Transform popupParent)
    {
        var root = Ui.Rect("ChestsPanel", parent, new Vector2(0f, -250f), new Vector2(520f, 160f));
        var panel = root.sceneObject.AddComponent<ChestPanel>();
        panel.freeChest = FreeChestBehavior.Build(root.transform, new Vector2(-130f, 0f), () => panel.ClickOnFreeChest(false));
        panel.kickChest = KickChestBehavior.Build(root.transform, new Vector2(130f, 0f), () => panel.ClickOnKickChest(false));
        // The lambda reads panel.popUpOnChest at each tap, not now: the property stays null until
        // this Build returns.
        panel.popUpOnChest = PopUpOnChest.Build(popupParent, () => panel.popUpOnChest!.GoNextReward());
        return panel;
    }

    public void InitChestPanel()
    {
        popUpOnChest?.sceneObject.SetActive(false);
        SetChests();
        freeChest?.InitFreeChest();
    }

    public void SetChests() => kickChest?.InitKickChestButton();

    public void AnimKickChest() => kickChest?.AnimKickChest();

    public void ClickOnKickChest(bool free)
    {
        if (UserData.Instance is not { } profile || popUpOnChest is null)
        {
            return;
        }

        // A free opening skips the stock check; otherwise an empty stock only opens the info
        // bubble and the pop-up stays shut.
        if (profile.kickChestsStock <= 0 && !free)
        {
            kickChest?.infosBubble?.OpenBubble();
            return;
        }

        GameEvents.OpenChest(ChestType.KICK);
        if (popUpOnChest.InitPopUpChest(ChestType.KICK, free))
        {
            OpenPopUpChest();
        }
    }

    public void ClickOnFreeChest(bool trophyRoad)
    {
        if (popUpOnChest is null)
        {
            return;
        }

        // Trophy-road chests leave the daily one alone: no block check, no event and no timer
        // restart.
        if (!trophyRoad)
        {
            if (freeChest?.panelBlock?.activeSelf == true)
            {
                freeChest.infosBubble?.OpenBubble();
                return;
            }

            GameEvents.OpenChest(ChestType.FREE);
            freeChest?.ResetTimer();
        }

        if (popUpOnChest.InitPopUpChest(ChestType.FREE, true))
        {
            OpenPopUpChest();
        }
    }

    public void ClickOnCoins(int rewardNumber)
    {
        popUpOnChest?.IniPopUpCoins(rewardNumber);
        OpenPopUpChest();
    }

    public void ClickOnStuffCards(int rewardNumber)
    {
        popUpOnChest?.InitPopUpRandomCard(true, rewardNumber);
        OpenPopUpChest();
    }

    public void ClickOnCharaCards(int rewardNumber)
    {
        popUpOnChest?.InitPopUpRandomCard(false, rewardNumber);
        OpenPopUpChest();
    }

    public void OpenPopUpChest()
    {
        if (popUpOnChest?.group is not { } group)
        {
            return;
        }

        MenuManager.Instance?.mainMenu?.playMenu?.SetActive(false);
        // Alpha goes to 0 before the object is switched on, so it does not appear at full strength
        // first. The kill below stops a fade-out still running on the group from pulling alpha the
        // other way.
        group.alpha = 0f;
        popUpOnChest.sceneObject.SetActive(true);
        Tweens.Kill(group);
        Tweens.To(() => group.alpha, a => group.alpha = a, 1f, 0.3f).SetTarget(group);
        Ui.Sound("ChestAnimationOpen");
    }

    public void ClosePopUpChest()
    {
        MenuManager.Instance?.mainMenu?.SetMainMenuTeam();
        SetChests();
        if (popUpOnChest?.group is { } group)
        {
            Tweens.Kill(group);
            Tweens.To(() => group.alpha, a => group.alpha = a, 0f, 0.3f).SetTarget(group);
        }

        // The delay equals the 0.3 s fade, so the object stays active until it has faded; change
        // both together.
        Tweens.DelayedCall(0.3f, disablePopUp);
    }

    public void DisablePopUp()
    {
        MenuManager.Instance?.mainMenu?.playMenu?.SetActive(true);
        popUpOnChest?.sceneObject.SetActive(false);
    }
}
