using Framework.VelmWin;

namespace Game.Meta;

/// <summary>The native script of the start-up screen's background ("UI/Main", window "InitializationScreen", element Root.BG).</summary>
public static class UI_Main_InitializationScreen_Root_BG
{
    /// <summary>A tap on the start-up screen does nothing: start-up goes on by itself.</summary>
    public static void OnClick(VLWElement sender, VLWContainer window)
    {
    }
}
