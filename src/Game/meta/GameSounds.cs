namespace Game.Meta;

/// <summary>
/// Every sound id the game and the window toolkit play, and the clips of the two music tracks. The content build
/// fails when the sound bank lacks one of them.
/// </summary>
public static class GameSounds
{
    public static readonly string[] Ids =
    [
        "UI_FlipCardOneShot", "UI_GenStartHover", "UI_GenSelect", "UI_GenPointIncrementationUp",
        "GetChest", "JingleWinEndPanel", "JingleLoseEndPanel", "GetTrophy", "HeroLevelUP", "StuffLevelUP",
        "ChestAnimationOpen", "GetCoin", "GetReward", "IncrementScore",
        "Pass", "Shoot", "Sliding", "Tackle", "ImpactMen", "ImpactWomen", "Super", "Whistle", "Goal",
    ];

    /// <summary>The music tracks, as clip names: the match's and the menu's.</summary>
    public const string IngameMusic = "IngameMusic";
    public const string MainmenuMusic = "MainmenuMusic";

    public static readonly string[] Musics = [IngameMusic, MainmenuMusic];
}
