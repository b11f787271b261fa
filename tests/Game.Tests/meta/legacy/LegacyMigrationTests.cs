/*
 * Checks what a player's old save files become when the game starts, by writing bytes into the
 * data folder, running the world and reading back the profile and the files. The bytes come from
 * LegacySaveFile through Player(), or from the game's own LocalSaveData.save(). Three outcomes are
 * told apart: a readable player is migrated, a readable root without a player leaves the files
 * alone, and unreadable content is deleted together with the book file. Files must be in place
 * before world.Start(), since the profile is checked right after it. xUnit builds a new instance
 * per test case, so a case gets its own world, disposed at its end.
 */
using System.Formats.Nrbf;
using Game.Meta;
using Helm;

namespace Game.Tests.meta.legacy;

/// <summary>A player of the earlier version starting the game: the old save file is migrated, or erased when unreadable.</summary>
[Collection("broker")]
public sealed class LegacyMigrationTests : IDisposable
{
    /// <summary>
    /// WithPlayer reads these by position: coins 1500, cupPoints 240, cupUnlocked, cupSelected,
    /// tutoDone, tutoTackleDone and tutoUltDone at 1, then nbMatchDone 7. Moving an entry changes
    /// which field it fills.
    /// </summary>
    private static readonly int[] Counters = [1500, 240, 1, 1, 1, 1, 1, 7];

    private readonly GameWorld world = new();

    public void Dispose() => world.Dispose();

    private string PlayerFile => Path.Combine(world.DataFolder, "playerData.dat");

    private string BookFile => Path.Combine(world.DataFolder, "BookData.dat");

    private string EssentialFile => Path.Combine(world.DataFolder, "essential.dat");

    /// <summary>
    /// Three ways to be unreadable: a stream cut at half its length, text that is no serialized
    /// graph, and a well-formed graph naming a class other than the characters'. "System.Console"
    /// has 14 letters like "PlayerSaveData", as the renaming asserts equal lengths.
    /// </summary>
    public static TheoryData<string, byte[]> Unreadable()
    {
        var good = Player();
        return new()
        {
            { "truncated", good[..(good.Length / 2)] },
            { "not a graph", "{\"coins\": 99999}"u8.ToArray() },
            { "another class", Player(characterClass: "System.Console") },
        };
    }

    [Fact]
    public void AnEarlierPlayerKeepsTheirNameCurrenciesCharactersAndTeamButGetsNoKickTokens()
    {
        File.WriteAllBytes(PlayerFile, Player());

        world.Start();

        var profile = GameWorld.Profile;
        // The stock of 0 tells a migrated player from a new one, who starts with 200.
        Assert.Equal(("Old Harbour", 1500, 240, 0), (profile.teamName, profile.coins, profile.cupPoints, profile.kickPointsStock));
        Assert.Equal((1, 1, 1, 1, 7), (profile.cupSelected, profile.tutoDone, profile.tutoTackleDone, profile.tutoUltDone, profile.nbMatchDone));
        // Levels shrink on the way: 50 becomes 12, 25 becomes 6, and 3 and 1 both end at 1, which
        // fits a quarter rounded down but never below 1.
        Assert.Equal([(0, 12, true), (1, 6, true), (2, 1, true), (3, 1, false)], profile.playerSaveData!.Select(c => (c.idPlayersObject, c.level, c.inTeam)));
        // The team keeps the saved order 2, 0, 1; it is not sorted by id.
        Assert.Equal([2, 0, 1], profile.playerInOurTeamIndex!);
        Assert.True(File.Exists(PlayerFile));
    }

    [Fact]
    public void AnEarlierRecordSavedAgainIsMigratedWithItsTeamAndTheEssentialFileHoldsThePlayer()
    {
        world.Launch();
        var player = new PlayerData { teamName = "Old Harbour", coins = 1500, cupPoints = 240, tutoDone = 1, nbMatchDone = 7 };
        var striker = new PlayerSaveData { idPlayersObject = 1, level = 50, inTeam = true, currentSpeed = 10.5f };
        var keeper = new PlayerSaveData { idPlayersObject = 0, level = 25, inTeam = true };
        player.playerSaveData.AddRange([keeper, striker, new PlayerSaveData { idPlayersObject = 2, level = 3, inTeam = true }, new PlayerSaveData { idPlayersObject = 3 }]);
        // The team holds the same instances as the character list, so the saved graph refers twice
        // to one object. Index 2 is the character with id 2, which makes the team order 2, 0, 1.
        player.playerInOurTeam.AddRange([player.playerSaveData[2], keeper, striker]);

        new LocalSaveData { playerData = player }.save();
        world.Kill();

        // The block closes the stream before world.Start() below, so the test holds no handle on
        // the file while the game runs.
        using (var essential = File.OpenRead(EssentialFile))
        {
            // The decoder returns records without creating the types they name, so the file's
            // layout is checked independently of the game's loader.
            var list = NrbfDecoder.DecodeClassRecord(essential);
            Assert.Equal("System.Collections.ArrayList", list.TypeName.FullName);
            // An ArrayList keeps its elements in _items, whose capacity can exceed its count, so
            // the player is looked for in slot 0 and the array's length is not checked.
            var item = Assert.IsAssignableFrom<ClassRecord>(Assert.IsAssignableFrom<SZArrayRecord<SerializationRecord>>(list.GetArrayRecord("_items")).GetArray()[0]);
            Assert.Equal(("PlayerData", 1500), (item.TypeName.FullName, item.GetInt32("coins")));
        }

        world.Start();

        var profile = GameWorld.Profile;
        Assert.Equal(("Old Harbour", 1500, 240, 7), (profile.teamName, profile.coins, profile.cupPoints, profile.nbMatchDone));
        Assert.Equal([(0, 6), (1, 12), (2, 1), (3, 1)], profile.playerSaveData!.Select(c => (c.idPlayersObject, c.level)));
        Assert.Equal([2, 0, 1], profile.playerInOurTeamIndex!);
    }

    [Fact]
    public void SavingWithoutAPlayerWritesARootWithoutOneAndNoEssentialFile()
    {
        world.Launch();
        world.Host!.Log.Expect("No player created : error");

        new LocalSaveData().save();
        // A second instance does the loading, so the null player below comes from the file and not
        // from the object that was saved.
        var read = new LocalSaveData();
        read.load();

        Assert.True(File.Exists(PlayerFile));
        Assert.False(File.Exists(EssentialFile));
        Assert.Null(read.playerData);
    }

    [Fact]
    public void ARootWithoutPlayerMigratesNothingAndDeletesNothing()
    {
        // The graph itself is readable and just its player is null, which must not count as
        // unreadable: both files have to survive.
        File.WriteAllBytes(PlayerFile, LegacySaveFile.WithoutPlayer());
        File.WriteAllText(BookFile, "book");

        world.Start();

        Assert.Equal(("New team", 200), (GameWorld.Profile.teamName, GameWorld.Profile.kickPointsStock));
        Assert.True(File.Exists(PlayerFile));
        Assert.True(File.Exists(BookFile));
    }

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void AnUnreadableFileIsErasedWithTheBookFileOnlyAndThePlayerStartsAfresh(string what, byte[] content)
    {
        File.WriteAllBytes(PlayerFile, content);
        File.WriteAllText(BookFile, "book");
        File.WriteAllText(EssentialFile, "essential");
        // The preferences share the data folder, and the value 7 must still be readable once the
        // old save is erased.
        File.WriteAllText(Path.Combine(world.DataFolder, Preferences.FileName), "{\"identity\": 7}");

        world.Start();

        // The case's label serves as the failure message, to tell which content was not erased.
        Assert.False(File.Exists(PlayerFile), what);
        Assert.False(File.Exists(BookFile));
        Assert.True(File.Exists(EssentialFile));
        Assert.Equal(7, Preferences.GetInt("identity"));
        Assert.Equal(("New team", 200, 0), (GameWorld.Profile.teamName, GameWorld.Profile.kickPointsStock, GameWorld.Profile.coins));
    }

    private static byte[] Player(string characterClass = "PlayerSaveData") => LegacySaveFile.WithPlayer(
        "Old Harbour",
        Counters,
        [new(0, 50, true), new(1, 25, true), new(2, 3, true), new(3, 1, false)],
        teamIds: [2, 0, 1],
        characterClass);
}
