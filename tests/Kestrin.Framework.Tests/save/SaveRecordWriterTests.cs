/*
 * Tests that saved records come out as the same bytes from the generated writers as from the
 * serializer. Three dictionaries of named factories supply the record lists; the theories receive
 * only a name, build the list from it and pass it to the SavedRecordWrites helper, whose two
 * results are compared. Further tests fix which record types have a writer, and which lists the
 * writers handle without giving up. The record and plain classes in the second half exist to be
 * written: some differ from a supported type by a single member, so an expected result points at
 * that member.
 */
using System.ComponentModel;
using System.Numerics;
using Framework.SaveManagement;
using Kestrin.Testing.Saves;
using Framework;
using Newtonsoft.Json;

namespace Kestrin.Framework.Tests.Save;

/// <summary>A save writes a list of records byte for byte as the serializer writes it, by the writers made at build time where a type has one.</summary>
[Collection(StaticStateCollection.Name)]
public sealed class SaveRecordWriterTests : SaveFixture
{
    /// <summary>
    /// Each value is a factory, so every test run builds new records and no change to one can reach
    /// another test. The names are the theory data and must be unique across the three
    /// dictionaries, since the lookup stops at the first that has the name. Some literals round on
    /// purpose: 16777217f has no exact float and becomes 16777216, while 1e-45f becomes
    /// float.Epsilon.
    /// </summary>
    private static readonly Dictionary<string, Func<List<WrittenRecord>>> Lists = new()
    {
        ["empty"] = static () => [],
        ["defaults and negative zeros"] = static () => [new(), new() { ratio = -0d, speed = -0f, big = 0, label = null }],
        ["not numbers and infinities"] = static () =>
        [
            new() { ratio = double.NaN, speed = float.PositiveInfinity },
            new() { ratio = double.NegativeInfinity, speed = float.NaN },
            new() { ratio = double.PositiveInfinity, speed = float.NegativeInfinity },
        ],
        ["extreme numbers"] = static () =>
        [
            new() { count = int.MinValue, big = long.MaxValue, ratio = double.MaxValue, speed = float.Epsilon },
            new() { count = int.MaxValue, big = long.MinValue, ratio = double.Epsilon, speed = float.MinValue },
            new() { count = -1, big = -1, ratio = 0.1, speed = 1f / 3f },
            new() { ratio = 1e-300, speed = 16777217f },
            new() { ratio = 123456789012345678d, speed = 1e-45f },
        ],
        ["times of each kind"] = static () =>
        [
            new() { stamp = new DateTime(2026, 12, 28, 13, 4, 50, DateTimeKind.Utc).AddTicks(149711) },
            new() { stamp = new DateTime(2026, 6, 1, 0, 0, 0, DateTimeKind.Local) },
            new() { stamp = new DateTime(2026, 1, 2, 3, 4, 5, DateTimeKind.Unspecified).AddTicks(1) },
            new() { stamp = DateTime.SpecifyKind(DateTime.MinValue, DateTimeKind.Utc) },
            new() { stamp = DateTime.MaxValue },
            new() { stamp = new DateTime(1, 1, 1, 0, 0, 0, DateTimeKind.Unspecified).AddTicks(1) },
        ],
        ["texts"] = static () =>
        [
            new() { label = string.Empty },
            new() { label = "\u0000\u0001\t\n\r\u001f\u007f" },
            new() { label = "\"quoted\" \\ / back" },
            new() { label = "é漢字😀 \u2028\u2029" },
            new() { label = "\ud800 lone" },
            new() { label = "<b>&'</b>" },
            new() { ObjectId = "id \"1\"", original = 4 },
        ],
        ["enums named and not"] = static () =>
        [
            new() { kind = WrittenKind.Two },
            new() { kind = (WrittenKind)99 },
            new() { kind = (WrittenKind)(-1) },
        ],
        ["nulls and a derived record"] = static () =>
        [
            null!,
            new DerivedWrittenRecord { extra = "x", more = 3, count = 2, label = "base" },
            new() { count = 1, enabled = true },
            new DerivedWrittenRecord(),
            null!,
        ],
        ["a record whose type has no writer"] = static () =>
        [
            new() { count = 1 },
            new MappedWrittenRecord { tags = [], count = 5 },
            new MappedWrittenRecord { tags = new() { [1] = 1 }, label = "l" },
        ],
    };

    /// <summary>
    /// These records hold lists and other records, so the type met while writing can differ from
    /// the declared one: a DerivedWrittenRecord stands in a list of WrittenRecord, and a
    /// DerivedList in a List member. Output based on the declared type alone would lose the derived
    /// members.
    /// </summary>
    private static readonly Dictionary<string, Func<List<HoldingRecord>>> HeldLists = new()
    {
        ["lists of values and of records, a saved object"] = static () =>
        [
            new()
            {
                // The zero stands in the middle because list elements are positional: leaving it
                // out like a default-valued member would turn 1, 0, -5 into 1, -5.
                picks = [1, 0, -5],
                names = ["a", null, "é\n\u0001"],
                kinds = [WrittenKind.Two, (WrittenKind)99, WrittenKind.None],
                stamps = [new DateTime(2026, 12, 28, 13, 4, 50, DateTimeKind.Utc), new DateTime(2026, 6, 1, 0, 0, 0, DateTimeKind.Local), default],
                ratios = [double.NaN, -0d, 1e300, 0d],
                items = [new WrittenRecord { count = 1 }, null, new DerivedWrittenRecord { extra = "x" }, new WrittenRecord()],
                single = new DerivedWrittenRecord { label = "s", more = 2 },
            },
            null!,
        ],
        ["empty lists and nulls"] = static () => [new() { picks = [], names = [], kinds = [], items = [], single = null }, new()],
        ["a record holding itself"] = static () =>
        {
            var looped = new HoldingRecord { picks = [1] };
            // The link is set after construction because the record has to exist before it can be
            // its own inner. Writing has to notice the loop, as following inner without a check
            // would never end.
            looped.inner = looped;
            return [looped];
        },
        ["two records holding each other"] = static () =>
        {
            var first = new HoldingRecord { picks = [1] };
            // The loop spans two objects here, so comparing a record only with its direct child
            // would miss it: first leads to second and second back to first. Both are also listed,
            // so the loop is entered once from each side.
            var second = new HoldingRecord { picks = [2], inner = first };
            first.inner = second;
            return [first, second];
        },
        ["a nested record of a type without a writer"] = static () => [new() { inner = new() { single = new MappedWrittenRecord { count = 3 } } }],
        ["a listed record of a type without a writer"] = static () => [new() { items = [new WrittenRecord(), new MappedWrittenRecord { tags = [] }] }],
        ["a list of a type derived from the member's"] = static () => [new() { picks = new DerivedList<int> { 4 } }],
    };

    /// <summary>
    /// ByWriters is the expected answer of SavedRecordWrites.ByWriters for the list: true when the
    /// writers finish it, false when they give up. A false entry still has to produce the
    /// serializer's bytes, because its name is in ListNames too.
    /// </summary>
    private static readonly Dictionary<string, (bool ByWriters, Func<List<MapRecord>> Make)> MapLists = new()
    {
        ["maps of numbers, texts, enums and records"] = (true, static () =>
        [
            new()
            {
                // Both zeros are present because they compare equal as doubles yet differ in sign,
                // so a check such as value == 0 cannot tell them apart. One third needs a full run
                // of digits to read back as the same double.
                rates = new() { ["zero"] = 0d, ["negative zero"] = -0d, ["nan"] = double.NaN, ["inf"] = double.PositiveInfinity, ["-inf"] = double.NegativeInfinity, ["max"] = double.MaxValue, ["tiny"] = double.Epsilon, ["third"] = 1d / 3d },
                names = new() { ["a"] = "x", ["none"] = null, ["empty"] = string.Empty, ["control"] = "\u0000\u001f\t" },
                kinds = new() { ["none"] = WrittenKind.None, ["odd"] = (WrittenKind)(-3), ["two"] = WrittenKind.Two },
                records = new() { ["a"] = new WrittenRecord { count = 2 }, ["null"] = null, ["derived"] = new DerivedWrittenRecord { more = 1 } },
            },
            null!,
            new(),
        ]),
        ["keys needing escapes and not in ASCII"] = (true, static () =>
        [
            new()
            {
                // The odd text is in the keys here, as a key may take another path through a
                // writer than a value does. The values 1 to 8 differ, so a mismatch shows which
                // key caused it.
                rates = new() { [string.Empty] = 1, ["\"quoted\""] = 2, ["back\\slash/"] = 3, ["\n\r\t\u0001\u007f"] = 4, ["é漢字😀"] = 5, ["\u2028\u2029"] = 6, ["\ud800"] = 7, ["<&'>"] = 8 },
            },
        ]),
        ["empty and null maps and lists"] = (true, static () =>
        [
            new() { rates = [], points = [], trail = [], visits = [], visitList = [], names = [], kinds = [], records = [] },
            new() { visits = new() { ["none"] = null!, ["empty"] = [] }, visitList = [null] },
        ]),
        ["vectors in a list and in a map"] = (true, static () =>
        [
            new()
            {
                // Vector3.Zero stands first and last, so a default-valued element left out at
                // either end would change the array. The middle vectors put a negative zero, a
                // NaN, both infinities and the float extremes into single components.
                trail = [Vector3.Zero, new(1, -0f, 2.5f), new(float.NaN, float.PositiveInfinity, float.NegativeInfinity), new(float.MaxValue, float.Epsilon, -1e-45f), Vector3.Zero],
                points = new() { ["origin"] = Vector3.Zero, ["x"] = Vector3.UnitX, ["odd \"one\""] = new(1f / 3f, 16777217f, -7f) },
            },
        ]),
        ["maps of lists of plain objects, a list of them, one held"] = (true, static () =>
        [
            new()
            {
                // A tick is 100 nanoseconds, so 149711 ticks are 0.0149711 seconds: the fraction
                // starts with a zero and uses all seven digits. A writer that dropped the leading
                // zero or cut the fraction to milliseconds would fail here.
                visits = new()
                {
                    ["first"] = [new() { who = "p1", when = new DateTime(2026, 12, 28, 13, 4, 50, DateTimeKind.Utc).AddTicks(149711), share = 0.5f }, null!, new()],
                    ["second"] = [new() { who = "é\n\"", share = float.NaN, times = int.MinValue, kind = (WrittenKind)99 }],
                    ["time kinds"] = [new() { when = new DateTime(2026, 6, 1, 0, 0, 0, DateTimeKind.Local) }, new() { when = DateTime.MaxValue, share = -0f }],
                },
                visitList = [new() { times = int.MaxValue, at = new() }, null, new() { who = string.Empty, at = new() { name = "é\"", x = -0d } }],
                last = new() { who = "last", share = float.Epsilon, at = new() { name = "there", x = double.NaN } },
            },
        ]),
        ["the same list under two keys, a list in a map twice"] = (true, static () =>
        {
            // One list instance is reached under two keys of one record and again from a second
            // record. Sharing is not a loop, so the expected result is that the writers finish it;
            // a check that remembered every object seen, not just those still open, would wrongly
            // stop here.
            List<Visit> shared = [new() { who = "shared" }];
            return [new() { visits = new() { ["a"] = shared, ["b"] = shared } }, new() { visits = new() { ["c"] = shared } }];
        }),
        ["a map holding the record that holds it"] = (true, static () =>
        {
            var looped = new MapRecord();
            // The map is declared with SaveObject values, which lets the record be a value in its
            // own map. The other entry follows it, so the output after the loop is met is compared
            // as well.
            looped.records = new() { ["self"] = looped, ["other"] = new WrittenRecord { count = 1 } };
            return [looped];
        }),
        ["a plain object of a type derived from the member's"] = (false, static () => [new() { last = new DerivedVisit { who = "d", extra = 2 } }]),
        ["a listed plain object of a derived type"] = (false, static () => [new() { visitList = [new Visit(), new DerivedVisit()] }]),
        ["a plain object holding one of a derived type"] = (false, static () => [new() { visitList = [new Visit { at = new DerivedPlace { name = "d" } }] }]),
        ["the same plain object held twice and by two objects"] = (true, static () =>
        {
            // The same place is reached four times within one record: through the two visits,
            // through last.at, and through lastPlace, which reads last.at. None of these paths
            // contains itself, so the writers are expected to finish the list.
            var place = new Place { name = "shared", x = 1 };
            return [new() { visitList = [new() { at = place }, new() { at = place }], last = new() { at = place } }];
        }),
        ["a map of a type derived from the member's"] = (false, static () => [new() { rates = new DerivedMap<double> { ["a"] = 1 } }]),
        ["a map holding a record of a type without a writer"] = (false, static () => [new() { records = new() { ["a"] = new MappedWrittenRecord { count = 1 } } }]),
    };

    /// <summary>
    /// Names from all three dictionaries are joined, so a case added to any of them is run by the
    /// byte comparison without further registration.
    /// </summary>
    public static TheoryData<string> ListNames => [.. Lists.Keys, .. HeldLists.Keys, .. MapLists.Keys];

    [Theory]
    [MemberData(nameof(ListNames))]
    public void WritesTheBytesTheSerializerWrites(string list)
    {
        // The three lists have different element types, so each branch makes its own call to Both,
        // and only the resulting pair has a common type. A name found in neither of the first two
        // dictionaries goes to the MapLists indexer, which throws if it is missing there as well.
        var (written, serialized) = Lists.TryGetValue(list, out var plain) ? SavedRecordWrites.Both(plain())
            : HeldLists.TryGetValue(list, out var held) ? SavedRecordWrites.Both(held()) : SavedRecordWrites.Both(MapLists[list].Make());

        Assert.Equal(serialized, written);
    }

    public static TheoryData<string> MapListNames => [.. MapLists.Keys];

    // The writers write the maps, vectors and plain objects themselves, and give up on a type derived from the member's.
    [Theory]
    [MemberData(nameof(MapListNames))]
    public void MapsVectorsAndPlainObjectsAreWrittenByTheWriters(string list)
    {
        // Comparing with the flag, not just asserting true, makes the test fail in both
        // directions: when a supported shape falls back to the serializer, and when a derived type
        // is taken by the writers after all.
        Assert.Equal(MapLists[list].ByWriters, SavedRecordWrites.ByWriters(MapLists[list].Make()));
    }

    // Members the writer takes, in the base's and the derived class's order, beside those only the serializer writes
    // exactly: a list, a default value of its own, a condition on writing.
    public static TheoryData<Type, bool> TypesAndWriters => new()
    {
        { typeof(WrittenRecord), true },
        { typeof(DerivedWrittenRecord), true },
        { typeof(HoldingRecord), true },
        { typeof(MapRecord), true },
        { typeof(MappedWrittenRecord), false },
        { typeof(HeldVectorRecord), false },
        { typeof(HeldTrailRecord), false },
        { typeof(HeldMarkedRecord), false },
        { typeof(HeldLinkRecord), false },
        { typeof(NestedListRecord), false },
        { typeof(DefaultedRecord), false },
        { typeof(ConditionalRecord), false },
    };

    [Theory]
    [MemberData(nameof(TypesAndWriters))]
    public void ATypeHasAWriterOnlyWhenItWritesItsMembersExactly(Type type, bool hasWriter)
    {
        // The bytes are compared for types without a writer too, so a false row in TypesAndWriters
        // checks both the missing writer and the output that is produced without it.
        var (written, serialized) = SavedRecordWrites.FilledAndBlank(type);

        Assert.Equal(hasWriter, SaveRecordSchemas.WriterOf(type) is not null);
        Assert.Equal(serialized, written);
    }

    // Every storage of the framework has a writer, so a save makes none of the serializer's contracts.
    public static TheoryData<Type> FrameworkWrittenTypes => [.. SavedRecordWrites.WrittenTypes(typeof(SaveData).Assembly)];

    /// <summary>
    /// The theory over FrameworkWrittenTypes takes its rows from the types found to have writers,
    /// so a type that lost its writer would just drop out of it unnoticed. Naming two types here
    /// turns that loss into a failure.
    /// </summary>
    [Fact]
    public void TheFrameworksStoragesWithMapsAndPlainObjectsHaveWriters()
    {
        // The global:: prefix is needed because this namespace lies inside Kestrin.Framework, so a
        // bare Framework would be looked up there first and not in the top-level namespace.
        Assert.Contains(typeof(global::Framework.UserManagement.VLUserData), SavedRecordWrites.WrittenTypes(typeof(SaveData).Assembly));
        Assert.Contains(typeof(global::Framework.InAppPurchase.ExchangeRate), SavedRecordWrites.WrittenTypes(typeof(SaveData).Assembly));
    }

    [Theory]
    [MemberData(nameof(FrameworkWrittenTypes))]
    public void EachFrameworkRecordTypeWithAWriterWritesWhatTheSerializerWrites(Type type)
    {
        var (written, serialized) = SavedRecordWrites.FilledAndBlank(type);

        Assert.Equal(serialized, written);
    }

    [Fact]
    public void AStorageWhoseRecordsHaveAWriterIsNotPreparedForTheSerializer()
    {
        // WrittenType is null when the record type has a writer. Otherwise it is the list type,
        // List<MappedWrittenRecord>, and not the record type alone, since a save writes the whole
        // list.
        Assert.Null(new FileStorage<WrittenRecord>("written", "written.dat", false).WrittenType);
        Assert.Equal(typeof(List<MappedWrittenRecord>), new FileStorage<MappedWrittenRecord>("mapped", "mapped.dat", false).WrittenType);
    }
}

public enum WrittenKind
{
    None,
    One,
    /// <summary>
    /// The jump to 7 separates a member's value from its position: Two is the third name but not
    /// the number 2. It also leaves unnamed numbers between the members, besides the 99, -1 and -3
    /// that the cases cast.
    /// </summary>
    Two = 7,
}

/// <summary>A record of every kind of member the writer takes: a public field, a renamed member, a read-only one, an ignored one.</summary>
public class WrittenRecord : SaveObject
{
    /// <summary>
    /// A plain field, unlike the properties below that go through GetProperty and SetProperty, so
    /// the writer has to cover members stored either way.
    /// </summary>
    public long big;

    /// <summary>
    /// The getter and setter must pass the same name, which nameof keeps true when the property is
    /// renamed.
    /// </summary>
    public int count { get => GetProperty<int>(nameof(count)); set => SetProperty(nameof(count), value); }

    public bool enabled { get => GetProperty<bool>(nameof(enabled)); set => SetProperty(nameof(enabled), value); }

    public double ratio { get => GetProperty<double>(nameof(ratio)); set => SetProperty(nameof(ratio), value); }

    public float speed { get => GetProperty<float>(nameof(speed)); set => SetProperty(nameof(speed), value); }

    public string? label { get => GetProperty<string>(nameof(label)); set => SetProperty(nameof(label), value); }

    public DateTime stamp { get => GetProperty<DateTime>(nameof(stamp)); set => SetProperty(nameof(stamp), value); }

    public WrittenKind kind { get => GetProperty<WrittenKind>(nameof(kind)); set => SetProperty(nameof(kind), value); }

    /// <summary>
    /// The JSON name and the storage name differ: the value is kept under original but written as
    /// renamed, so a writer that took the property's own name would produce other bytes.
    /// </summary>
    [JsonProperty("renamed")]
    public int original { get => GetProperty<int>(nameof(original)); set => SetProperty(nameof(original), value); }

    /// <summary>
    /// Computed on each read and without a setter. In C#'s default unchecked arithmetic the extreme
    /// counts wrap: int.MaxValue gives -2 and int.MinValue gives 0, so the second yields a default
    /// value from a count that is not one.
    /// </summary>
    public int twice => count * 2;

    /// <summary>
    /// JsonIgnore keeps this out of the JSON whatever it holds, so a writer that included it would
    /// fail the comparison as soon as it had a value.
    /// </summary>
    [JsonIgnore]
    public int skipped { get => GetProperty<int>(nameof(skipped)); set => SetProperty(nameof(skipped), value); }
}

/// <summary>
/// Stands in lists and members declared as WrittenRecord, so its writer has to be chosen by the
/// object's actual type. One added member is a field and the other an auto-property, and neither
/// goes through SetProperty.
/// </summary>
public sealed class DerivedWrittenRecord : WrittenRecord
{
    public string? extra;

    public int more { get; set; }
}

/// <summary>
/// The int-keyed map is all it adds to WrittenRecord, and it is enough to leave the type without a
/// writer; the maps of MapRecord, which has one, are keyed by string. Cases put it beside or inside
/// supported records to check the output when only part of a list has writers.
/// </summary>
public sealed class MappedWrittenRecord : WrittenRecord
{
    public Dictionary<int, int>? tags { get => GetProperty<Dictionary<int, int>>(nameof(tags)); set => SetProperty(nameof(tags), value); }
}

/// <summary>A record holding lists of values and of records, a saved object of another type and one of its own.</summary>
public sealed class HoldingRecord : SaveObject
{
    public List<int>? picks { get => GetProperty<List<int>>(nameof(picks)); set => SetProperty(nameof(picks), value); }

    public ObservableList<string?>? names { get => GetProperty<ObservableList<string?>>(nameof(names)); set => SetProperty(nameof(names), value); }

    public List<WrittenKind>? kinds { get => GetProperty<List<WrittenKind>>(nameof(kinds)); set => SetProperty(nameof(kinds), value); }

    public List<DateTime>? stamps { get => GetProperty<List<DateTime>>(nameof(stamps)); set => SetProperty(nameof(stamps), value); }

    public List<double>? ratios { get => GetProperty<List<double>>(nameof(ratios)); set => SetProperty(nameof(ratios), value); }

    public ObservableList<WrittenRecord?>? items { get => GetProperty<ObservableList<WrittenRecord?>>(nameof(items)); set => SetProperty(nameof(items), value); }

    public WrittenRecord? single { get => GetProperty<WrittenRecord>(nameof(single)); set => SetProperty(nameof(single), value); }

    /// <summary>
    /// The member has the record's own type, which is what allows the loops in HeldLists. A type
    /// that can hold itself still gets a writer here, in contrast to HeldLinkRecord, whose
    /// self-holding class is a plain object.
    /// </summary>
    public HoldingRecord? inner { get => GetProperty<HoldingRecord>(nameof(inner)); set => SetProperty(nameof(inner), value); }
}

/// <summary>
/// Adds nothing to List, so a case using it differs from an ordinary list in its runtime type only.
/// </summary>
public sealed class DerivedList<T> : List<T>;

/// <summary>
/// The map counterpart of DerivedList. The same entry in a plain Dictionary is written by the
/// writers, while this type makes them give up.
/// </summary>
public sealed class DerivedMap<T> : Dictionary<string, T>;

/// <summary>A plain object, not saved: written as the object of its fields and properties.</summary>
public class Visit
{
    public string? who;

    public DateTime when;

    public float share;

    /// <summary>
    /// Visit mixes fields and properties, so a writer that gathered only one sort would leave
    /// members out. The class is left unsealed for DerivedVisit to extend.
    /// </summary>
    public int times { get; set; }

    public WrittenKind kind { get; set; }

    public Place? at { get; set; }
}

/// <summary>A plain object held by another.</summary>
public class Place
{
    public string? name;

    public double x;
}

public sealed class DerivedPlace : Place;

/// <summary>A plain object of a class that can hold one of its own kind.</summary>
public sealed class Link
{
    public int n;

    /// <summary>
    /// A chain of links can be of any length or lead back to itself, so the members of this type
    /// cannot be unfolded in advance to a fixed depth.
    /// </summary>
    public Link? next;
}

public sealed class HeldLinkRecord : SaveObject
{
    public List<Link>? links { get => GetProperty<List<Link>>(nameof(links)); set => SetProperty(nameof(links), value); }
}

/// <summary>Lists of lists, and a map of maps: the serializer writes them.</summary>
public sealed class NestedListRecord : SaveObject
{
    public List<List<int>>? grid { get => GetProperty<List<List<int>>>(nameof(grid)); set => SetProperty(nameof(grid), value); }

    public Dictionary<string, Dictionary<string, int>>? nested { get => GetProperty<Dictionary<string, Dictionary<string, int>>>(nameof(nested)); set => SetProperty(nameof(nested), value); }
}

/// <summary>
/// Assigned where a Visit is declared, it carries a field that the declared type does not know. The
/// writers are expected to give up on it, since writing it as a Visit would lose extra.
/// </summary>
public sealed class DerivedVisit : Visit
{
    public int extra;
}

/// <summary>A record holding string-keyed maps of values, records, vectors and lists of plain objects, and lists of vectors and of plain objects.</summary>
public sealed class MapRecord : SaveObject
{
    public Dictionary<string, double>? rates { get => GetProperty<Dictionary<string, double>>(nameof(rates)); set => SetProperty(nameof(rates), value); }

    public Dictionary<string, string?>? names { get => GetProperty<Dictionary<string, string?>>(nameof(names)); set => SetProperty(nameof(names), value); }

    public Dictionary<string, WrittenKind>? kinds { get => GetProperty<Dictionary<string, WrittenKind>>(nameof(kinds)); set => SetProperty(nameof(kinds), value); }

    /// <summary>
    /// The value type is the base class, so one map can mix record types, hold nulls and even hold
    /// its owner. Whether the writers finish it depends on the entries: a DerivedWrittenRecord is
    /// accepted, a MappedWrittenRecord is not.
    /// </summary>
    public ObservableDictionary<string, SaveObject?>? records { get => GetProperty<ObservableDictionary<string, SaveObject?>>(nameof(records)); set => SetProperty(nameof(records), value); }

    public ObservableList<Vector3>? trail { get => GetProperty<ObservableList<Vector3>>(nameof(trail)); set => SetProperty(nameof(trail), value); }

    public ObservableDictionary<string, Vector3>? points { get => GetProperty<ObservableDictionary<string, Vector3>>(nameof(points)); set => SetProperty(nameof(points), value); }

    public Dictionary<string, List<Visit>>? visits { get => GetProperty<Dictionary<string, List<Visit>>>(nameof(visits)); set => SetProperty(nameof(visits), value); }

    public List<Visit?>? visitList { get => GetProperty<List<Visit?>>(nameof(visitList)); set => SetProperty(nameof(visitList), value); }

    public Visit? last { get => GetProperty<Visit>(nameof(last)); set => SetProperty(nameof(last), value); }

    // Read but never set: written by the serializer when it holds an object.
    public Place? lastPlace => last?.at;
}

/// <summary>A struct held as a member: the serializer leaves it out when it equals its default.</summary>
public sealed class HeldVectorRecord : SaveObject
{
    public Vector3 at { get => GetProperty<Vector3>(nameof(at)); set => SetProperty(nameof(at), value); }

    /// <summary>
    /// A supported kind of member, as WrittenRecord shows with its own count, so the vector member
    /// alone accounts for the missing writer. Vectors inside the lists and maps of MapRecord are
    /// supported.
    /// </summary>
    public int count { get => GetProperty<int>(nameof(count)); set => SetProperty(nameof(count), value); }
}

/// <summary>A plain object holding a list.</summary>
public sealed class Trail
{
    /// <summary>
    /// A record may hold a List&lt;int&gt; directly, as HoldingRecord does; here the list sits one
    /// level down in a plain object, and a type holding such objects is expected to have no writer.
    /// </summary>
    public List<int>? steps;
}

public sealed class HeldTrailRecord : SaveObject
{
    public List<Trail>? trails { get => GetProperty<List<Trail>>(nameof(trails)); set => SetProperty(nameof(trails), value); }
}

/// <summary>A plain object the serializer writes by its own attribute's rules.</summary>
[JsonObject(MemberSerialization.OptIn)]
public sealed class MarkedVisit
{
    [JsonProperty]
    public int kept;

    /// <summary>
    /// Public, but without JsonProperty, so opt-in serialization leaves it out: an object with kept
    /// 1 and dropped 2 is written with kept only. Treating the class like Visit would write both.
    /// </summary>
    public int dropped;
}

public sealed class HeldMarkedRecord : SaveObject
{
    public Dictionary<string, MarkedVisit>? marks { get => GetProperty<Dictionary<string, MarkedVisit>>(nameof(marks)); set => SetProperty(nameof(marks), value); }
}

public sealed class DefaultedRecord : SaveObject
{
    /// <summary>
    /// Json.NET takes this attribute as the member's default. When defaults are ignored, a count of
    /// 8 is left out and a count of 0 is written, the reverse of an ordinary int, so a writer that
    /// tested for zero would be wrong both ways.
    /// </summary>
    [DefaultValue(8)]
    public int count { get => GetProperty<int>(nameof(count)); set => SetProperty(nameof(count), value); }

    public string? label { get => GetProperty<string>(nameof(label)); set => SetProperty(nameof(label), value); }
}

public sealed class ConditionalRecord : SaveObject
{
    public int count { get => GetProperty<int>(nameof(count)); set => SetProperty(nameof(count), value); }

    public string? label { get => GetProperty<string>(nameof(label)); set => SetProperty(nameof(label), value); }

    /// <summary>
    /// Json.NET finds this method by its name, ShouldSerialize followed by the exact member name,
    /// hence the lower-case c. Renaming count without it would silently drop the condition. The
    /// bound is exclusive: a count of 10 is left out and 11 may be written.
    /// </summary>
    public bool ShouldSerializecount() => count > 10;
}
