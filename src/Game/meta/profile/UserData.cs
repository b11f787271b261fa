/*
 * Keeps the player's progress as named properties of a save object and brings it in line with the
 * character, trophy-road and stadium tables. Start-up and a data change both enter through
 * Reconcile, which repairs an existing character list or, when there is none, starts a profile
 * from the earlier save or from fixed starting values. Trophy-road sections, stadiums and the cup
 * maximum follow, and roles come last because they depend on both the character list and the team
 * ids. Match rewards, chests and upgrades change the same properties directly, so the payout and
 * price rules are kept by that code.
 */
using Framework;
using Framework.SaveManagement;
using Game.Meta.Data;

namespace Game.Meta;

/// <summary>
/// The player's saved profile: currencies, stocks, cup points, tutorial progress, match counters, every character's
/// state, the three team slots, the trophy-road sections, the stadiums and the two refill timers. A game logic:
/// at start-up it brings its lists in line with the data tables, or writes a new player's starting values.
/// </summary>
[Storage(Name = "UserData", File = "UserData.dat", SaveFrequency = SaveFrequency.Seconds, Frequency = 0.8f)]
public sealed partial class UserData : SaveObject, IGameLogic
{
    /// <summary>
    /// Reminder texts come in threes: an identifier, then the title and body under the same name
    /// with a suffix.
    /// </summary>
    public const string NotifReconnect2H = "reconnect2h";
    public const string NotifReconnect2H_Title = "Ready to play?";
    public const string NotifReconnect2H_Body = "Your opponent is waiting for you";
    public const string NotifReconnect1d = "reconnect1d";
    public const string NotifReconnect1d_Title = "New Day, New Match!";
    public const string NotifReconnect1d_Body = "Put on your shoes and come play!";
    public const string NotifReconnect2d = "reconnect2d";
    public const string NotifReconnect2d_Title = "New Day, New Match!";
    public const string NotifReconnect2d_Body = "Put on your shoes and come play!";
    public const string NotifReconnect3d = "reconnect3d";
    public const string NotifReconnect3d_Title = "New Day, New Match!";
    public const string NotifReconnect3d_Body = "Put on your shoes and come play!";
    public const string NotifFreeChestAvailable = "freeChestAvailable";
    public const string NotifFreeChestAvailable_Title = "Your free chest is available!";
    public const string NotifFreeChestAvailable_Body = "Open your chest to get lots of amazing rewards!";

    public const string NewTeamName = "New team";
    /// <summary>
    /// A profile started from nothing receives this full stock, and match payouts then draw it
    /// down.
    /// </summary>
    public const int KickPointsStockMax = 200;

    /// <summary>The roles of the three team slots, in slot order.</summary>
    public static readonly PlayerType[] SlotRoles = [PlayerType.ATTACKER, PlayerType.MIDDLER, PlayerType.DEFENSER];

    /// <summary>
    /// Looked up on each access and null while the provider has no such logic, so callers must
    /// allow for null.
    /// </summary>
    public static UserData? Instance => GameLogicProvider.Instance.GetLogic<UserData>();

    /// <summary>How many properties the profile declares: its store keeps room for all of them, set or not yet.</summary>
    private static readonly int DeclaredProperties = typeof(UserData).GetProperties(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.DeclaredOnly).Length;

    /// <summary>
    /// Each property is stored under its own name through nameof, so renaming one also changes the
    /// key its value is read by.
    /// </summary>
    public string? teamName { get => GetProperty<string>(nameof(teamName)); set => SetProperty(nameof(teamName), value); }

    public int coins { get => GetProperty<int>(nameof(coins)); set => SetProperty(nameof(coins), value); }

    public int cupPoints { get => GetProperty<int>(nameof(cupPoints)); set => SetProperty(nameof(cupPoints), value); }

    /// <summary>
    /// Raised by a match payout when cup points pass it, and by Reconcile when it lies below the
    /// current points.
    /// </summary>
    public int maxCupPoints { get => GetProperty<int>(nameof(maxCupPoints)); set => SetProperty(nameof(maxCupPoints), value); }

    /// <summary>
    /// Progress towards the next kick chest. A payout that brings it to 100 or more adds one chest
    /// and takes 100 off: 95 plus 24 gives 119, so one chest and 19 points remain.
    /// </summary>
    public int kickPoints { get => GetProperty<int>(nameof(kickPoints)); set => SetProperty(nameof(kickPoints), value); }

    /// <summary>
    /// Caps what a match can pay: a loss is worth 10 kick points, but with 6 left in stock it pays
    /// 6.
    /// </summary>
    public int kickPointsStock { get => GetProperty<int>(nameof(kickPointsStock)); set => SetProperty(nameof(kickPointsStock), value); }

    /// <summary>
    /// Grows by one for each hundred kick points and falls by one when a chest that is not free is
    /// opened.
    /// </summary>
    public int kickChestsStock { get => GetProperty<int>(nameof(kickChestsStock)); set => SetProperty(nameof(kickChestsStock), value); }

    public int cupUnlocked { get => GetProperty<int>(nameof(cupUnlocked)); set => SetProperty(nameof(cupUnlocked), value); }

    /// <summary>
    /// A stadium index that also scales kick points: 5 for each step on a win, 2 on a draw.
    /// Reconciling moves it up to the highest unlocked stadium.
    /// </summary>
    public int cupSelected { get => GetProperty<int>(nameof(cupSelected)); set => SetProperty(nameof(cupSelected), value); }

    /// <summary>
    /// While this is 2, a match payout adds one to tutoDone.
    /// </summary>
    public int tutoMatchs { get => GetProperty<int>(nameof(tutoMatchs)); set => SetProperty(nameof(tutoMatchs), value); }

    public int tutoDone { get => GetProperty<int>(nameof(tutoDone)); set => SetProperty(nameof(tutoDone), value); }

    public int tutoTackleDone { get => GetProperty<int>(nameof(tutoTackleDone)); set => SetProperty(nameof(tutoTackleDone), value); }

    public int tutoUltDone { get => GetProperty<int>(nameof(tutoUltDone)); set => SetProperty(nameof(tutoUltDone), value); }

    public int nbMatchDone { get => GetProperty<int>(nameof(nbMatchDone)); set => SetProperty(nameof(nbMatchDone), value); }

    public int victorySerie { get => GetProperty<int>(nameof(victorySerie)); set => SetProperty(nameof(victorySerie), value); }

    public int defeatSerie { get => GetProperty<int>(nameof(defeatSerie)); set => SetProperty(nameof(defeatSerie), value); }

    public ObservableList<CharacterSaveData>? playerSaveData { get => GetProperty<ObservableList<CharacterSaveData>>(nameof(playerSaveData)); set => SetProperty(nameof(playerSaveData), value); }

    /// <summary>
    /// Holds character ids, not list positions, in slot order; the place of an id here decides the
    /// role its character plays.
    /// </summary>
    public ObservableList<int>? playerInOurTeamIndex { get => GetProperty<ObservableList<int>>(nameof(playerInOurTeamIndex)); set => SetProperty(nameof(playerInOurTeamIndex), value); }

    public ObservableList<TrophyRoadSaveData>? trophyRoadSaveDatas { get => GetProperty<ObservableList<TrophyRoadSaveData>>(nameof(trophyRoadSaveDatas)); set => SetProperty(nameof(trophyRoadSaveDatas), value); }

    public ObservableList<StadiumSaveData>? stadiumSaveDatas { get => GetProperty<ObservableList<StadiumSaveData>>(nameof(stadiumSaveDatas)); set => SetProperty(nameof(stadiumSaveDatas), value); }

    public GameTimer? freeChestGameTimer { get => GetProperty<GameTimer>(nameof(freeChestGameTimer)); set => SetProperty(nameof(freeChestGameTimer), value); }

    public GameTimer? kickTokensGameTimer { get => GetProperty<GameTimer>(nameof(kickTokensGameTimer)); set => SetProperty(nameof(kickTokensGameTimer), value); }

    /// <summary>
    /// Compares the argument with each character's id, not with its place in the list. Gives null
    /// for an unknown id or a missing list, where GetPlayerSaveData falls back to the first
    /// character.
    /// </summary>
    public CharacterSaveData? GetCharacterSaveData(int index)
    {
        foreach (var character in playerSaveData ?? [])
        {
            if (character.idPlayersObject == index)
            {
                return character;
            }
        }

        return null;
    }

    /// <summary>The character with that id; the first one when no character carries it.</summary>
    public CharacterSaveData? GetPlayerSaveData(int idPlayer) =>
        GetCharacterSaveData(idPlayer) ?? (playerSaveData is { Count: > 0 } list ? list[0] : null);

    /// <summary>
    /// Searches by section id, not by position, and gives null when no section carries it.
    /// </summary>
    public TrophyRoadSaveData? GetTrophyRoadSaveData(int index)
    {
        foreach (var section in trophyRoadSaveDatas ?? [])
        {
            if (section.idSection == index)
            {
                return section;
            }
        }

        return null;
    }

    void IGameLogic.Initialize() => Reconcile();

    /// <summary>Game data replaced during the run: the lists are brought in line with the new tables again.</summary>
    public void OnDataUpdated() => Reconcile();

    /// <summary>Raises the highest unlocked cup to a newly unlocked stadium's index; it never falls.</summary>
    public void RaiseCupUnlocked(int stadiumIndex)
    {
        if (stadiumIndex > cupUnlocked)
        {
            cupUnlocked = stadiumIndex;
        }
    }

    /// <summary>
    /// Both branches leave a character list in place, which the later steps rely on. It runs again
    /// whenever the tables change, so each step must accept values that an earlier run has already
    /// adjusted.
    /// </summary>
    private void Reconcile()
    {
        ReserveProperties(DeclaredProperties);
        var characters = CharacterDataManager.Instance?.GetCharacterCount(false) ?? 0;
        // An empty list counts as no profile, just as a null one does.
        if (playerSaveData is { Count: > 0 })
        {
            ReconcileCharacters(characters);
        }
        else
        {
            StartNewProfile(characters);
        }

        ReconcileTrophyRoad();
        // Must come after the profile branch, since that may write cupSelected and cupUnlocked,
        // which this step then raises.
        ReconcileStadiums();
        // Migration copies cup points without a maximum, so a player arriving with 340 points gets
        // a maximum of 340 here.
        if (maxCupPoints < cupPoints)
        {
            maxCupPoints = cupPoints;
        }

        foreach (var character in playerSaveData!)
        {
            character.Initialize();
        }

        AssignRoles();
    }

    private void ReconcileCharacters(int count)
    {
        var list = playerSaveData!;
        // Two finished matches count as a completed tutorial. Setting tutoMatchs to 3 also keeps
        // the payout's test for 2 from advancing tutoDone further.
        if (nbMatchDone >= 2)
        {
            tutoDone = 1;
            tutoTackleDone = 1;
            tutoUltDone = 1;
            tutoMatchs = 3;
        }

        // Entries beyond the table are dropped one by one; those that still match their row keep their progress.
        while (list.Count > count)
        {
            // Taking from the end leaves the positions of the remaining entries unchanged, which
            // the id check below depends on.
            list.RemoveAt(list.Count - 1);
        }

        for (var i = 0; i < count; i++)
        {
            // An entry stays only if its id equals its position and its table row exists. With ids
            // 0, 1, 5 and four rows, 0 and 1 stay, position 2 gets a new character 2, and
            // character 3 is appended.
            if (i < list.Count && list[i].idPlayersObject == i && list[i].GetPlayers() is not null)
            {
                continue;
            }

            var fresh = NewCharacter(i);
            if (i < list.Count)
            {
                list[i] = fresh;
            }
            else
            {
                // Earlier passes have filled each lower position, so the new entry lands exactly
                // at position i.
                list.Add(fresh);
            }
        }

        // The team ids take precedence over the inTeam flags when both exist. This runs after the
        // replacements above, so a renewed character in the team gets its flag back. Flags are
        // only set here, not cleared.
        if (playerInOurTeamIndex is { } team)
        {
            foreach (var id in team)
            {
                if (GetCharacterSaveData(id) is { } member)
                {
                    member.inTeam = true;
                }
            }
        }
        else
        {
            // Without a saved team, the flags supply it. Ids are gathered in list order, so that
            // order also decides the slots.
            var ids = new ObservableList<int>();
            foreach (var character in list)
            {
                if (character.inTeam)
                {
                    ids.Add(character.idPlayersObject);
                }
            }

            playerInOurTeamIndex = ids;
        }
    }

    private void StartNewProfile(int count)
    {
        // Both lists must exist before Migrate runs, because it adds to them without a null check.
        playerSaveData = [];
        playerInOurTeamIndex = [];
        var legacy = new LocalSaveData();
        legacy.load();
        // Null when the earlier file is absent or could not be read; the starting values below
        // then apply.
        if (legacy.playerData is { } earlier)
        {
            Migrate(earlier);
            return;
        }

        teamName = NewTeamName;
        coins = 0;
        cupPoints = 0;
        maxCupPoints = 0;
        cupUnlocked = 0;
        cupSelected = 0;
        tutoDone = 0;
        tutoTackleDone = 0;
        tutoUltDone = 0;
        nbMatchDone = 0;
        kickPointsStock = KickPointsStockMax;
        kickChestsStock = 0;
        // Ids are added in ascending order so that each matches its position, as
        // ReconcileCharacters requires.
        for (var i = 0; i < count; i++)
        {
            playerSaveData.Add(NewCharacter(i));
        }

        // Ids in slot order attacker, midfielder, defender. Positions 1, 2 and 0 already carry
        // those roles by the remainder rule in AssignRoles, so the starting team plays its natural
        // roles.
        playerInOurTeamIndex = [1, 2, 0];
    }

    /// <summary>
    /// Copies the earlier player's values and characters; nothing else is written, so the kick-token stock starts
    /// empty until the refill adds to it. The levels are rescaled when the characters are initialised.
    /// </summary>
    private void Migrate(PlayerData earlier)
    {
        teamName = earlier.teamName;
        coins = earlier.coins;
        cupPoints = earlier.cupPoints;
        cupUnlocked = earlier.cupUnlocked;
        cupSelected = earlier.cupSelected;
        tutoDone = earlier.tutoDone;
        tutoTackleDone = earlier.tutoTackleDone;
        tutoUltDone = earlier.tutoUltDone;
        nbMatchDone = earlier.nbMatchDone;
        foreach (var record in earlier.playerSaveData)
        {
            // The earlier record has no card counts or worn gear, so those fields keep the
            // defaults of a new object.
            playerSaveData!.Add(new CharacterSaveData
            {
                idPlayersObject = record.idPlayersObject,
                level = record.level,
                inTeam = record.inTeam,
                currentSpeed = record.currentSpeed,
                currentDefense = record.currentDefense,
                currentPass = record.currentPass,
                currentShoot = record.currentShoot,
            });
        }

        // Only the ids are carried over, in slot order; the character values come from the main
        // list copied above.
        foreach (var record in earlier.playerInOurTeam)
        {
            playerInOurTeamIndex!.Add(record.idPlayersObject);
        }
    }

    /// <summary>
    /// Gives a character at level 1, the level whose upgrade price and card cost are entry 0 of the
    /// cost tables.
    /// </summary>
    private static CharacterSaveData NewCharacter(int id)
    {
        var character = new CharacterSaveData();
        character.InitData(id);
        character.level = 1;
        character.InitData(id, 1);
        return character;
    }

    /// <summary>
    /// Roles are kept with the team: a character in a team slot plays that slot's role, any other the role of its
    /// position in the list (0 defender, 1 attacker, 2 midfielder, repeating), so a restored profile fields the
    /// roles its team slots show.
    /// </summary>
    private void AssignRoles()
    {
        var list = playerSaveData!;
        for (var p = 0; p < list.Count; p++)
        {
            list[p].playerType = (p % 3) switch
            {
                0 => PlayerType.DEFENSER,
                1 => PlayerType.ATTACKER,
                _ => PlayerType.MIDDLER,
            };
        }

        // Slot roles are written after the positional ones so that they win. Character 3 is a
        // defender by position (3 % 3 = 0) but becomes an attacker in slot 0. Ids past the third
        // slot are ignored, and an id without a character is skipped.
        var team = playerInOurTeamIndex;
        for (var slot = 0; team is not null && slot < team.Count && slot < SlotRoles.Length; slot++)
        {
            if (GetCharacterSaveData(team[slot]) is { } member)
            {
                member.playerType = SlotRoles[slot];
            }
        }
    }

    /// <summary>One section per row; a section that was collected stays collected, matched by its id.</summary>
    private void ReconcileTrophyRoad()
    {
        var rows = TrophyRoadDataManager.Instance?.GetData() ?? [];
        var existing = trophyRoadSaveDatas;
        // Only the number of sections is compared: equal counts leave the saved list as it is, ids
        // included.
        if (existing is { Count: > 0 } && existing.Count == rows.Count)
        {
            return;
        }

        var rebuilt = new ObservableList<TrophyRoadSaveData>();
        foreach (var row in rows)
        {
            var collected = false;
            foreach (var old in existing ?? [])
            {
                if (old.idSection == row.idSection && old.collected)
                {
                    collected = true;
                    break;
                }
            }

            // Sections follow the table's order, and saved ones without a row are left out. If
            // section 1 of three was collected and the table now has five rows, five entries
            // result with only section 1 collected.
            rebuilt.Add(new TrophyRoadSaveData { idSection = row.idSection, collected = collected });
        }

        trophyRoadSaveDatas = rebuilt;
    }

    private void ReconcileStadiums()
    {
        var manager = StadiumDataManager.Instance;
        // A missing manager gives 0, so the loops that use it do not run.
        var count = manager?.GetStadiumCount() ?? 0;
        if (stadiumSaveDatas is not { Count: > 0 })
        {
            var fresh = new ObservableList<StadiumSaveData>();
            for (var i = 0; i < count; i++)
            {
                // Only the first stadium starts unlocked. The id is the cup id from the table, or
                // the index when no row is found there.
                fresh.Add(new StadiumSaveData { idStadium = manager!.GetStadiumByIndex(i)?.idCup ?? i, unlocked = i == 0 });
            }

            stadiumSaveDatas = fresh;
        }
        else
        {
            // Starts after the last saved entry, so existing unlocks are untouched: with three
            // saved and five rows, indexes 3 and 4 are added.
            for (var i = stadiumSaveDatas.Count; i < count; i++)
            {
                stadiumSaveDatas.Add(new StadiumSaveData { idStadium = manager!.GetStadiumByIndex(i)?.idCup ?? i });
            }
        }

        var stadiums = stadiumSaveDatas;
        // Searches downwards so the first hit is the highest unlocked stadium, and stops there.
        // The smaller count keeps the index inside both table and list. With 0 to 2 unlocked and
        // cup 0 selected, both the selected and the unlocked cup become 2; higher values are kept.
        for (var i = Math.Min(count, stadiums.Count) - 1; i >= 0; i--)
        {
            if (stadiums[i].unlocked)
            {
                if (i > cupSelected)
                {
                    cupSelected = i;
                }

                RaiseCupUnlocked(i);
                break;
            }
        }
    }
}
