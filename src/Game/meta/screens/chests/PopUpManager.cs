/*
 * Builds the not-enough-coins and coin-reward pop-ups, and runs the open and close animation for
 * them or for another object with the same two children. OpenPopup and ClosePopup start AnimPopup
 * as a coroutine on the manager, not on the pop-up, which is switched off at the end of a close.
 * AnimPopup finds the children by name, so a pop-up should come from BuildPopup or use the same
 * names. A missing child only skips its part of the animation.
 */
using System.Collections;
using System.Numerics;
using Helm;

namespace Game.Meta;

/// <summary>
/// Opens and closes the game's pop-ups with one animation: each pop-up object has a child "BG" (a background that
/// fades) and a child "PopUp" (the panel, which scales in with an out-back ease and out with an in-back one).
/// </summary>
public sealed class PopUpManager : Behaviour
{
    public const string PanelChild = "PopUp";
    public const string BackgroundChild = "BG";

    public SceneObject? popUpCantBuy { get; set; }

    public SceneObject? popUpCoinsReward { get; set; }

    public Text? coinsRewardText { get; set; }

    /// <summary>A pop-up object over the whole screen: a dark "BG" and a "PopUp" panel of that size; gives the panel.</summary>
    internal static Image BuildPopup(string name, Transform parent, Vector2 size, out SceneObject popup)
    {
        var root = Ui.Stretch(name, parent);
        popup = root.sceneObject;
        var background = Ui.Cover(BackgroundChild, root.transform, Ui.Shade);
        // AnimPopup fades the dark ground through this group; without one it would appear and
        // vanish at once.
        Ui.Group(background.sceneObject);
        var panel = Ui.Panel(PanelChild, root.transform, Vector2.Zero, size, Ui.PanelColor);
        popup.SetActive(false);
        return panel;
    }

    internal static PopUpManager Build(Transform parent)
    {
        var root = Ui.Stretch("PopUpManager", parent);
        var manager = root.sceneObject.AddComponent<PopUpManager>();
        var cantBuy = BuildPopup("PopUpCantBuy", root.transform, new Vector2(520f, 260f), out var cantBuyObject);
        Ui.Label("Text", cantBuy.transform, new Vector2(0f, 40f), new Vector2(480f, 80f), "Not enough coins", 36);
        Ui.Button("Close", cantBuy.transform, new Vector2(0f, -70f), new Vector2(200f, 60f), Ui.Accent, "OK", onClick: () => manager.ClosePopup(cantBuyObject));
        manager.popUpCantBuy = cantBuyObject;
        var coins = BuildPopup("PopUpCoinsReward", root.transform, new Vector2(520f, 260f), out var coinsObject);
        manager.coinsRewardText = Ui.Label("CoinsReward", coins.transform, new Vector2(0f, 40f), new Vector2(480f, 80f), string.Empty, 48, Ui.Gold);
        Ui.Button("Close", coins.transform, new Vector2(0f, -70f), new Vector2(200f, 60f), Ui.Accent, "OK", onClick: () => manager.ClosePopup(coinsObject));
        manager.popUpCoinsReward = coinsObject;
        return manager;
    }

    public void OpenPopup(SceneObject popUp) => StartCoroutine(AnimPopup(popUp, true));

    public void ClosePopup(SceneObject popUp) => StartCoroutine(AnimPopup(popUp, false));

    public IEnumerator AnimPopup(SceneObject popUp, bool isOpening)
    {
        var panel = popUp.transform.Find(PanelChild);
        var background = popUp.transform.Find(BackgroundChild)?.sceneObject.GetComponent<CanvasGroup>();
        if (isOpening)
        {
            popUp.SetActive(true);
            if (panel is not null)
            {
                // A panel just built stands at full scale, so it is set to 0 first; otherwise the
                // first opening would have nothing to grow from.
                panel.localScale = Vector3.Zero;
                Tweens.Scale(panel, 1f, 0.5f).SetEase(Ease.OutBack);
            }

            if (background is not null)
            {
                background.alpha = 0f;
                Tweens.To(() => background.alpha, a => background.alpha = a, 1f, 0.4f);
            }

            // The coroutine ends a frame later while the 0.5 s and 0.4 s tweens run on by
            // themselves, so waiting for an opening does not wait for its animation.
            yield return null;
            yield break;
        }

        if (background is not null)
        {
            Tweens.To(() => background.alpha, a => background.alpha = a, 0f, 0.4f);
        }

        if (panel is not null)
        {
            Tweens.Scale(panel, 0f, 0.4f).SetEase(Ease.InBack);
        }

        // Both closing tweens last 0.4 s, so this wait must change with them: a shorter one would
        // switch the pop-up off in mid-animation.
        yield return new WaitForSeconds(0.4f);
        popUp.SetActive(false);
        yield return null;
    }

    /// <summary>
    /// Writes only the text, 250 as "+250"; crediting the coins and opening the pop-up are left to
    /// the caller.
    /// </summary>
    public void SetCoinsReward(int reward)
    {
        if (coinsRewardText is not null)
        {
            coinsRewardText.text = "+" + reward;
        }
    }
}
