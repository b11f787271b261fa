/*
 * Pins the bytes of game records and window trees, using messages written by hand in hex. A tag is
 * the field number times 8 plus the wire type, stored as a varint: C2 0C is 1602, so field 200
 * with a length. A record's class-specific fields sit in a nested part whose field number tells
 * the class, such as 200 for a chest or 600 for a trophy road, and the base fields follow that
 * part. The tests cover exact output, round trips, unusual but valid field orders, and the
 * exception type for each kind of bad input.
 */
using Framework.Data;
using Framework.VelmWin;
using Game.Data;
using ProtoBuf;
using static Game.Tests.data.Bytes;

namespace Game.Tests.data;

public class GameRecordWireTests
{
    /// <summary>
    /// Field 200 is the chest part, 0x18 = 24 bytes long: twelve pairs of a one-byte tag and a
    /// zero. Field 3 is absent from it. The base field 1 follows with the one-byte text "a".
    /// </summary>
    private const string ChestA = "C2 0C 18 08 00 10 00 20 00 28 00 30 00 38 00 40 00 48 00 50 00 58 00 60 00 68 00 0A 01 61";

    [Fact]
    public void ChestWithOnlyAnIdWritesEveryNumberAsZero()
    {
        Assert.Equal(ToHex(Hex(ChestA)), ToHex(Serialize(new ChestData { ID = "a" })));

        var read = Deserialize<ChestData>(Hex(ChestA));
        Assert.Equal("a", read.ID);
        Assert.Equal(ChestType.FREE, read.chestType);
        Assert.Null(read.name);
    }

    [Fact]
    public void KickChestWritesItsTypeAtField9()
    {
        // Tag 0x48 is 72, which is field 9 as a varint, and 01 is KICK.
        Assert.Contains("4801", ToHex(Serialize(new ChestData { chestType = ChestType.KICK })));
    }

    [Fact]
    public void FullRecordsReadBackEqualAndNullMembersStayNull()
    {
        // The empty name and the missing one must stay apart: "" is written with length zero and
        // reads back as "", while null is left out and reads back as null.
        var list = new List<CharacterData>
        {
            new() { ID = "c1", isAvailable = true, idPlayer = -5, name = "", stats = new CharacterStats { baseSpeed = 7 }, ultimate = new UltimateInfos { type = TypeUltimate.CHARGED_TACKLE } },
            new() { ID = "c2" },
        };

        var read = Deserialize<List<CharacterData>>(Serialize(list));

        Assert.Equal(2, read.Count);
        Assert.Equal(("c1", true, -5, "", 7, TypeUltimate.CHARGED_TACKLE), (read[0].ID, read[0].isAvailable, read[0].idPlayer, read[0].name, read[0].stats!.baseSpeed, read[0].ultimate!.type));
        Assert.Null(read[1].stats);
        Assert.Null(read[1].ultimate);
        Assert.Null(read[1].name);
    }

    [Fact]
    public void GearItemsInTwoRunsReadIntoOneListAndAnEmptyListIsNotWritten()
    {
        // part: item "x", stuffType 1, item "y"
        var part = "0A 04 08 01 12 00 10 01 0A 04 08 00 12 00";
        // E2 12 is field 300, the gear part, and 0E its 14 bytes: six for an item, two for the
        // type, six for the second item. The items differ in their field 1, which is 1 and then 0.
        var bytes = Hex("E2 12 0E " + part);

        var gear = Deserialize<GearData>(bytes);

        Assert.Equal(GearType.SHORT, gear.stuffType);
        Assert.Equal([true, false], gear.stuffList!.Select(s => s.isAvailable));
        // With no elements there is no field to write, so the reader never creates the list and an
        // empty one comes back as null.
        var empty = Deserialize<GearData>(Serialize(new GearData { stuffList = [] }));
        Assert.Null(empty.stuffList);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(16)]
    [InlineData(17)]
    [InlineData(70)]
    public void LongListsReadBackWholeAndInOrder(int count)
    {
        var characters = Enumerable.Range(0, count).Select(i => new CharacterData { ID = "c" + i }).ToList();
        var root = new VLWContainerModel { Id = "W" };
        // Button i carries i % 20 behaviours: none for button 0, nineteen for button 19, none
        // again for button 20. A count of 70 thus covers every nested list size from 0 to 19.
        root.Children!.AddRange(Enumerable.Range(0, count).Select(i => new VLWButtonModel
        {
            Id = "b" + i,
            VLWBehaviors = Enumerable.Range(0, i % 20).Select(j => new VLWBehaviorModel { Type = "t" + j }).ToList(),
        }));

        var readCharacters = Deserialize<List<CharacterData>>(Serialize(characters));
        var readRoot = Assert.Single(Deserialize<VLWContainerModel[]>(Serialize(new[] { root })));

        Assert.Equal(characters.Select(c => c.ID), readCharacters.Select(c => c.ID));
        Assert.Equal(root.Children.Select(c => c.Id), readRoot.Children!.Select(c => c.Id));
        // Select throws on a null source, so this also requires buttons without behaviours to come
        // back with an empty list, unlike the gear list above.
        Assert.Equal(
            root.Children.Select(c => string.Join(",", c.VLWBehaviors!.Select(b => b.Type))),
            readRoot.Children!.Select(c => string.Join(",", c.VLWBehaviors!.Select(b => b.Type))));
    }

    [Fact]
    public void ChildrenSplitByAnotherFieldAreAppendedInOrder()
    {
        // container part: child "c", an unknown varint at field 3, child "d"
        var containerPart = "0A 06 A2 06 00 22 01 63 18 01 0A 06 A2 06 00 22 01 64";
        // The length is written as a single hex byte, here 0x12 for 18. This holds only below 128,
        // because a longer part needs a second varint byte.
        var element = "A2 06 " + Hex(containerPart).Length.ToString("X2") + " " + containerPart;

        var read = Assert.IsType<VLWContainerModel>(Deserialize<VLWElementModel>(Hex(element)));

        Assert.Equal(["c", "d"], read.Children!.Select(c => c.Id));
    }

    [Fact]
    public void RootListKeepsTheRecordsReadBeforeAFault()
    {
        var list = new List<ChestData> { new() { ID = "given" } };
        // The appended element is a field 1 of three bytes holding an empty part 100, which is not
        // a chest part. The reader adds to the list it is given, so "a" and "b" are already in it
        // when the third element fails.
        var bytes = Hex(ToHex(Serialize(new List<ChestData> { new() { ID = "a" }, new() { ID = "b" } })) + "0A 03 A2 06 00");

        Assert.Throws<InvalidCastException>(() => new ProtobufSerializer().Deserialize(new MemoryStream(bytes), list, typeof(List<ChestData>)));

        Assert.Equal(["given", "a", "b"], list.Select(c => c.ID));
    }

    [Fact]
    public void UnknownFieldsOfAnyWireTypeAreSkipped()
    {
        // inside the trophy part: field 20 varint, field 21 fixed64, field 22 length, field 23 fixed32, then idSection 4
        var part = "A0 01 05 A9 01 00 00 00 00 00 00 00 00 B2 01 02 61 62 BD 01 00 00 00 00 08 04";
        var length = Hex(part).Length;
        // Each unknown field must be skipped by its exact size, or the closing 08 04 would be read
        // from the wrong place. F0 01 07 adds an unknown field 30 after the part, at the level of
        // the base fields.
        var read = Deserialize<TrophyRoadData>(Hex("C2 25 " + length.ToString("X2") + " " + part + " F0 01 07"));

        Assert.Equal(4, read.idSection);
    }

    [Fact]
    public void EmptyDataFileIsAnEmptyList()
    {
        Assert.Empty(Deserialize<List<StadiumData>>([]));
    }

    /// <summary>
    /// The writes are delegates so that they fail inside the test and not while the cases are being
    /// listed. A class outside the table gives InvalidOperationException, and that includes a
    /// subclass of a known record. Values and trees that cannot be written give ProtoException.
    /// </summary>
    public static TheoryData<string, Func<object>, Type> WriteFailures => new()
    {
        { "enum value past its last member", () => Serialize(new TrophyRoadData { rewardType = (RewardType)7 }), typeof(ProtoException) },
        { "record of a class outside the table", () => Serialize(new List<GameData2>() { new() }), typeof(InvalidOperationException) },
        { "derived class of a known record", () => Serialize(new List<ChestData> { new DerivedChest() }), typeof(InvalidOperationException) },
        { "null element in a record list", () => Serialize(new GearData { stuffList = [null!] }), typeof(ProtoException) },
        { "window tree that contains itself", () => Serialize(SelfContaining()), typeof(ProtoException) },
        { "stretch style out of range", () => Serialize(new List<VLWContainerModel> { new() { StretchStyle = (VLWStretch)7 } }), typeof(ProtoException) },
    };

    [Theory]
    [MemberData(nameof(WriteFailures))]
    public void WriteFailuresAreWireErrors(string name, Func<object> write, Type expected)
    {
        var error = Record.Exception(write);

        Assert.True(error is not null && expected.IsInstanceOfType(error), name + ": " + error);
    }

    /// <summary>
    /// Malformed or out-of-range data gives ProtoException; a readable record of the wrong class
    /// for its place gives InvalidCastException. For example, C2 0C 05 08 00 declares five bytes
    /// where two are left. A base field ahead of the class part is refused as well, as is a record
    /// with no class part.
    /// </summary>
    public static TheoryData<string, string, Type, Type> ReadFailures => new()
    {
        { "enum value past its last member", "C2 25 02 18 07", typeof(TrophyRoadData), typeof(ProtoException) },
        { "boolean other than 0 or 1", "A2 06 02 08 02", typeof(CharacterData), typeof(ProtoException) },
        { "base field before the class part", "0A 01 61 C2 0C 00", typeof(ChestData), typeof(ProtoException) },
        { "no class part at all", "0A 01 61", typeof(ChestData), typeof(ProtoException) },
        { "parts of two classes", "C2 0C 00 A2 06 00", typeof(ChestData), typeof(ProtoException) },
        { "wrong list element class", "0A 03 A2 06 00", typeof(List<ChestData>), typeof(InvalidCastException) },
        { "string field with a varint", "A2 06 02 20 01", typeof(CharacterData), typeof(ProtoException) },
        { "record field with a varint", "A2 06 02 40 01", typeof(CharacterData), typeof(ProtoException) },
        { "record longer than the input", "C2 0C 02 08", typeof(ChestData), typeof(ProtoException) },
        { "length beyond the message", "C2 0C 05 08 00", typeof(ChestData), typeof(ProtoException) },
        { "duplicate map key", "82 32 0C 0A 04 0A 01 6B 12 00 0A 04 0A 01 6B 12 00", typeof(LocalizedStringDataOptimized), typeof(ProtoException) },
        { "map entry without a key", "82 32 04 0A 02 12 00", typeof(LocalizedStringDataOptimized), typeof(ProtoException) },
        { "package group holding a sound", "82 4B 05 12 03 A2 51 00", typeof(PackageGroup), typeof(InvalidCastException) },
        { "window element without its kind", "0A 03 22 01 57", typeof(List<VLWContainerModel>), typeof(ProtoException) },
        { "toggle at the root of a window file", "0A 05 82 19 02 08 01", typeof(List<VLWContainerModel>), typeof(InvalidCastException) },
        { "scroll movement out of range", "0A 08 A2 06 05 A2 1F 02 38 04", typeof(List<VLWContainerModel>), typeof(ProtoException) },
        { "time type out of range", "08 02", typeof(TimeData), typeof(ProtoException) },
        { "zero field number", "00", typeof(List<ChestData>), typeof(ProtoException) },
    };

    [Theory]
    [MemberData(nameof(ReadFailures))]
    public void ReadFailuresAreWireErrors(string name, string hex, Type type, Type expected)
    {
        var error = Record.Exception(() => Deserialize(Hex(hex), type));

        Assert.True(error is not null && expected.IsInstanceOfType(error), name + ": " + error);
    }

    [Fact]
    public void AnchorPointIsReadUnchecked()
    {
        // The scroll area part, A2 1F or field 500, holds field 8 with value 12. It comes back as
        // the number it was, while the out-of-range scroll movement in field 7 of the same part is
        // refused above.
        var read = Deserialize<List<VLWContainerModel>>(Hex("0A 08 A2 06 05 A2 1F 02 40 0C"));

        Assert.Equal((VLWAnchorPoint)12, Assert.IsType<VLWScrollAreaModel>(read[0]).ContentAnchorPoint);
    }

    [Fact]
    public void ChildrenReadBeforeTheButtonPartMoveIntoTheButtonOnce()
    {
        // container part: child (plain container, Id "c"), then the button part with Text "b"
        var child = "A2 06 00 22 01 63";
        // The child arrives while the reader knows only that it has a container. The button part,
        // field 100 inside the container part, shows the real class afterwards, so what was read
        // so far has to be carried over to the button.
        var containerPart = "0A 06 " + child + " A2 06 03 0A 01 62";
        var element = "A2 06 " + Hex(containerPart).Length.ToString("X2") + " " + containerPart + " 22 01 57";
        var file = "0A " + Hex(element).Length.ToString("X2") + " " + element;

        var root = Assert.Single(Deserialize<List<VLWContainerModel>>(Hex(file)));

        var button = Assert.IsType<VLWButtonModel>(root);
        Assert.Equal(("W", "b"), (button.Id, button.Text));
        // Single fails both when the child is lost in the move and when it is added twice.
        Assert.Equal("c", Assert.Single(button.Children!).Id);
    }

    [Fact]
    public void LabelFieldsBeforeTheTextInputPartAreKept()
    {
        // label part: Text "t" then the text-input part with PlaceHolder "p"
        var labelPart = "0A 01 74 EA 12 04 AA 06 01 70";
        // The text-input part, EA 12 or field 301, is nested in the label part, E2 12 or field
        // 300, after the label's own text.
        var containerPart = "E2 12 " + Hex(labelPart).Length.ToString("X2") + " " + labelPart;
        var element = "A2 06 " + Hex(containerPart).Length.ToString("X2") + " " + containerPart;

        var read = Assert.IsType<VLWEditTextModel>(Deserialize<VLWElementModel>(Hex(element)));

        // No text size is in the bytes, so 12 is the model's default and must survive the change
        // of class too.
        Assert.Equal(("t", "p", 12), (read.Text, read.PlaceHolder, read.TextSize));
    }

    private static List<VLWContainerModel> SelfContaining()
    {
        // The root is its own child, so a writer that followed the children without a check would
        // recurse until the stack overflowed, which ends the test process instead of failing one
        // test.
        var root = new VLWContainerModel();
        root.Children!.Add(root);
        return [root];
    }

    private sealed class DerivedChest : ChestData;

    private sealed class GameData2 : VelmData.GameData;
}
