using System.Collections;
using Framework;
using Game.Data;
using Game.Match;
using Helm;

namespace Game.Meta;

/// <summary>
/// Developers' shortcuts while testing: all gear owned, full power gauges, more matches played, a changed time scale, a kick chest
/// ready, maximum levels, and a switch that stops the computer team. No game code calls them.
/// </summary>
public sealed class CheatManager : Behaviour
{
    public bool UnlockGears;
    public bool UnlockChest;

    /// <summary>While true, the computer team's field players are held at speed 0.</summary>
    public bool WantAIStopped;

    public bool UnlockUltims;
    public int numberOfMatch;
    public bool AddMatch;
    public float timeScale = 1f;
    public bool changeTimeScale;
    public bool setPlayerLevelMax;

    private const float UltimateGauge = 100f;

    static CheatManager() => FrameworkReset.Register(ResetStatics);

    public static CheatManager? Instance { get; private set; }

    public static void ResetStatics() => Instance = null;

    /// <summary>Every item not owned gets 999 cards, which makes it owned at level 0; owned items keep their cards.</summary>
    public static void UnlockAllGears()
    {
        if (!Application.isPlaying)
        {
            Log.Error("cant be used out play");
            return;
        }

        var gear = GearManager.Instance;
        if (gear is null)
        {
            return;
        }

        foreach (var type in Enum.GetValues<GearType>())
        {
            foreach (var item in gear.GetAllStuff(type))
            {
                if (item.level < 0)
                {
                    gear.AddNewStuff(item, 999);
                }
            }
        }
    }

    /// <summary>Every player of the human team gets a full power gauge (a goalkeeper has none).</summary>
    public static void UnlockAllUltims()
    {
        foreach (var player in InGame.Instance?.team1?.players ?? [])
        {
            player.SetUltValue(UltimateGauge);
        }
    }

    public void AddMatchValue()
    {
        if (UserData.Instance is { } profile)
        {
            profile.nbMatchDone += 5;
            numberOfMatch = profile.nbMatchDone;
        }
    }

    public void ChangeTimescale() => Time.timeScale = timeScale;

    public static void UnlockKickChest()
    {
        if (UserData.Instance is { } profile)
        {
            profile.kickPoints = 100;
            MenuManager.Instance?.mainMenu?.SetMainMenuTeam();
        }
    }

    /// <summary>Every character at the top level; the stats follow at the next start.</summary>
    public static void SetPlayerLevelMax()
    {
        foreach (var character in UserData.Instance?.playerSaveData ?? [])
        {
            character.level = (int)CharacterSaveData.MAX_LEVEL;
        }
    }

    protected override void Awake() => Instance = this;

    protected override void Start() => StartCoroutine(ShowMatchesOnceLoaded());

    private IEnumerator ShowMatchesOnceLoaded()
    {
        yield return Main.EnsureFrameworkIsLoaded(true);
        numberOfMatch = UserData.Instance?.nbMatchDone ?? 0;
    }
}
