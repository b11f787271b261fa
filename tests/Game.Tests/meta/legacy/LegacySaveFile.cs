using System.Text;

namespace Game.Tests.meta.legacy;

/// <summary>
/// Writes the earlier version's save file record by record in the published binary serialization format, the way
/// its object-graph formatter laid it out: the root, then the records it refers to, each object once, strings
/// inline, and the message end.
/// </summary>
internal sealed class LegacySaveFile
{
    private const byte Header = 0, ClassWithId = 1, SystemClassWithMembersAndTypes = 4, ClassWithMembersAndTypes = 5;
    private const byte ObjectString = 6, BinaryArray = 7, Library = 12, MemberReference = 9, ObjectNull = 10, MessageEnd = 11;
    private const byte Primitive = 0, StringType = 1, SystemClass = 3, ClassType = 4;
    private const byte Boolean = 1, Int32 = 8, Single = 11;
    private const int LibraryId = 2;
    private const string GameLibrary = "Game, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null";

    private readonly MemoryStream bytes = new();
    private readonly BinaryWriter writer;
    private LegacySaveFile() => writer = new BinaryWriter(bytes, Encoding.UTF8);

    /// <summary>One earlier character: id, level (1-50), in team, speed, defense, pass, shoot.</summary>
    public sealed record Character(int Id, int Level, bool InTeam, float Speed = 10, float Defense = 11, float Pass = 12, float Shoot = 13);

    /// <summary>A graph whose root holds a player with these values and characters; the team list names some of them.</summary>
    public static byte[] WithPlayer(string teamName, int[] counters, Character[] characters, int[] teamIds, string characterClass = "PlayerSaveData")
    {
        var file = new LegacySaveFile();
        file.Begin();
        file.Root(playerRef: 3);
        file.Player(id: 3, teamName, counters, charactersRef: 4, teamRef: 5);
        var characterIds = characters.Select((_, i) => 100 + i).ToArray();
        file.List(4, 6, characterIds, characterClass);
        file.List(5, 7, teamIds.Select(id => characterIds[Array.FindIndex(characters, c => c.Id == id)]).ToArray(), characterClass);
        file.ItemsArray(6, characterIds, characterClass);
        file.ItemsArray(7, teamIds.Select(id => characterIds[Array.FindIndex(characters, c => c.Id == id)]).ToArray(), characterClass);
        for (var i = 0; i < characters.Length; i++)
        {
            file.CharacterRecord(characterIds[i], characters[i], first: i == 0, characterClass);
        }

        return file.End();
    }

    /// <summary>A graph whose root's player record is null.</summary>
    public static byte[] WithoutPlayer()
    {
        var file = new LegacySaveFile();
        file.Begin();
        file.Root(playerRef: null);
        return file.End();
    }

    private void Begin()
    {
        writer.Write(Header);
        writer.Write(1);
        writer.Write(-1);
        writer.Write(1);
        writer.Write(0);
        writer.Write(Library);
        writer.Write(LibraryId);
        writer.Write(GameLibrary);
    }

    private byte[] End()
    {
        writer.Write(MessageEnd);
        writer.Flush();
        return bytes.ToArray();
    }

    private void Root(int? playerRef)
    {
        ClassHeader(ClassWithMembersAndTypes, 1, "LocalSaveData", ["playerData"]);
        writer.Write(ClassType);
        ClassTypeInfo("PlayerData");
        writer.Write(LibraryId);
        Reference(playerRef);
    }

    private void Player(int id, string teamName, int[] counters, int charactersRef, int teamRef)
    {
        string[] names = ["teamName", "coins", "cupPoints", "cupUnlocked", "cupSelected", "tutoDone", "tutoTackleDone", "tutoUltDone", "nbMatchDone", "playerSaveData", "playerInOurTeam"];
        ClassHeader(ClassWithMembersAndTypes, id, "PlayerData", names);
        writer.Write(StringType);
        for (var i = 0; i < 8; i++)
        {
            writer.Write(Primitive);
        }

        writer.Write(SystemClass);
        writer.Write(SystemClass);
        for (var i = 0; i < 8; i++)
        {
            writer.Write(Int32);
        }

        writer.Write(ListName("PlayerSaveData"));
        writer.Write(ListName("PlayerSaveData"));
        writer.Write(LibraryId);
        writer.Write(ObjectString);
        writer.Write(50);
        writer.Write(teamName);
        foreach (var counter in counters)
        {
            writer.Write(counter);
        }

        Reference(charactersRef);
        Reference(teamRef);
    }

    private void List(int id, int itemsRef, int[] items, string characterClass)
    {
        ClassHeader(SystemClassWithMembersAndTypes, id, ListName(characterClass), ["_items", "_size", "_version"]);
        writer.Write(ClassType);
        writer.Write(Primitive);
        writer.Write(Primitive);
        ClassTypeInfo(characterClass + "[]");
        writer.Write(Int32);
        writer.Write(Int32);
        Reference(itemsRef);
        writer.Write(items.Length);
        writer.Write(items.Length);
    }

    /// <summary>The list's backing array, one slot longer than its size, the spare slot null.</summary>
    private void ItemsArray(int id, int[] items, string characterClass)
    {
        writer.Write(BinaryArray);
        writer.Write(id);
        writer.Write((byte)0);
        writer.Write(1);
        writer.Write(items.Length + 1);
        writer.Write(ClassType);
        ClassTypeInfo(characterClass);
        foreach (var item in items)
        {
            Reference(item);
        }

        writer.Write(ObjectNull);
    }

    private void CharacterRecord(int id, Character c, bool first, string characterClass)
    {
        if (first)
        {
            ClassHeader(ClassWithMembersAndTypes, id, characterClass, ["idPlayersObject", "level", "inTeam", "currentSpeed", "currentDefense", "currentPass", "currentShoot"]);
            for (var i = 0; i < 7; i++)
            {
                writer.Write(Primitive);
            }

            writer.Write(Int32);
            writer.Write(Int32);
            writer.Write(Boolean);
            for (var i = 0; i < 4; i++)
            {
                writer.Write(Single);
            }

            writer.Write(LibraryId);
        }
        else
        {
            // Later objects of the class refer to the first one's member list.
            writer.Write(ClassWithId);
            writer.Write(id);
            writer.Write(100);
        }

        writer.Write(c.Id);
        writer.Write(c.Level);
        writer.Write(c.InTeam);
        writer.Write(c.Speed);
        writer.Write(c.Defense);
        writer.Write(c.Pass);
        writer.Write(c.Shoot);
    }

    private void ClassHeader(byte kind, int id, string name, string[] members)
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

    private void ClassTypeInfo(string name)
    {
        writer.Write(name);
        writer.Write(LibraryId);
    }

    private void Reference(int? id)
    {
        if (id is { } target)
        {
            writer.Write(MemberReference);
            writer.Write(target);
        }
        else
        {
            writer.Write(ObjectNull);
        }
    }

    private static string ListName(string itemClass) => "System.Collections.Generic.List`1[[" + itemClass + ", " + GameLibrary + "]]";
}
