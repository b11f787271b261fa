using System.Formats.Nrbf;
using System.Reflection.Metadata;

namespace Game.Meta;

/// <summary>
/// Reads the earlier version's save file, an object graph in the published binary serialization format, without
/// loading or creating any type the file names: the records are decoded as plain data and only the three known
/// classes (with the generic list of characters) are accepted. Anything else in the graph is refused.
/// </summary>
public static class LegacySaveReader
{
    private const string RootClass = "LocalSaveData";
    private const string PlayerClass = "PlayerData";
    private const string CharacterClass = "PlayerSaveData";
    private const string ListClass = "System.Collections.Generic.List`1";

    /// <summary>
    /// The player record of the graph, or null when the root holds none. A stream that is not such a graph, or one
    /// holding a class other than the known ones, raises <see cref="InvalidDataException"/> or the decoder's
    /// <see cref="System.Runtime.Serialization.SerializationException"/>.
    /// </summary>
    public static PlayerData? Read(Stream stream)
    {
        var root = NrbfDecoder.DecodeClassRecord(stream, leaveOpen: true);
        Expect(root, RootClass);
        return root.GetClassRecord(nameof(LocalSaveData.playerData)) is { } player ? ReadPlayer(player) : null;
    }

    private static PlayerData ReadPlayer(ClassRecord record)
    {
        Expect(record, PlayerClass);
        var player = new PlayerData
        {
            teamName = record.GetString(nameof(PlayerData.teamName)) ?? UserData.NewTeamName,
            coins = record.GetInt32(nameof(PlayerData.coins)),
            cupPoints = record.GetInt32(nameof(PlayerData.cupPoints)),
            cupUnlocked = record.GetInt32(nameof(PlayerData.cupUnlocked)),
            cupSelected = record.GetInt32(nameof(PlayerData.cupSelected)),
            tutoDone = record.GetInt32(nameof(PlayerData.tutoDone)),
            tutoTackleDone = record.GetInt32(nameof(PlayerData.tutoTackleDone)),
            tutoUltDone = record.GetInt32(nameof(PlayerData.tutoUltDone)),
            nbMatchDone = record.GetInt32(nameof(PlayerData.nbMatchDone)),
        };
        ReadCharacters(record.GetClassRecord(nameof(PlayerData.playerSaveData)), player.playerSaveData);
        ReadCharacters(record.GetClassRecord(nameof(PlayerData.playerInOurTeam)), player.playerInOurTeam);
        return player;
    }

    /// <summary>A generic list: the first <c>_size</c> slots of <c>_items</c> are the characters.</summary>
    private static void ReadCharacters(ClassRecord? list, List<PlayerSaveData> into)
    {
        if (list is null)
        {
            return;
        }

        if (!IsCharacterList(list.TypeName))
        {
            throw new InvalidDataException("Unexpected class " + list.TypeName.FullName + " in the earlier save file");
        }

        var size = list.GetInt32("_size");
        if (list.GetArrayRecord("_items") is not SZArrayRecord<SerializationRecord> items)
        {
            throw new InvalidDataException("The earlier save file holds a list without its items");
        }

        var slots = items.GetArray(allowNulls: true);
        if (size < 0 || size > slots.Length)
        {
            throw new InvalidDataException("The earlier save file holds a list of " + size + " items in " + slots.Length + " slots");
        }

        for (var i = 0; i < size; i++)
        {
            if (slots[i] is not ClassRecord character)
            {
                throw new InvalidDataException("The earlier save file holds an empty character slot");
            }

            Expect(character, CharacterClass);
            into.Add(new PlayerSaveData
            {
                idPlayersObject = character.GetInt32(nameof(PlayerSaveData.idPlayersObject)),
                level = character.GetInt32(nameof(PlayerSaveData.level)),
                inTeam = character.GetBoolean(nameof(PlayerSaveData.inTeam)),
                currentSpeed = character.GetSingle(nameof(PlayerSaveData.currentSpeed)),
                currentDefense = character.GetSingle(nameof(PlayerSaveData.currentDefense)),
                currentPass = character.GetSingle(nameof(PlayerSaveData.currentPass)),
                currentShoot = character.GetSingle(nameof(PlayerSaveData.currentShoot)),
            });
        }
    }

    private static bool IsCharacterList(TypeName type) =>
        type.IsConstructedGenericType
        && type.GetGenericTypeDefinition().FullName == ListClass
        && type.GetGenericArguments() is [{ FullName: CharacterClass }];

    private static void Expect(ClassRecord record, string className)
    {
        if (record.TypeName.FullName != className)
        {
            throw new InvalidDataException("Unexpected class " + record.TypeName.FullName + " in the earlier save file, " + className + " expected");
        }
    }
}
