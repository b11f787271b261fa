/*
 * Writes GameData records and the framework's other records as protocol-buffer messages, and reads
 * them back, by one hand-written writer and reader for each class. A GameData record goes out as
 * two levels: a nested part, whose field number names the class, and then the id they all share.
 * WriteGameData picks that part by the record's type, and ReadGameData picks it by field number
 * and lets the part's reader make the record. The other readers loop over field headers until none
 * is left, filling the record they were given or one they make. A writer and its reader agree only
 * through their field numbers, so both must change together.
 */
using Framework.SocialManagement;
using GameScripts;
using ProtoBuf;
using ProtoBuf.Meta;
using VelmData;

namespace Framework.Data;

/// <summary>The GameData tree and the framework's own records.</summary>
public sealed partial class ProtobufSerializer
{
    /// <summary>
    /// Serves a record of whichever class the part tables know, so a caller that has only the base
    /// type needs no switch of its own.
    /// </summary>
    public static readonly Message<GameData> GameDataMessage = new(WriteGameData, ReadGameData);
    /// <summary>
    /// A package wrapped in its GameData envelope, for lists whose elements are typed as packages.
    /// The reader ignores the value it is handed and makes a new record for each element, and the
    /// lambda narrows the result, since ReadGameData returns the base type.
    /// </summary>
    public static readonly Message<PackageData> PackageAsGameDataMessage = new(
        (PackageData value, DataWriter writer) => WriteGameData(value, writer),
        (PackageData? value, DataReader reader) => ReadPackageElement(reader));

    /// <summary>
    /// These pairs hold their delegates in static fields, so writing or reading a list passes the
    /// same two delegates for each element instead of making new ones.
    /// </summary>
    public static readonly Message<Achievement> AchievementMessage = new(WriteAchievement, ReadAchievement);
    public static readonly Message<InAppBundleData> InAppBundleDataMessage = new(WriteInAppBundleData, ReadInAppBundleData);
    public static readonly Message<ByteData> ByteDataMessage = new(WriteByteData, ReadByteData);
    public static readonly Message<SpineSwitchableData> SpineSwitchableDataMessage = new(WriteSpineSwitchableData, ReadSpineSwitchableData);
    public static readonly Message<SpineSwitchablePresetData> SpineSwitchablePresetDataMessage = new(WriteSpineSwitchablePresetData, ReadSpineSwitchablePresetData);
    public static readonly Message<GameDataReference> GameDataReferenceMessage = new(WriteGameDataReference, ReadGameDataReference);

    /// <summary>The record's class part at its field, then its id; the part names exactly one class.</summary>
    public static void WriteGameData(GameData value, DataWriter writer)
    {
        // The lookup goes by the runtime class, because the declared type here is just GameData
        // and says nothing about which fields to write.
        var part = FindPart(value);
        if (part is null)
        {
            // A record without a part has no field number to go under. The return stops the method
            // before it would use the null part.
            TypeModel.ThrowUnexpectedSubtype(value);
            return;
        }

        // The part is the same object as the record around it. WriteMessage would take that for a
        // record nested in itself once past the recursion check depth, so WritePart, which skips
        // that check, is needed.
        writer.WritePart(part.Field, value, part.Part.WriteFields);
        // The id must follow the part. A reader starting from nothing has no object to put the id
        // in until the part has told it the class.
        Wire.WriteString(writer, 1, value.ID);
    }

    /// <summary>
    /// Reads a record; from scratch the class part must come first, since GameData itself cannot be made.
    /// A part of another class than the given record's is refused.
    /// </summary>
    public static GameData ReadGameData(GameData? value, DataReader reader)
    {
        int field;
        while ((field = reader.ReadFieldHeader()) > 0)
        {
            // Class parts sit at multiples of 100 up to 1300, and the table is indexed by the
            // hundreds: field 300 looks up slot 3, while field 1 or 1400 gives null without
            // touching the table. The upper bound keeps an unknown large field from indexing past
            // slot 13, and an empty slot is treated like an unknown field.
            var part = field % 100 == 0 && field <= 1300 ? gameDataPartsByField[field / 100] : null;
            if (part is not null)
            {
                // From scratch the part's own reader makes the record, as it makes any record it reads.
                if (value is not null && !part.Type.IsInstanceOfType(value))
                {
                    // This also covers input holding two parts: after the first has made a
                    // SoundData, a PackageData part is refused here, before the part's reader
                    // casts the record to its own class.
                    throw new ProtoException("A " + value.GetType().Name + " record cannot read the part of " + part.Type.Name);
                }

                // The record so far is handed on, so a second part of the same class goes on
                // filling the first one's object.
                value = Wire.ReadMessage(reader, value, part.Part.ReadFields);
                continue;
            }

            // With no record yet, a field that is not a part fails the read, even an unknown one
            // that would otherwise be skipped.
            if (value is null)
            {
                CannotCreate(typeof(GameData));
            }

            if (field == 1)
            {
                value!.ID = reader.ReadString();
            }
            else
            {
                reader.SkipField();
            }
        }

        // Reached with null when the message had no fields at all. The callers rely on a non-null
        // result, so an empty message fails too.
        if (value is null)
        {
            CannotCreate(typeof(GameData));
        }

        return value!;
    }

    /// <summary>
    /// Tries the exact class first, which settles the ordinary case with one lookup, and scans only
    /// when that misses. The scan returns the first match, so the order of the list decides when
    /// several known classes would accept the record. Null comes back when none does; a null record
    /// fails at GetType.
    /// </summary>
    private static GameDataPart? FindPart(GameData value)
    {
        if (gameDataPartsByType.TryGetValue(value.GetType(), out var exact))
        {
            return exact;
        }

        // A class derived from a known record passes that record's is-a test, whose writer then refuses it.
        foreach (var part in gameDataPartsInOrder)
        {
            if (part.Type.IsInstanceOfType(value))
            {
                return part;
            }
        }

        return null;
    }

    public static void WriteScriptData(ScriptData value, DataWriter writer)
    {
        // The reader makes a plain ScriptData, so an instance of a derived class could not come
        // back as itself; the exact-class check stops it before a field is written.
        CheckExact(value);
        // Numbers inside a part are separate from those of the GameData message around it, so this
        // 2 has no bearing on the id's field 1.
        Wire.WriteString(writer, 2, value.Script);
    }

    public static ScriptData ReadScriptData(ScriptData? value, DataReader reader)
    {
        int field;
        while ((field = reader.ReadFieldHeader()) > 0)
        {
            // The record is made at the first field, and the return covers a message with none, so
            // even an empty message yields a ScriptData. A given record is filled in place and
            // keeps whatever the input leaves out.
            value ??= new ScriptData();
            if (field == 2)
            {
                value.Script = reader.ReadString();
            }
            else
            {
                reader.SkipField();
            }
        }

        return value ?? new ScriptData();
    }

    public static void WriteLocalizedStringDataOptimized(LocalizedStringDataOptimized value, DataWriter writer)
    {
        CheckExact(value);
        // Each entry becomes its own occurrence of field 1. A null map and an empty one both write
        // nothing, so the input cannot tell a reader which it was.
        StringPairMessage.WriteMap(writer, 1, value.Values);
    }

    public static LocalizedStringDataOptimized ReadLocalizedStringDataOptimized(LocalizedStringDataOptimized? value, DataReader reader)
    {
        int field;
        while ((field = reader.ReadFieldHeader()) > 0)
        {
            value ??= new LocalizedStringDataOptimized();
            if (field == 1)
            {
                // Runs once per entry, with the map so far going in and the result stored back,
                // because the record may have no map before its first entry.
                value.Values = StringPairMessage.ReadMapEntry(reader, value.Values);
            }
            else
            {
                reader.SkipField();
            }
        }

        return value ?? new LocalizedStringDataOptimized();
    }

    public static void WriteAchievementData(AchievementData value, DataWriter writer)
    {
        CheckExact(value);
        // The numbers, not the property names, identify the values in stored data: a property can
        // be renamed freely, but giving it another number makes older data land elsewhere or be
        // skipped.
        Wire.WriteString(writer, 1, value.AndroidD);
        Wire.WriteString(writer, 2, value.GameCenterID);
        Wire.WriteString(writer, 3, value.ConditionScript);
    }

    public static AchievementData ReadAchievementData(AchievementData? value, DataReader reader)
    {
        int field;
        while ((field = reader.ReadFieldHeader()) > 0)
        {
            // A field that occurs twice keeps its last value, and one that is missing leaves the
            // property as it was.
            value ??= new AchievementData();
            switch (field)
            {
                case 1: value.AndroidD = reader.ReadString(); break;
                case 2: value.GameCenterID = reader.ReadString(); break;
                case 3: value.ConditionScript = reader.ReadString(); break;
                default: reader.SkipField(); break;
            }
        }

        return value ?? new AchievementData();
    }

    public static void WriteLocalizedStringData(LocalizedStringData value, DataWriter writer)
    {
        CheckExact(value);
        // Each text has a fixed number that the reader's switch repeats. A further text needs a
        // new number in both places; reusing or shifting one would load existing data into the
        // wrong property.
        Wire.WriteString(writer, 1, value.EN);
        Wire.WriteString(writer, 2, value.FR);
        Wire.WriteString(writer, 3, value.DE);
        Wire.WriteString(writer, 4, value.ES);
        Wire.WriteString(writer, 5, value.BR);
        Wire.WriteString(writer, 6, value.IT);
        Wire.WriteString(writer, 7, value.KR);
        Wire.WriteString(writer, 8, value.CN);
        Wire.WriteString(writer, 9, value.JP);
        Wire.WriteString(writer, 10, value.RU);
        Wire.WriteString(writer, 11, value.GD);
        Wire.WriteString(writer, 12, value.TH);
        Wire.WriteString(writer, 13, value.VI);
        Wire.WriteString(writer, 14, value.AR);
        Wire.WriteString(writer, 15, value.IN);
        // From field 16 on the header takes two bytes instead of one: 15 gives (15 << 3) | 2 =
        // 122, which fits seven bits, while 16 gives 130, which does not.
        Wire.WriteString(writer, 16, value.TR);
        Wire.WriteString(writer, 17, value.TW);
        Wire.WriteString(writer, 18, value.NL);
    }

    public static LocalizedStringData ReadLocalizedStringData(LocalizedStringData? value, DataReader reader)
    {
        int field;
        while ((field = reader.ReadFieldHeader()) > 0)
        {
            value ??= new LocalizedStringData();
            switch (field)
            {
                case 1: value.EN = reader.ReadString(); break;
                case 2: value.FR = reader.ReadString(); break;
                case 3: value.DE = reader.ReadString(); break;
                case 4: value.ES = reader.ReadString(); break;
                case 5: value.BR = reader.ReadString(); break;
                case 6: value.IT = reader.ReadString(); break;
                case 7: value.KR = reader.ReadString(); break;
                case 8: value.CN = reader.ReadString(); break;
                case 9: value.JP = reader.ReadString(); break;
                case 10: value.RU = reader.ReadString(); break;
                case 11: value.GD = reader.ReadString(); break;
                case 12: value.TH = reader.ReadString(); break;
                case 13: value.VI = reader.ReadString(); break;
                case 14: value.AR = reader.ReadString(); break;
                case 15: value.IN = reader.ReadString(); break;
                case 16: value.TR = reader.ReadString(); break;
                case 17: value.TW = reader.ReadString(); break;
                case 18: value.NL = reader.ReadString(); break;
                // Skipping moves the reader past the unknown field's content, so data carrying
                // numbers beyond 18 still loads.
                default: reader.SkipField(); break;
            }
        }

        return value ?? new LocalizedStringData();
    }

    public static void WritePackageData(PackageData value, DataWriter writer)
    {
        CheckExact(value);
        // Only the package's own fields go here. Its id belongs to the surrounding GameData
        // message and is written by WriteGameData.
        Wire.WriteString(writer, 1, value.Name);
        Wire.WriteInt32(writer, 2, value.VersionMin);
        Wire.WriteInt32(writer, 3, value.VersionMax);
    }

    public static PackageData ReadPackageData(PackageData? value, DataReader reader)
    {
        int field;
        while ((field = reader.ReadFieldHeader()) > 0)
        {
            value ??= new PackageData();
            switch (field)
            {
                case 1: value.Name = reader.ReadString(); break;
                case 2: value.VersionMin = reader.ReadInt32(); break;
                case 3: value.VersionMax = reader.ReadInt32(); break;
                default: reader.SkipField(); break;
            }
        }

        return value ?? new PackageData();
    }

    public static void WritePackageGroup(PackageGroup value, DataWriter writer)
    {
        CheckExact(value);
        Wire.WriteString(writer, 1, value.Name);
        // Packages are written in their GameData envelope rather than by WritePackageData
        // directly, which would lose each package's id.
        Wire.WriteList(writer, 2, value.Packages, PackageAsGameDataMessage);
    }

    public static PackageGroup ReadPackageGroup(PackageGroup? value, DataReader reader)
    {
        int field;
        while ((field = reader.ReadFieldHeader()) > 0)
        {
            value ??= new PackageGroup();
            switch (field)
            {
                case 1: value.Name = reader.ReadString(); break;
                // Must use the same envelope as the writer. With ReadPackageData alone, the class
                // part's field would be unknown and skipped, leaving the packages without their
                // values.
                case 2: value.Packages = Wire.ReadListItems(reader, value.Packages, PackageAsGameDataMessage.ReadFields); break;
                default: reader.SkipField(); break;
            }
        }

        return value ?? new PackageGroup();
    }

    // Each package of a group is a whole GameData message, read from scratch, that must be a package.
    private static PackageData ReadPackageElement(DataReader reader)
    {
        // Passing null makes the element's own part decide its class. An element without a part,
        // an empty one included, fails inside this call.
        var record = ReadGameData(null, reader);
        return record as PackageData ?? throw new InvalidCastException("A package group holds a " + record.GetType().Name + ", not a PackageData");
    }

    public static void WriteSoundData(SoundData value, DataWriter writer)
    {
        CheckExact(value);
        // All four values are texts at fields 1 to 4, matched one for one by the switch in
        // ReadSoundData.
        Wire.WriteString(writer, 1, value.WwiseName);
        Wire.WriteString(writer, 2, value.SwitchGroup);
        Wire.WriteString(writer, 3, value.Switch);
        Wire.WriteString(writer, 4, value.SoundPath);
    }

    public static SoundData ReadSoundData(SoundData? value, DataReader reader)
    {
        int field;
        while ((field = reader.ReadFieldHeader()) > 0)
        {
            value ??= new SoundData();
            switch (field)
            {
                case 1: value.WwiseName = reader.ReadString(); break;
                case 2: value.SwitchGroup = reader.ReadString(); break;
                case 3: value.Switch = reader.ReadString(); break;
                case 4: value.SoundPath = reader.ReadString(); break;
                default: reader.SkipField(); break;
            }
        }

        return value ?? new SoundData();
    }

    public static void WriteAchievement(Achievement value, DataWriter writer)
    {
        Wire.WriteString(writer, 1, value.Id);
        Wire.WriteDouble(writer, 2, value.PercentCompleted);
        // Must stay after the progress. Reading field 2 clears Reported, so a reported achievement
        // comes back as reported only because field 3 is read afterwards and sets it again.
        Wire.WriteBoolean(writer, 3, value.Reported);
    }

    /// <summary>Progress goes through its property, which clamps it and clears <see cref="Achievement.Reported"/>.</summary>
    public static Achievement ReadAchievement(Achievement? value, DataReader reader)
    {
        int field;
        while ((field = reader.ReadFieldHeader()) > 0)
        {
            value ??= new Achievement();
            switch (field)
            {
                case 1: value.Id = reader.ReadString(); break;
                case 2: value.PercentCompleted = reader.ReadDouble(); break;
                case 3: value.Reported = Wire.ReadBoolean(reader); break;
                default: reader.SkipField(); break;
            }
        }

        return value ?? new Achievement();
    }

    public static void WriteInAppBundleData(InAppBundleData value, DataWriter writer)
    {
        CheckExact(value);
        Wire.WriteString(writer, 1, value.iOSBundleID);
        Wire.WriteString(writer, 2, value.AndroidBundleID);
        Wire.WriteBoolean(writer, 3, value.IsActive);
        Wire.WriteBoolean(writer, 4, value.IsSubscription);
    }

    /// <summary>Fills a given product; the class has no parameterless constructor, so without one the read fails.</summary>
    public static InAppBundleData ReadInAppBundleData(InAppBundleData? value, DataReader reader)
    {
        int field;
        while ((field = reader.ReadFieldHeader()) > 0)
        {
            // Checked at each field before the switch, so the assignments below can count on a
            // product. Even an unknown field fails the read when none was given.
            if (value is null)
            {
                CannotCreate(typeof(InAppBundleData));
            }

            switch (field)
            {
                case 1: value!.iOSBundleID = reader.ReadString(); break;
                case 2: value!.AndroidBundleID = reader.ReadString(); break;
                case 3: value!.IsActive = Wire.ReadBoolean(reader); break;
                case 4: value!.IsSubscription = Wire.ReadBoolean(reader); break;
                default: reader.SkipField(); break;
            }
        }

        // An empty message never enters the loop, so the missing product has to be caught here as
        // well.
        if (value is null)
        {
            CannotCreate(typeof(InAppBundleData));
        }

        return value!;
    }

    public static void WriteByteData(ByteData value, DataWriter writer)
    {
        Wire.WriteString(writer, 1, value.Id);
        Wire.WriteBytes(writer, 2, value.Buffer);
    }

    /// <summary>Each occurrence of the buffer field is appended to what the record holds.</summary>
    public static ByteData ReadByteData(ByteData? value, DataReader reader)
    {
        int field;
        while ((field = reader.ReadFieldHeader()) > 0)
        {
            value ??= new ByteData();
            switch (field)
            {
                case 1: value.Id = reader.ReadString(); break;
                // Unlike the id, which is replaced, the bytes add up: a record already holding 3
                // bytes that reads a field of 2 ends with 5. Reading into a used record therefore
                // does not reset its buffer.
                case 2: value.Buffer = reader.AppendBytes(value.Buffer); break;
                default: reader.SkipField(); break;
            }
        }

        return value ?? new ByteData();
    }

    public static void WriteSpineSwitchableData(SpineSwitchableData value, DataWriter writer)
    {
        CheckExact(value);
        Wire.WriteString(writer, 1, value.switchableSlot);
        Wire.WriteString(writer, 2, value.switchableRegion);
        Wire.WriteString(writer, 3, value.switchableAnimation);
        Wire.WriteString(writer, 4, value.blueprint);
        Wire.WriteString(writer, 5, value.targetBone);
        // The one number among texts. It is read back with ReadSingle, and changing its type on
        // one side alone would break the match between the two.
        Wire.WriteSingle(writer, 6, value.rescaleBy);
    }

    public static SpineSwitchableData ReadSpineSwitchableData(SpineSwitchableData? value, DataReader reader)
    {
        int field;
        while ((field = reader.ReadFieldHeader()) > 0)
        {
            value ??= new SpineSwitchableData();
            switch (field)
            {
                case 1: value.switchableSlot = reader.ReadString(); break;
                case 2: value.switchableRegion = reader.ReadString(); break;
                case 3: value.switchableAnimation = reader.ReadString(); break;
                case 4: value.blueprint = reader.ReadString(); break;
                case 5: value.targetBone = reader.ReadString(); break;
                case 6: value.rescaleBy = reader.ReadSingle(); break;
                default: reader.SkipField(); break;
            }
        }

        return value ?? new SpineSwitchableData();
    }

    public static void WriteSpineSwitchablePresetData(SpineSwitchablePresetData value, DataWriter writer)
    {
        CheckExact(value);
        // Each element is a nested message of its own under field 1, with the numbering of
        // SpineSwitchableData inside it.
        Wire.WriteList(writer, 1, value.switchableList, SpineSwitchableDataMessage);
    }

    public static SpineSwitchablePresetData ReadSpineSwitchablePresetData(SpineSwitchablePresetData? value, DataReader reader)
    {
        int field;
        while ((field = reader.ReadFieldHeader()) > 0)
        {
            value ??= new SpineSwitchablePresetData();
            if (field == 1)
            {
                // The list so far is passed in and the result stored back, since a new preset may
                // not have a list yet.
                value.switchableList = Wire.ReadListItems(reader, value.switchableList, SpineSwitchableDataMessage.ReadFields);
            }
            else
            {
                reader.SkipField();
            }
        }

        return value ?? new SpineSwitchablePresetData();
    }

    /// <summary>No reference class is known to the table, so the exact-class check refuses every reference.</summary>
    public static void WriteGameDataReference(GameDataReference value, DataWriter writer)
    {
        CheckExact(value);
        Wire.WriteString(writer, 1, value.RefID);
    }

    /// <summary>Fills a given reference; the class is abstract, so without one the read fails.</summary>
    public static GameDataReference ReadGameDataReference(GameDataReference? value, DataReader reader)
    {
        int field;
        while ((field = reader.ReadFieldHeader()) > 0)
        {
            if (value is null)
            {
                CannotCreate(typeof(GameDataReference));
            }

            // Only the id is taken from the input. The object keeps the class its caller gave it,
            // as nothing in the message names one.
            if (field == 1)
            {
                value!.RefID = reader.ReadString();
            }
            else
            {
                reader.SkipField();
            }
        }

        // Catches the empty message, which skips the loop and its check, so a null reference is
        // never returned.
        if (value is null)
        {
            CannotCreate(typeof(GameDataReference));
        }

        return value!;
    }
}
