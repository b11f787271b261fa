using Framework.UI;
using Framework.VelmWin;

namespace Game.Meta;

/// <summary>
/// The kick chest of the toolkit's main menu ("UI/MainMenu", window "MainWindow", element Root.KickChest): its
/// points out of 100 and their bar, yellow and openable when full; a tap on a full chest opens "OpeningWindow" and
/// empties the points.
/// </summary>
public static class UI_MainMenu_MainWindow_Root_KickChest
{
    public const int FullPoints = 100;
    public const string OpeningWindow = "OpeningWindow";
    public const string FullTexture = "GUI/Textures/RectangleYellow.png";
    public const string FillingTexture = "GUI/Textures/RectangleBlue.png";

    public static void OnInit(VLWElement sender, VLWContainer window)
    {
        var points = UserData.Instance?.kickPoints ?? 0;
        UIUtils.SetText(sender.FindChild("KickPointsNumber", true), "{0}/100", points);
        if (sender.FindChild("ProgressBar1", true) is VLWProgressBar bar)
        {
            bar.Value = points / (float)FullPoints;
        }

        var full = points == FullPoints;
        if (sender.FindChild("ProgressContainer", true) is { } progress)
        {
            progress.Visible = !full;
        }

        if (sender.FindChild("KickChestBG", true) is VLWImage background)
        {
            background.Uri = full ? FullTexture : FillingTexture;
        }
    }

    public static void OnClick(VLWElement sender, VLWContainer window)
    {
        if (UserData.Instance is { kickPoints: FullPoints } profile)
        {
            UIManager.Instance.OpenScreen(OpeningWindow);
            profile.kickPoints = 0;
        }
    }
}

/// <summary>The kick chest's points label: "points/100".</summary>
public static class UI_MainMenu_MainWindow_Root_KickChest_KickChestBG_ProgressContainer_KickPointsNumber
{
    public static void OnInit(VLWElement sender, VLWContainer window) =>
        UIUtils.SetText(sender, "{0}/100", UserData.Instance?.kickPoints ?? 0);
}

/// <summary>The free chest's lock: a tap on it is taken and does nothing.</summary>
public static class UI_MainMenu_MainWindow_Root_FreeChest_BlockChestTimer_BlockChestBG
{
    public static void OnClick(VLWElement sender, VLWContainer window)
    {
    }
}
