using Framework;
using Framework.UI;
using Framework.VelmWin;

namespace Game.Meta;

/// <summary>The coins of the toolkit's chest opening: shown at scale 0, they grow to full size a second after the window is shown.</summary>
public static class UI_ChestOpening_OpeningWindow_Root_Background_ContainerSoftCurrency
{
    public static void OnActivated(VLWElement sender, VLWContainer window)
    {
        UIUtils.SetScale(sender, 0f);
        ScriptUtils.CallDelayed(1f, sender, nameof(ScaleAnim));
    }

    public static void ScaleAnim(VLWElement sender) => UIAnimation.TweenScale(sender, 0f, 1f, 1f);
}
