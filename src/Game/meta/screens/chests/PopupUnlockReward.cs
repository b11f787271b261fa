/*
 * Builds a closable pop-up and fills it for one trophy road reward. Build lays out the title,
 * description, icon and figure holder with empty texts; SetRewardPopup must then run to give them
 * content, and may run again for another reward. The icon and the figure holder share one spot, so
 * each reward case turns one of them on and the other off.
 */
using System.Numerics;
using Game.Data;
using Game.Meta.Data;
using Helm;

namespace Game.Meta;

/// <summary>The pop-up announcing a character or a stadium unlocked on the trophy road.</summary>
public sealed class PopupUnlockReward : Behaviour
{
    public Text? title { get; set; }

    public Text? description { get; set; }

    public Image? rewardIcon { get; set; }

    public Transform? charaParent { get; set; }

    internal static PopupUnlockReward Build(Transform parent, out SceneObject popup)
    {
        var panel = PopUpManager.BuildPopup("PopUpUnlockReward", parent, new Vector2(640f, 420f), out popup);
        var reward = popup.AddComponent<PopupUnlockReward>();
        reward.title = Ui.Label("Title", panel.transform, new Vector2(0f, 160f), new Vector2(600f, 60f), string.Empty, 34);
        reward.rewardIcon = Ui.Panel("RewardIcon", panel.transform, new Vector2(0f, 30f), new Vector2(160f, 160f), Ui.Tile);
        reward.charaParent = Ui.Rect("CharaParent", panel.transform, new Vector2(0f, 30f), new Vector2(160f, 160f)).transform;
        reward.description = Ui.Label("Description", panel.transform, new Vector2(0f, -100f), new Vector2(600f, 80f), string.Empty, 24);
        // A lambda cannot capture an out parameter, so the close handler captures this local copy
        // of the reference.
        var popupObject = popup;
        Ui.Button("Close", panel.transform, new Vector2(0f, -170f), new Vector2(200f, 56f), Ui.Accent, "OK", onClick: () => MenuManager.Instance?.popUpManager?.ClosePopup(popupObject));
        return reward;
    }

    /// <summary>
    /// A reward type other than CHARACTER or STADIUM matches no case and leaves the pop-up with its
    /// earlier content.
    /// </summary>
    public void SetRewardPopup(TrophyRoadData data)
    {
        switch (data.rewardType)
        {
            case RewardType.CHARACTER:
                rewardIcon?.sceneObject.SetActive(false);
                charaParent?.sceneObject.SetActive(true);
                // If the profile or the saved character is missing, the chain gives null and the
                // name adds nothing to the texts, instead of throwing.
                var character = UserData.Instance?.GetCharacterSaveData(data.idReward)?.GetData();
                var name = character?.name;
                Ui.SetText(title, "<color=orange>" + name + "</color> unlocked");
                Ui.SetText(description, "You can now choose to play with <color=orange>" + name + "</color> in your team.");
                if (charaParent is not null)
                {
                    // The previous figure is removed first, or figures of successive rewards would
                    // pile up in the same holder.
                    Ui.DestroyChildren(charaParent);
                    MenuFigure.Create(character, charaParent, Vector3.Zero, Vector3.One, Vector3.Zero, Ui.Team1);
                }

                break;
            case RewardType.STADIUM:
                rewardIcon?.sceneObject.SetActive(true);
                charaParent?.sceneObject.SetActive(false);
                var stadium = StadiumDataManager.Instance?.GetStadiumByIndex(data.idReward);
                Ui.SetText(title, "<color=orange>" + stadium?.cupName + "</color> Stadium unlocked");
                Ui.SetText(description, "You can now choose to play in <color=orange>" + stadium?.cupName + "</color> Stadium and get new rewards.");
                if (rewardIcon is not null)
                {
                    rewardIcon.sprite = Ui.Sprite(stadium?.iconImagePath);
                }

                break;
        }
    }
}
