using System.Text;
using Framework;
using Framework.SaveManagement;
using Game.Meta;

namespace ReaderFuzz;

/// <summary>
/// The content text of a save file read into its records as a load reads it: the profile (its characters, team and
/// the framework's timers), a timer alone, the save configuration, and the records holding maps, vectors and plain
/// objects (the player's record, the exchange rates, the game's sample, the gear with its items' rows, which are read
/// but never set). A reader made at build time either declines a
/// text or reads the very records the serializer reads from it; the load's read never throws, whatever the text.
/// </summary>
internal sealed class SaveContentTarget : Target
{
    public override string Name => "save content";

    public override IReadOnlyList<byte[]> Seeds { get; } =
    [
        Encoding.UTF8.GetBytes("""[{"teamName":"Team \"A\"","coins":120,"cupPoints":3,"playerSaveData":[{"playerType":1,"idPlayersObject":0,"level":2,"inTeam":true,"currentSpeed":1.5},null,{"level":4}],"playerInOurTeamIndex":[1,2,0],"freeChestGameTimer":{"ID":"free","StartDate":"2026-12-27T15:03:41.0584555+00:00","Duration":3600.0,"Loop":true,"MaxTick":-1},"ObjectId":"u"}]"""),
        Encoding.UTF8.GetBytes("""[{"ID":"t","StartDate":"2026-12-27T15:03:41Z","IsPaused":false,"Duration":60.5,"MaxTick":3}]"""),
        Encoding.UTF8.GetBytes("""[{"id":"install-1","localId":true,"ObjectId":"c"},null]"""),
        Encoding.UTF8.GetBytes("""[{"identityLogs":{"facebook":[{"profileId":"p1","lastConnectionDate":"2026-12-27T15:03:41.0584555Z","progress":0.25},null,{}],"none":null},"LaunchCount":3}]"""),
        Encoding.UTF8.GetBytes("""[{"Rates":{"AUD":1.3508000373840332,"ZWL":322.355011,"USD":1.0},"ObjectId":"r"}]"""),
        Encoding.UTF8.GetBytes("""[{"sampleDuration":1.5,"sampleList":[{"X":1.0,"Y":-2.5},{}],"sampleDict":{"a":{"Z":3.0},"b":{}},"ObjectId":"s"}]"""),
        Encoding.UTF8.GetBytes("""[{"allShirts":[{"id":"shirt1","level":2,"numberCollected":3,"isNew":true,"Data":{"isAvailable":true,"name":"Shirt","stats":{"baseMovement":1.5,"movementMultiplicatorPerLevel":0.1},"stadiumRequired":2}},null],"allSocks":[],"ObjectId":"g"}]"""),
    ];

    public override void Read(byte[] input)
    {
        var text = Encoding.UTF8.GetString(input);
        Compare<UserData>(text);
        Compare<GameTimer>(text);
        Compare<SaveManager.SaveConfiguration>(text);
        Compare<Framework.UserManagement.VLUserData>(text);
        Compare<Framework.InAppPurchase.ExchangeRate>(text);
        Compare<SampleManager>(text);
        Compare<GearManager>(text);
    }

    public override bool IsRefusal(Exception error) => false;

    private static void Compare<T>(string text)
        where T : SaveData
    {
        if (SaveRecordReader.ReadBySchema<T>(text) is { } read)
        {
            var expected = JsonUtils.Serialize(JsonUtils.TryDeserialize<List<T>>(text));
            var actual = JsonUtils.Serialize(read);
            if (!string.Equals(expected, actual, StringComparison.Ordinal))
            {
                throw new InvalidOperationException("the reader of " + typeof(T).Name + " read " + actual + " where the serializer read " + expected);
            }
        }

        _ = SaveRecordReader.Read<T>(text);
    }
}
