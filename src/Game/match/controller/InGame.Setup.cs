/*
 * Builds both teams and the stage for a match and leads into the first kick-off. StartMatch is the
 * centre: it clears the last match, spawns the player's team from the profile, draws opponents
 * around the best level found there, then places the stadium. During the tutorial it goes straight
 * on to ResetGame; otherwise it waits in ANIMATION_START_MATCH while the camera's events call the
 * two entrance methods, and SetMatch then places the teams and calls ResetGame. ResetGame hands
 * over to the per-frame Update by setting PREPARE_TO_KICK_OFF. The profile's tutoDone and
 * tutoMatchs decide which steps a lesson leaves out.
 */
using Framework;
using Game.Data;
using Game.Meta;
using Game.Meta.Data;
using Helm;

namespace Game.Match;

/// <summary>
/// The set-up of a match: both teams built from the profile and a generated opponent, the kits coloured, the
/// stadium placed, the entrance walk and the placing of both teams for the first kick-off.
/// </summary>
public sealed partial class InGame
{
    public const string Team1Colour = "044AFF";
    public const string Team2Colour = "AB0700";
    /// <summary>
    /// The second and third colours of the default kit are the same for both sides; only the first
    /// colour tells the teams apart.
    /// </summary>
    public const string KitSecondColour = "183684";
    public const string KitThirdColour = "D5CFD6";
    public const string ShirtMask = "Texture/Bodies/Male/Male_A_tshirt_mask_01";
    public const string ShortMask = "Texture/Bodies/Male/Male_A_short_mask_01";
    public const string GlovesMask = "Texture/Bodies/Male/Male_A_gloves_mask_01";
    public const string ShoesMask = "Texture/Bodies/Male/Male_A_shoes_mask_01";
    public const string LegsMask = "Texture/Bodies/Male/Male_A_legs_mask_01";

    /// <summary>
    /// Kept for the life of this controller, so a later match finds the pools already filled.
    /// </summary>
    private bool effectsPrewarmed;

    /// <summary>The opponent's level range after the player's best level <paramref name="best"/> and streaks: [min, max).</summary>
    public static (int Min, int Max) OpponentLevelRange(float best, int victorySerie, int defeatSerie)
    {
        // The casts cut towards zero. For a best level of 10, lo is 6, hi is 14 and step is 2: two
        // wins in a row give [10, 14), two defeats give [6, 10). Wins raise the lower bound and
        // defeats lower the upper one, and the Min and Max calls keep each bound from passing the
        // other end of the range.
        var lo = (int)((0.8f * best) - 2f);
        var hi = (int)((1.2f * best) + 2f);
        var step = (int)(0.25f * (hi - lo));
        return (Math.Min(lo + (victorySerie * step), hi), Math.Max(hi - (step * defeatSerie), lo));
    }

    /// <summary>The entrance spot of the player at <paramref name="index"/>: x 0, -1.1, 1.1; z 8, 10, 10 for team 1 (negated for team 2).</summary>
    public static Vector3 EntrancePosition(int index, bool teamTwo)
    {
        // The integer division pairs the indexes into rows: 0 stands alone in front, 1 and 2 share
        // the next row, and 3 and 4 would stand at x -2.2 and 2.2, z 12. Only z is negated for
        // team 2, so x is the same for both sides.
        var f = (index + 1) / 2;
        var x = 1.1f * f * (index % 2 == 0 ? 1f : -1f);
        var z = (2f * f) + 8f;
        return new Vector3(x, 0f, teamTwo ? -z : z);
    }

    /// <summary>The Play control: pulses, music off, then the pre-match wait that ends in <see cref="StartMatch"/>.</summary>
    public void LoadMatch()
    {
        FeedbackManager.Instance?.MultipleHaptic(5);
        Screens.PlayMusic(BGMController.AudioState.None);
        Screens.StartMatchmaking();
    }

    /// <summary>A tutorial match: the rewards of the current stadium are recorded, then the match starts.</summary>
    public void LoadTutoMatch()
    {
        var stadium = StadiumDataManager.Instance?.GetStadiumByIndex(Profile?.cupUnlocked ?? 0);
        // Without a stadium row the three reward figures keep the values they had before.
        if (stadium is not null)
        {
            coinsEarned = stadium.coinsReward;
            cupPointsEarned = stadium.cupReward;
            cupPointsLost = stadium.cupLost;
        }

        StartMatch();
    }

    /// <summary>
    /// Fills the effects' pools, once: the search screen asks for it while it still covers the pitch, so the frame that
    /// starts the match does not build them in view; a match started without the search (a lesson) fills them itself.
    /// They wait for the first match rather than coming with the scene: the menus, which the scene opens on, show none.
    /// </summary>
    public void PrepareMatch()
    {
        // StartMatch calls this too, so the flag makes the second call of a searched match do
        // nothing. It is set only after the pools are filled.
        if (!effectsPrewarmed)
        {
            PowerEffects.Prewarm();
            effectsPrewarmed = true;
        }
    }

    /// <summary>Builds the match: the player's team, the generated opponent, the stadium; then the entrance or, in the tutorial, the kick-off.</summary>
    public void StartMatch()
    {
        var profile = Profile;
        // Nothing has been changed yet at this point, so a refused start leaves the running state
        // alone. The build methods below rely on this check when they use team1 and team2 without
        // testing them.
        if (profile is null || team1 is null || team2 is null)
        {
            Log.Error("A match cannot start without the profile and both teams");
            return;
        }

        PrepareMatch();
        // Each match reports its own figures: counters, possession and each goal's lead memory start afresh.
        statsManager?.ResetStats();
        Clock.ResetPossession();
        ResetGoalsLeadMemory();
        // Together with the increment further down, this makes every lesson count as match 1 until
        // the tutorial is done.
        if (profile.tutoDone == 0)
        {
            profile.nbMatchDone = 0;
        }

        // The first two lessons (tutoMatchs 0 and 1) are played without the power button.
        if (profile.tutoMatchs <= 1)
        {
            powerPanel?.HidePowerButton();
        }

        if (ball is not null && center is not null)
        {
            ball.transform.position = center.position;
        }

        // Counted before the report, so the first match is reported as number 1. The stadium index
        // is one below cupUnlocked, held at 0 when no cup is unlocked.
        profile.nbMatchDone++;
        GameEvents.StartMatch(StadiumName(Math.Max(0, profile.cupUnlocked - 1)), profile.nbMatchDone);
        // Must come before the new players are spawned: it takes the last match's players off the
        // team transforms at once, so the lists rebuilt below hold only the new ones.
        ResetTeams();
        // The player's team is built first because its best level sets the range the opponents are
        // drawn from.
        var sums = BuildPlayerTeam(profile, out var best);
        // The divisor is always the three slots, so a slot that could not be fielded lowers the
        // averages shown.
        Screens.SetPreMatchStats(true, sums.speed / 3f, sums.shoot / 3f, sums.defense / 3f, sums.pass / 3f);
        var opponentSums = new StatsAdded();
        // The first lesson has no opponents, and their sums then stay at zero.
        if (profile.tutoMatchs != 0)
        {
            opponentSums = BuildOpponentTeam(profile, best);
        }

        // After the tutorial the keeper is hidden only until the entrance walk shows him. In the
        // first lesson he is hidden because that lesson has no opposing team.
        if (team2.goalKeeper is { } keeper2 && (profile.tutoDone > 0 || profile.tutoMatchs == 0))
        {
            keeper2.sceneObject.SetActive(false);
        }

        Screens.SetPreMatchStats(false, opponentSums.speed / 3f, opponentSums.shoot / 3f, opponentSums.defense / 3f, opponentSums.pass / 3f);
        // The lists are rebuilt after all spawning and before the kick-off takers are picked,
        // since both picks below read them.
        team1.ClearPlayers();
        team1.SetTeamPlayers();
        team2.ClearPlayers();
        team2.SetTeamPlayers();
        passer = LastOfType(team1, PlayerType.ATTACKER);
        // From the second lesson on, the first listed opponent takes the kick-off, whatever his
        // type; otherwise it is the last attacker, or nobody if there is none.
        passer_oponent = profile.tutoMatchs > 0 && team2.players.Count > 0 ? team2.players[0] : LastOfType(team2, PlayerType.ATTACKER);
        if (profile.tutoDone == 0)
        {
            Screens.SetTeamNames();
        }

        PlaceStadium(profile.cupSelected);
        // A lesson has no entrance walk, so its kick-off is prepared at once.
        if (profile.tutoDone < 1)
        {
            ResetGame();
        }
        else
        {
            // Update has no case for this state, so the match stands still until SetMatch calls
            // ResetGame.
            state = InGameState.ANIMATION_START_MATCH;
            Screens.ZoomStadium(this);
        }

        Screens.ResetGoalPanel();
        Screens.PlayMusic(BGMController.AudioState.InGame);
    }

    /// <summary>The start of every match and lesson: scores cleared, the clock set, gauges emptied, kick-off prepared.</summary>
    public void ResetGame()
    {
        var tutoMatchs = TutoMatchs;
        playGoldenGoal = false;
        // Shows team 2's objects again, which matters in a lesson because no entrance walk has
        // done it. The first lesson is left out, so the keeper hidden by StartMatch stays hidden
        // there.
        if (tutoMatchs >= 1 && team2 is not null)
        {
            for (var i = 0; i < team2.transform.childCount; i++)
            {
                team2.transform.GetChild(i).sceneObject.SetActive(true);
            }
        }

        // With both flags false, PrepareKickOff gives the first kick-off to team 1; only in the
        // second lesson (tutoMatchs 1) does team 2 take it.
        scoredbylocal = false;
        scoredbyvisiting = false;
        scoreLocal = 0;
        scoreVisiting = 0;
        // The first two lessons use the tutorial's duration. Setting the time outright also drops
        // whatever a golden goal added to the last match.
        Clock.timeMatch = tutoMatchs < 2 ? Clock.timeMatchDurationTutoStep2 : Clock.timeMatchDuration;

        timeToKickOff = Globals.perdiodToKickOff;
        state = InGameState.PREPARE_TO_KICK_OFF;
        // The second lesson leaves team 1's gauges as they are.
        if (tutoMatchs != 1)
        {
            EmptyGauges(team1);
        }

        EmptyGauges(team2);
        Whistle();
    }

    /// <summary>The camera's first event: team 1 walks in from the top side.</summary>
    public void AnimFirstTeamEntrance() => WalkIn(team1, false);

    /// <summary>The camera's second event: team 2 walks in from the bottom side (not in the first lesson).</summary>
    public void AnimSecondTeamEntrance()
    {
        if (TutoMatchs != 0)
        {
            WalkIn(team2, true);
        }
    }

    /// <summary>After the entrance: both teams placed for the first kick-off.</summary>
    public void SetMatch()
    {
        PlaceForKickOff(team1, 90f, TutoMatchs > 0);
        if (TutoMatchs > 0)
        {
            PlaceForKickOff(team2, -90f, withKeeper: true);
        }

        // Comes last because it sets PREPARE_TO_KICK_OFF, after which Update starts to move the
        // players for the kick-off.
        ResetGame();
    }

    /// <summary>Colours one character's kit: the worn items, else the default kit in the side's colour.</summary>
    public static void AddCloth(KitMaterial first, KitMaterial second, CharacterSaveData saveData, int team)
    {
        var side = team == 1 ? Team1Colour : Team2Colour;
        var gear = GearDataManager.Instance;
        Dress(first, "_Mask_Tshirt", ShirtMask, "tshirt", gear?.GetSpecificStuff(GearType.SHIRT, saveData.currentShirt), saveData.currentShirt, side, team);
        Dress(first, "_Mask_legs", ShortMask, "short", gear?.GetSpecificStuff(GearType.SHORT, saveData.currentShort), saveData.currentShort, side, team);
        Dress(second, "_Mask_gloves", GlovesMask, "gloves", gear?.GetSpecificStuff(GearType.SOCKS, saveData.currentSocks), saveData.currentSocks, side, team);
        // An empty sneakers id is not looked up at all and counts as nothing worn.
        var sneakers = string.IsNullOrEmpty(saveData.currentSneakers) ? null : gear?.GetSpecificStuff(GearType.SNEAKERS, saveData.currentSneakers);
        Dress(second, "_Mask_shoes", ShoesMask, "leg_shoes", sneakers, saveData.currentSneakers, side, team);
        // The shoes colour two materials: Dress did the second one, and this does the matching
        // slot on the first. The test is the same as Dress's own fallback, so both show the
        // default or both the item. It runs after the shorts, so the mask set here is the one
        // "_Mask_legs" keeps; sneakers without a second texture enter neither branch and leave the
        // shorts' mask.
        if (string.IsNullOrEmpty(saveData.currentSneakers) || sneakers is null)
        {
            first.SetColor("_01_leg_shoes", Colour(side));
            first.SetColor("_02_leg_shoes", Colour(KitSecondColour));
            first.SetColor("_03_leg_shoes", Colour(KitThirdColour));
            first.SetTexture("_Mask_legs", LegsMask);
        }
        else if (!string.IsNullOrEmpty(sneakers.textureMaleSecondPath))
        {
            first.SetTexture("_Mask_legs", sneakers.textureMaleSecondPath);
            // For team 2 the side's colour replaces the item's first colour here, while Dress
            // replaces the second one.
            first.SetColor("_01_leg_shoes", Colour(team == 1 ? sneakers.primaryColor : Team2Colour));
            first.SetColor("_02_leg_shoes", Colour(sneakers.secondaryColor));
            first.SetColor("_03_leg_shoes", Colour(sneakers.thirdColor));
        }
    }

    private static void Dress(KitMaterial material, string mask, string defaultMask, string slot, StuffData? item, string? worn, string side, int team)
    {
        // Three cases: nothing worn gives the default kit silently, a worn id without a gear row
        // gives it with a warning, and a found item goes on to its own texture and colours.
        if (string.IsNullOrEmpty(worn) || item is null)
        {
            if (!string.IsNullOrEmpty(worn))
            {
                Log.Warning("The worn item {0} has no gear row; the default kit is shown", worn);
            }

            material.SetTexture(mask, defaultMask);
            material.SetColor("_01_" + slot, Colour(side));
            material.SetColor("_02_" + slot, Colour(KitSecondColour));
            material.SetColor("_03_" + slot, Colour(KitThirdColour));
            return;
        }

        material.SetTexture(mask, item.textureMalePath ?? defaultMask);
        material.SetColor("_01_" + slot, Colour(item.primaryColor));
        // Team 1 shows the item's own three colours; team 2 gets its side colour in the second, so
        // its side can still be told by worn items.
        material.SetColor("_02_" + slot, Colour(team == 1 ? item.secondaryColor : Team2Colour));
        material.SetColor("_03_" + slot, Colour(item.thirdColor));
    }

    /// <summary>
    /// The fixed second argument gives every kit colour the same alpha.
    /// </summary>
    private static Color Colour(string? text) => Framework.VelmWin.VLWUtils.ColorFromString(text, 1f);

    // A profile makes its characters from the table, so a character the table lacks is named first.
    private static string WhyNotFielded(int id, CharacterSaveData? save, CharacterData? data) =>
        save is not null && data is not null ? "its figure cannot be made"
        : CharacterDataManager.Instance is not { } table ? "no character table is loaded"
        : table.GetCharacterData(id, false) is null ? table.DescribeMissing(id)
        : "the profile has no such character";

    private StatsAdded BuildPlayerTeam(UserData profile, out float best)
    {
        var sums = new StatsAdded();
        best = 0f;
        var tuning = GameTuning.PlayerStats;
        // A profile without a team list fields nobody: the sums and best stay 0, and the opponents
        // are then drawn from the range for level 0.
        foreach (var id in profile.playerInOurTeamIndex ?? [])
        {
            var save = profile.GetCharacterSaveData(id);
            var data = save?.GetData();
            // Spawn runs only once the save and its data are found. A slot that fails is logged
            // and skipped, and adds nothing to the sums or to best.
            if (save is null || data is null || Spawn(data, team1!) is not { } player)
            {
                Log.Error("Team slot character {0} cannot be fielded: {1}", id, WhyNotFielded(id, save, data));
                continue;
            }

            // The gear bonus goes into both the player's figures and the sums. The figures are
            // scaled by the tuning coefficients, while the sums stay unscaled for the pre-match
            // screen.
            var bonus = GearManager.Instance?.GetStatsAddedByGear(save) ?? new StatsAdded();
            player.type = save.playerType;
            player.SetPlayerDatas(data);
            player.SetPlayer(Vector3.Zero);
            player.SetSpeed((save.currentSpeed + bonus.speed) * tuning.coeffSpeed);
            player.SetSpeedTackle((save.currentDefense + bonus.defense) * tuning.coeffTackle);
            player.SetSpeedPass((save.currentPass + bonus.pass) * tuning.coeffPass);
            player.SetPowerShoot((save.currentShoot + bonus.shoot) * tuning.coeffShoot);
            player.SetBehaviorTimeTackle();
            best = MathF.Max(best, save.level);
            // Outside the tutorial the player stays hidden until WalkIn shows him at his entrance
            // spot.
            if (profile.tutoDone > 0)
            {
                player.sceneObject.SetActive(false);
            }

            if (player.GetComponent<CharacterKit>() is { } kit)
            {
                AddCloth(kit.first, kit.second, save, 1);
            }

            sums.speed += save.currentSpeed + bonus.speed;
            sums.shoot += save.currentShoot + bonus.shoot;
            sums.defense += save.currentDefense + bonus.defense;
            sums.pass += save.currentPass + bonus.pass;
        }

        if (profile.tutoDone > 0 && team1!.goalKeeper is { } keeper)
        {
            keeper.sceneObject.SetActive(false);
        }

        return sums;
    }

    private StatsAdded BuildOpponentTeam(UserData profile, float best)
    {
        var sums = new StatsAdded();
        var available = CharacterDataManager.GetAllAvailableCharacter();
        var (min, max) = OpponentLevelRange(best, profile.victorySerie, profile.defeatSerie);
        var tuning = GameTuning.PlayerStats;
        // The slot number is also the player's type, so the three opponents have the types 0, 1
        // and 2.
        for (var k = 0; k < 3; k++)
        {
            if (available.Count == 0)
            {
                // Fewer unlocked characters than opponent slots: the draw starts over from all of them.
                available = CharacterDataManager.GetAllAvailableCharacter();
                if (available.Count == 0)
                {
                    Log.Error("No unlocked character to draw an opponent from");
                    break;
                }
            }

            var index = Helm.Random.Range(0, available.Count);
            var data = available[index].GetData();
            // Taken out before the checks below, so a drawn character is not picked again from
            // this list, even if he could not be spawned. With two unlocked characters, slots 0
            // and 1 use both and slot 2 draws from the refilled list, so one of them appears
            // twice.
            available.RemoveAt(index);
            // A failed draw is not repeated: the slot stays empty and the team plays with fewer
            // players.
            if (data is null || Spawn(data, team2!) is not { } player)
            {
                continue;
            }

            // A fresh save made from a random level within the range sets the opponent's figures,
            // so the player's own progress with that character does not count. No gear bonus is
            // added either.
            var save = new CharacterSaveData();
            save.InitData(k, Helm.Random.Range(min, max));
            player.type = (PlayerType)k;
            player.SetPlayerDatas(data);
            player.SetPlayer(Vector3.Zero);
            player.SetSpeed(save.currentSpeed * tuning.coeffSpeed);
            player.SetSpeedTackle(save.currentDefense * tuning.coeffTackle);
            player.SetSpeedPass(save.currentPass * tuning.coeffPass);
            player.SetPowerShoot(save.currentShoot * tuning.coeffShoot);
            player.SetBehaviorTimeTackle();
            if (profile.tutoDone > 0)
            {
                player.sceneObject.SetActive(false);
            }

            if (player.GetComponent<CharacterKit>() is { } kit)
            {
                AddCloth(kit.first, kit.second, save, 2);
            }

            sums.speed += save.currentSpeed;
            sums.shoot += save.currentShoot;
            sums.defense += save.currentDefense;
            sums.pass += save.currentPass;
        }

        return sums;
    }

    private static Player? Spawn(CharacterData data, Team team)
    {
        var path = data.blueprintPath;
        var blueprint = path is null ? null : Blueprints.Load(path);
        if (blueprint is null)
        {
            Log.Error("Character blueprint {0} is not registered", path);
            return null;
        }

        // Created under the team's transform, which is how the player comes to belong to that
        // team.
        var player = Instantiate(blueprint, team.transform).GetComponent<Player>();
        if (player is null)
        {
            Log.Error("Character blueprint {0} carries no player", path);
        }

        return player;
    }

    private static Player? LastOfType(Team team, PlayerType type)
    {
        // The search runs to the end, so the last match wins. Null means no such player, and
        // PrepareKickOff then skips that side's kicker.
        Player? found = null;
        for (var i = 0; i < team.players.Count; i++)
        {
            if (team.players[i].type == type)
            {
                found = team.players[i];
            }
        }

        return found;
    }

    private void PlaceStadium(int cupSelected)
    {
        var stadium = StadiumDataManager.Instance?.GetStadiumByIndex(cupSelected);
        // A rainy stadium gets rain in one match out of five (a draw of 0 from 0 to 4). In all
        // other cases the effect is switched off, which also ends the rain of an earlier match.
        rainEffect?.SetActive(stadium is { isRainy: true } && Helm.Random.Range(0, 5) == 0);
        if (StadiumParent is null)
        {
            return;
        }

        // Counts down because DestroyImmediate removes the child at once, which would shift the
        // indexes of those after it.
        for (var i = StadiumParent.childCount - 1; i >= 0; i--)
        {
            DestroyImmediate(StadiumParent.GetChild(i).sceneObject);
        }

        var path = stadium?.stadiumPath;
        // The old model is already gone here, so a missing blueprint leaves the match without a
        // stadium model, but it still goes on.
        if (path is null || Blueprints.Load(path) is not { } blueprint)
        {
            Log.Error("Stadium {0} has no blueprint", path);
            return;
        }

        var model = Instantiate(blueprint, StadiumParent);
        model.transform.localPosition = Vector3.Zero;
        model.transform.localScale = Vector3.One;
    }

    private void ResetGoalsLeadMemory()
    {
        var goals = new List<Goal>();
        // The goals are searched for in the scene, as this controller holds no reference to them.
        FindObjectsOfType(goals);
        for (var i = 0; i < goals.Count; i++)
        {
            goals[i].ResetLeadMemory();
        }
    }

    private static void EmptyGauges(Team? team)
    {
        if (team is null)
        {
            return;
        }

        for (var i = 0; i < team.players.Count; i++)
        {
            team.players[i].SetUltValue(-100f);
        }
    }

    private void WalkIn(Team? team, bool teamTwo)
    {
        if (team is null)
        {
            return;
        }

        // The teams come in from opposite ends, so their headings are half a turn apart.
        var heading = teamTwo ? 0f : 180f;
        for (var i = 0; i < team.players.Count; i++)
        {
            var p = team.players[i];
            p.sceneObject.SetActive(true);
            p.animator?.SetTrigger(PlayerAnimations.Run);
            p.animator?.SetFloat(PlayerAnimations.Speed, 0.6f);
            p.transform.position = EntrancePosition(i, teamTwo);
            p.transform.rotation = HelmMath.Euler(0f, heading, 0f);
        }

        if (team.goalKeeper is { } keeper)
        {
            keeper.sceneObject.SetActive(true);
            keeper.state = GoalKeeperState.IDLE;
            // The run flag stays on until PlaceForKickOff clears it, so a keeper who walks in must
            // also be placed there to stop running.
            keeper.animator?.SetBool(PlayerAnimations.RunBool, true);
            keeper.animator?.SetFloat(PlayerAnimations.Speed, 0.6f);
            // Two units behind the second row of players, which stands at z 10 or -10.
            keeper.transform.position = new Vector3(0f, 0f, teamTwo ? -12f : 12f);
            keeper.transform.rotation = HelmMath.Euler(0f, heading, 0f);
        }
    }

    private static void PlaceForKickOff(Team? team, float keeperHeading, bool withKeeper)
    {
        if (team is null)
        {
            return;
        }

        for (var i = 0; i < team.players.Count; i++)
        {
            var p = team.players[i];
            p.sceneObject.SetActive(true);
            // Field players are placed through SetPlayer, while the keeper below goes back to his
            // own initPos with the heading given by the caller.
            p.SetPlayer(Vector3.Zero);
            p.AddWalkAnimationValue(-1f);
        }

        if (withKeeper && team.goalKeeper is { } keeper)
        {
            keeper.sceneObject.SetActive(true);
            keeper.transform.position = keeper.initPos;
            keeper.transform.rotation = HelmMath.Euler(0f, keeperHeading, 0f);
            keeper.AddWalkAnimationValue(-1f);
            keeper.animator?.SetBool(PlayerAnimations.RunBool, false);
            keeper.animator?.SetTrigger(PlayerAnimations.Idle);
        }
    }

    /// <summary>
    /// Null when no stadium table is loaded or the index has no row; StartMatch passes that on in
    /// its report.
    /// </summary>
    private static string? StadiumName(int index) => StadiumDataManager.Instance?.GetStadiumByIndex(index)?.cupName;
}
