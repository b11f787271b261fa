using System.Text;

namespace Game.Meta;

/// <summary>
/// Writes the earlier version's save files in the published binary serialization format, laid out as its
/// object-graph formatter laid them out: the root record, then each object it refers to once, in the order first
/// referred to; strings inline; later characters sharing the first one's member list. Only the known classes are
/// written, by name, so <see cref="LegacySaveReader"/> reads the file back.
/// </summary>
public sealed class LegacySaveWriter
{
    private const string GameLibrary = "Game, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null";
    private const string CharacterClass = "PlayerSaveData";
    private const string CharacterListClass = "System.Collections.Generic.List`1[[" + CharacterClass + ", " + GameLibrary + "]]";
    private const int RootId = 1;
    private const int LibraryId = 2;

    private const byte Header = 0, ClassWithId = 1, SystemClassWithMembersAndTypes = 4, ClassWithMembersAndTypes = 5;
    private const byte ObjectString = 6, BinaryArray = 7, MemberReference = 9, ObjectNull = 10, MessageEnd = 11, Library = 12, ArraySingleObject = 16;
    private const byte PrimitiveType = 0, StringType = 1, SystemClassType = 3, ClassType = 4, ObjectArrayType = 5;
    private const byte BooleanType = 1, Int32Type = 8, SingleType = 11;

    private static readonly string[] PlayerMembers =
    [
        nameof(PlayerData.teamName), nameof(PlayerData.coins), nameof(PlayerData.cupPoints), nameof(PlayerData.cupUnlocked),
        nameof(PlayerData.cupSelected), nameof(PlayerData.tutoDone), nameof(PlayerData.tutoTackleDone), nameof(PlayerData.tutoUltDone),
        nameof(PlayerData.nbMatchDone), nameof(PlayerData.playerSaveData), nameof(PlayerData.playerInOurTeam),
    ];

    private static readonly string[] CharacterMembers =
    [
        nameof(PlayerSaveData.idPlayersObject), nameof(PlayerSaveData.level), nameof(PlayerSaveData.inTeam), nameof(PlayerSaveData.currentSpeed),
        nameof(PlayerSaveData.currentDefense), nameof(PlayerSaveData.currentPass), nameof(PlayerSaveData.currentShoot),
    ];

    private readonly MemoryStream bytes = new();
    private readonly BinaryWriter writer;
    private readonly Dictionary<object, int> ids = new(ReferenceEqualityComparer.Instance);
    private readonly Queue<object> pending = new();
    private int nextId = LibraryId + 1;
    private int characterMetadata;
    private int listMetadata;

    private LegacySaveWriter() => writer = new BinaryWriter(bytes, Encoding.UTF8);

    /// <summary>The root record <c>LocalSaveData</c> holding <paramref name="player"/> (none for null), with everything it refers to.</summary>
    public static byte[] WriteSave(PlayerData? player)
    {
        var file = new LegacySaveWriter();
        file.Begin();
        file.ClassRecord(ClassWithMembersAndTypes, RootId, nameof(LocalSaveData), [nameof(LocalSaveData.playerData)]);
        file.writer.Write(ClassType);
        file.TypeInfo(nameof(PlayerData));
        file.writer.Write(LibraryId);
        file.Reference(player);
        return file.End();
    }

    /// <summary>A non-generic array list whose one item is <paramref name="player"/>, with everything the player refers to.</summary>
    public static byte[] WriteEssential(PlayerData player)
    {
        var file = new LegacySaveWriter();
        file.Begin();
        file.ClassRecord(SystemClassWithMembersAndTypes, RootId, "System.Collections.ArrayList", ["_items", "_size", "_version"]);
        file.writer.Write(ObjectArrayType);
        file.writer.Write(PrimitiveType);
        file.writer.Write(PrimitiveType);
        file.writer.Write(Int32Type);
        file.writer.Write(Int32Type);
        file.Reference(new ObjectItems(player));
        file.writer.Write(1);
        file.writer.Write(1);
        return file.End();
    }

    private void Begin()
    {
        writer.Write(Header);
        writer.Write(RootId);
        writer.Write(-1);
        writer.Write(1);
        writer.Write(0);
        writer.Write(Library);
        writer.Write(LibraryId);
        writer.Write(GameLibrary);
    }

    /// <summary>Writes every object referred to so far, and those they refer to, then the end of the message.</summary>
    private byte[] End()
    {
        while (pending.TryDequeue(out var next))
        {
            Write(next);
        }

        writer.Write(MessageEnd);
        writer.Flush();
        return bytes.ToArray();
    }

    private void Write(object value)
    {
        var id = ids[value];
        switch (value)
        {
            case PlayerData player:
                Player(id, player);
                break;
            case List<PlayerSaveData> list:
                List(id, list);
                break;
            case CharacterItems items:
                Items(id, items.List);
                break;
            case ObjectItems items:
                writer.Write(ArraySingleObject);
                writer.Write(id);
                writer.Write(1);
                Reference(items.Player);
                break;
            case PlayerSaveData character:
                Character(id, character);
                break;
        }
    }

    private void Player(int id, PlayerData player)
    {
        ClassRecord(ClassWithMembersAndTypes, id, nameof(PlayerData), PlayerMembers);
        writer.Write(StringType);
        for (var i = 0; i < 8; i++)
        {
            writer.Write(PrimitiveType);
        }

        writer.Write(SystemClassType);
        writer.Write(SystemClassType);
        for (var i = 0; i < 8; i++)
        {
            writer.Write(Int32Type);
        }

        writer.Write(CharacterListClass);
        writer.Write(CharacterListClass);
        writer.Write(LibraryId);
        writer.Write(ObjectString);
        writer.Write(nextId++);
        writer.Write(player.teamName ?? string.Empty);
        writer.Write(player.coins);
        writer.Write(player.cupPoints);
        writer.Write(player.cupUnlocked);
        writer.Write(player.cupSelected);
        writer.Write(player.tutoDone);
        writer.Write(player.tutoTackleDone);
        writer.Write(player.tutoUltDone);
        writer.Write(player.nbMatchDone);
        Reference(player.playerSaveData);
        Reference(player.playerInOurTeam);
    }

    /// <summary>A generic list: its backing array, then its element count and version.</summary>
    private void List(int id, List<PlayerSaveData> list)
    {
        if (!ReuseMembers(ref listMetadata, id))
        {
            ClassRecord(SystemClassWithMembersAndTypes, id, CharacterListClass, ["_items", "_size", "_version"]);
            writer.Write(ClassType);
            writer.Write(PrimitiveType);
            writer.Write(PrimitiveType);
            TypeInfo(CharacterClass + "[]");
            writer.Write(Int32Type);
            writer.Write(Int32Type);
        }

        Reference(new CharacterItems(list));
        writer.Write(list.Count);
        writer.Write(0);
    }

    private void Items(int id, List<PlayerSaveData> list)
    {
        writer.Write(BinaryArray);
        writer.Write(id);
        writer.Write((byte)0);
        writer.Write(1);
        writer.Write(list.Capacity);
        writer.Write(ClassType);
        TypeInfo(CharacterClass);
        foreach (var character in list)
        {
            Reference(character);
        }

        // The spare slots of the list's buffer, as a list records them.
        for (var i = list.Count; i < list.Capacity; i++)
        {
            writer.Write(ObjectNull);
        }
    }

    private void Character(int id, PlayerSaveData character)
    {
        if (!ReuseMembers(ref characterMetadata, id))
        {
            ClassRecord(ClassWithMembersAndTypes, id, CharacterClass, CharacterMembers);
            for (var i = 0; i < CharacterMembers.Length; i++)
            {
                writer.Write(PrimitiveType);
            }

            writer.Write(Int32Type);
            writer.Write(Int32Type);
            writer.Write(BooleanType);
            for (var i = 0; i < 4; i++)
            {
                writer.Write(SingleType);
            }

            writer.Write(LibraryId);
        }

        writer.Write(character.idPlayersObject);
        writer.Write(character.level);
        writer.Write(character.inTeam);
        writer.Write(character.currentSpeed);
        writer.Write(character.currentDefense);
        writer.Write(character.currentPass);
        writer.Write(character.currentShoot);
    }

    /// <summary>A later object of a class refers to the member list of the first one written; false for that first one.</summary>
    private bool ReuseMembers(ref int metadata, int id)
    {
        if (metadata == 0)
        {
            metadata = id;
            return false;
        }

        writer.Write(ClassWithId);
        writer.Write(id);
        writer.Write(metadata);
        return true;
    }

    private void ClassRecord(byte kind, int id, string name, string[] members)
    {
        writer.Write(kind);
        writer.Write(id);
        writer.Write(name);
        writer.Write(members.Length);
        foreach (var member in members)
        {
            writer.Write(member);
        }
    }

    private void TypeInfo(string className)
    {
        writer.Write(className);
        writer.Write(LibraryId);
    }

    /// <summary>A reference to the object, given an id and queued the first time; null for none.</summary>
    private void Reference(object? value)
    {
        if (value is null)
        {
            writer.Write(ObjectNull);
            return;
        }

        if (!ids.TryGetValue(value, out var id))
        {
            id = nextId++;
            ids[value] = id;
            pending.Enqueue(value);
        }

        writer.Write(MemberReference);
        writer.Write(id);
    }

    /// <summary>The backing array of a list of characters; each list refers to its own once.</summary>
    private sealed record CharacterItems(List<PlayerSaveData> List);

    /// <summary>The backing array of the array list of the essential file.</summary>
    private sealed record ObjectItems(PlayerData Player);
}
