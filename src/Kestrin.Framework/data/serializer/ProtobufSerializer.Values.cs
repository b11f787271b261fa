/*
 * Reads and writes the small value records (times, numbers, vectors, colours) and the patch index
 * as numbered protobuf fields. Each type has a write method, a read method and a static Message
 * that joins the two, which is what codecs and enclosing messages use. Writers emit fields in
 * rising number order; readers loop over field headers, accept any order and skip numbers they do
 * not know. A field number is therefore the contract between the two methods and stored data, and
 * must stay the same on both sides. AssetsIndexTable is the one composite: its maps go through the
 * two PairMessage fields, one of which reuses the PackageInfo methods.
 */
using Framework.AssetManagement.Patch;
using ProtoBuf;

namespace Framework.Data;

/// <summary>The value records and the patch index.</summary>
public sealed partial class ProtobufSerializer
{
    /// <summary>
    /// These initialisers only turn methods into delegates and read no other static field, so their
    /// order does not matter. Being readonly and public, one instance serves both the type table
    /// and direct callers.
    /// </summary>
    public static readonly Message<TimeData> TimeDataMessage = new(WriteTimeData, ReadTimeData);
    public static readonly Message<TimeLength> TimeLengthMessage = new(WriteTimeLength, ReadTimeLength);
    public static readonly Message<StringData> StringDataMessage = new(WriteStringData, ReadStringData);
    public static readonly Message<IntData> IntDataMessage = new(WriteIntData, ReadIntData);
    public static readonly Message<FloatData> FloatDataMessage = new(WriteFloatData, ReadFloatData);
    public static readonly Message<Vector2Data> Vector2DataMessage = new(WriteVector2Data, ReadVector2Data);
    public static readonly Message<Vector3Data> Vector3DataMessage = new(WriteVector3Data, ReadVector3Data);
    public static readonly Message<QuaternionData> QuaternionDataMessage = new(WriteQuaternionData, ReadQuaternionData);
    public static readonly Message<Color3Data> Color3DataMessage = new(WriteColor3Data, ReadColor3Data);
    public static readonly Message<Color4Data> Color4DataMessage = new(WriteColor4Data, ReadColor4Data);
    public static readonly Message<AssetsIndexTable> AssetsIndexTableMessage = new(WriteAssetsIndexTable, ReadAssetsIndexTable);
    public static readonly Message<PackageInfo> PackageInfoMessage = new(WritePackageInfo, ReadPackageInfo);

    /// <summary>
    /// A protobuf map entry is a small message with the key in field 1 and the value in field 2.
    /// The string writer puts the 2 itself; the reader takes only the value, its header having been
    /// read already. The incoming value is ignored, because a string is replaced and not merged.
    /// </summary>
    public static readonly PairMessage<string> StringPairMessage = new(
        static (string value, DataWriter writer) => Wire.WriteString(writer, 2, value),
        static (string? value, DataReader reader) => reader.ReadString(),
        false);

    /// <summary>
    /// WritePackageInfo writes bare fields 1 to 4 and no field 2 around them, unlike the string
    /// writer above, and the last argument differs to match. Reading can continue into an existing
    /// PackageInfo, since ReadPackageInfo accepts one.
    /// </summary>
    public static readonly PairMessage<PackageInfo> PackageInfoPairMessage = new(WritePackageInfo, ReadPackageInfo, true);

    /// <summary>
    /// The date goes out as separate numbers. Nothing is combined, range checked or converted here:
    /// convertToUTC merely travels with the parts for whoever uses the record.
    /// </summary>
    public static void WriteTimeData(TimeData value, DataWriter writer)
    {
        CheckExact(value);
        Wire.WriteEnum(writer, 1, value.Config, 2);
        Wire.WriteInt32(writer, 2, value.Year);
        Wire.WriteInt32(writer, 3, value.Month);
        Wire.WriteInt32(writer, 4, value.Day);
        Wire.WriteInt32(writer, 5, value.Hour);
        Wire.WriteInt32(writer, 6, value.Minute);
        Wire.WriteInt32(writer, 7, value.Second);
        Wire.WriteBoolean(writer, 8, value.convertToUTC);
    }

    /// <summary>
    /// Sets the pattern for the readers below. With an object passed in, its fields are overwritten
    /// in place and the same object is returned; with null, one is created at the first header.
    /// Fields missing from the data keep the value they had, and a repeated field keeps the last
    /// one: hour 5 followed by hour 7 leaves 7.
    /// </summary>
    public static TimeData ReadTimeData(TimeData? value, DataReader reader)
    {
        int field;
        // A header of zero or less ends the message, so real field numbers start at 1.
        while ((field = reader.ReadFieldHeader()) > 0)
        {
            value ??= new TimeData();
            switch (field)
            {
                case 1: value.Config = Wire.ReadEnum<TimeData.TimeType>(reader, 2); break;
                case 2: value.Year = reader.ReadInt32(); break;
                case 3: value.Month = reader.ReadInt32(); break;
                case 4: value.Day = reader.ReadInt32(); break;
                case 5: value.Hour = reader.ReadInt32(); break;
                case 6: value.Minute = reader.ReadInt32(); break;
                case 7: value.Second = reader.ReadInt32(); break;
                case 8: value.convertToUTC = Wire.ReadBoolean(reader); break;
                // An unknown field's content has to be consumed, or the next header would be read
                // from the middle of it. This also lets data with newer fields load.
                default: reader.SkipField(); break;
            }
        }

        // Reached with null only when the message had no fields at all; an empty message still
        // gives an object with its constructor's values, never null.
        return value ?? new TimeData();
    }

    /// <summary>
    /// The unit is field 1 and the length, a float, field 2; the length is stored as it is, not
    /// converted to a common unit.
    /// </summary>
    public static void WriteTimeLength(TimeLength value, DataWriter writer)
    {
        CheckExact(value);
        Wire.WriteEnum(writer, 1, value.unit, 6);
        Wire.WriteSingle(writer, 2, value.length);
    }

    public static TimeLength ReadTimeLength(TimeLength? value, DataReader reader)
    {
        int field;
        while ((field = reader.ReadFieldHeader()) > 0)
        {
            value ??= new TimeLength();
            switch (field)
            {
                // The 6 must equal the one in WriteTimeLength and in the TimeUnit codec.
                case 1: value.unit = Wire.ReadEnum<TimeUnit>(reader, 6); break;
                case 2: value.length = reader.ReadSingle(); break;
                default: reader.SkipField(); break;
            }
        }

        return value ?? new TimeLength();
    }

    /// <summary>
    /// CheckExact comes before the first field, so a value it refuses leaves nothing of itself in
    /// the writer.
    /// </summary>
    public static void WriteStringData(StringData value, DataWriter writer)
    {
        CheckExact(value);
        Wire.WriteString(writer, 1, value.Content);
    }

    public static StringData ReadStringData(StringData? value, DataReader reader)
    {
        int field;
        while ((field = reader.ReadFieldHeader()) > 0)
        {
            value ??= new StringData();
            if (field == 1)
            {
                // Replaces any content the object already had; text is not appended when the field
                // occurs twice.
                value.Content = reader.ReadString();
            }
            else
            {
                reader.SkipField();
            }
        }

        return value ?? new StringData();
    }

    /// <summary>
    /// A wrapper of one field, which gives a bare int a message form so that it can be stored where
    /// a record is expected.
    /// </summary>
    public static void WriteIntData(IntData value, DataWriter writer)
    {
        CheckExact(value);
        Wire.WriteInt32(writer, 1, value.value);
    }

    public static IntData ReadIntData(IntData? value, DataReader reader)
    {
        int field;
        while ((field = reader.ReadFieldHeader()) > 0)
        {
            value ??= new IntData();
            if (field == 1)
            {
                // The member is read as int32, matching the writer; FloatData uses the same field
                // number 1 for a float, so the two records cannot be read as each other.
                value.value = reader.ReadInt32();
            }
            else
            {
                reader.SkipField();
            }
        }

        return value ?? new IntData();
    }

    /// <summary>
    /// Same shape as IntData, with a single-precision number in field 1.
    /// </summary>
    public static void WriteFloatData(FloatData value, DataWriter writer)
    {
        CheckExact(value);
        Wire.WriteSingle(writer, 1, value.value);
    }

    public static FloatData ReadFloatData(FloatData? value, DataReader reader)
    {
        int field;
        while ((field = reader.ReadFieldHeader()) > 0)
        {
            value ??= new FloatData();
            if (field == 1)
            {
                value.value = reader.ReadSingle();
            }
            else
            {
                reader.SkipField();
            }
        }

        return value ?? new FloatData();
    }

    /// <summary>
    /// X and Y have the same numbers, 1 and 2, in all the vector records and in the quaternion.
    /// </summary>
    public static void WriteVector2Data(Vector2Data value, DataWriter writer)
    {
        CheckExact(value);
        Wire.WriteSingle(writer, 1, value.X);
        Wire.WriteSingle(writer, 2, value.Y);
    }

    /// <summary>
    /// Given the bytes of a Vector3Data, this would take X and Y and skip field 3, as the numbers
    /// agree.
    /// </summary>
    public static Vector2Data ReadVector2Data(Vector2Data? value, DataReader reader)
    {
        int field;
        while ((field = reader.ReadFieldHeader()) > 0)
        {
            value ??= new Vector2Data();
            switch (field)
            {
                case 1: value.X = reader.ReadSingle(); break;
                case 2: value.Y = reader.ReadSingle(); break;
                default: reader.SkipField(); break;
            }
        }

        return value ?? new Vector2Data();
    }

    public static void WriteVector3Data(Vector3Data value, DataWriter writer)
    {
        CheckExact(value);
        Wire.WriteSingle(writer, 1, value.X);
        Wire.WriteSingle(writer, 2, value.Y);
        Wire.WriteSingle(writer, 3, value.Z);
    }

    /// <summary>
    /// A component absent from the data is left alone: reading only field 2 into an existing (1, 2,
    /// 3) changes Y and keeps 1 and 3.
    /// </summary>
    public static Vector3Data ReadVector3Data(Vector3Data? value, DataReader reader)
    {
        int field;
        while ((field = reader.ReadFieldHeader()) > 0)
        {
            value ??= new Vector3Data();
            switch (field)
            {
                case 1: value.X = reader.ReadSingle(); break;
                case 2: value.Y = reader.ReadSingle(); break;
                case 3: value.Z = reader.ReadSingle(); break;
                default: reader.SkipField(); break;
            }
        }

        return value ?? new Vector3Data();
    }

    /// <summary>
    /// The four components are written as they stand, without normalising, so a rotation comes back
    /// just as it was given.
    /// </summary>
    public static void WriteQuaternionData(QuaternionData value, DataWriter writer)
    {
        CheckExact(value);
        Wire.WriteSingle(writer, 1, value.X);
        Wire.WriteSingle(writer, 2, value.Y);
        Wire.WriteSingle(writer, 3, value.Z);
        Wire.WriteSingle(writer, 4, value.W);
    }

    public static QuaternionData ReadQuaternionData(QuaternionData? value, DataReader reader)
    {
        int field;
        while ((field = reader.ReadFieldHeader()) > 0)
        {
            value ??= new QuaternionData();
            switch (field)
            {
                case 1: value.X = reader.ReadSingle(); break;
                case 2: value.Y = reader.ReadSingle(); break;
                case 3: value.Z = reader.ReadSingle(); break;
                case 4: value.W = reader.ReadSingle(); break;
                default: reader.SkipField(); break;
            }
        }

        return value ?? new QuaternionData();
    }

    /// <summary>
    /// Channels are int32 fields, unlike the floats of the vectors, and no range is checked in this
    /// method.
    /// </summary>
    public static void WriteColor3Data(Color3Data value, DataWriter writer)
    {
        CheckExact(value);
        Wire.WriteInt32(writer, 1, value.R);
        Wire.WriteInt32(writer, 2, value.G);
        Wire.WriteInt32(writer, 3, value.B);
    }

    public static Color3Data ReadColor3Data(Color3Data? value, DataReader reader)
    {
        int field;
        while ((field = reader.ReadFieldHeader()) > 0)
        {
            value ??= new Color3Data();
            switch (field)
            {
                case 1: value.R = reader.ReadInt32(); break;
                case 2: value.G = reader.ReadInt32(); break;
                case 3: value.B = reader.ReadInt32(); break;
                default: reader.SkipField(); break;
            }
        }

        return value ?? new Color3Data();
    }

    /// <summary>
    /// Extends the numbering of Color3Data with alpha as field 4, so R, G and B keep 1 to 3.
    /// </summary>
    public static void WriteColor4Data(Color4Data value, DataWriter writer)
    {
        CheckExact(value);
        Wire.WriteInt32(writer, 1, value.R);
        Wire.WriteInt32(writer, 2, value.G);
        Wire.WriteInt32(writer, 3, value.B);
        Wire.WriteInt32(writer, 4, value.A);
    }

    /// <summary>
    /// Bytes of a Color3Data contain no field 4, so A then keeps the constructor's value or that of
    /// the object passed in.
    /// </summary>
    public static Color4Data ReadColor4Data(Color4Data? value, DataReader reader)
    {
        int field;
        while ((field = reader.ReadFieldHeader()) > 0)
        {
            value ??= new Color4Data();
            switch (field)
            {
                case 1: value.R = reader.ReadInt32(); break;
                case 2: value.G = reader.ReadInt32(); break;
                case 3: value.B = reader.ReadInt32(); break;
                case 4: value.A = reader.ReadInt32(); break;
                default: reader.SkipField(); break;
            }
        }

        return value ?? new Color4Data();
    }

    /// <summary>
    /// Field 4 is not used: numbers go 1, 2, 3, 5, 6, and the reader skips a 4 if it meets one.
    /// Assets and PackagesByAsset have the same entry type and are told apart only by their
    /// numbers, 1 and 6.
    /// </summary>
    public static void WriteAssetsIndexTable(AssetsIndexTable value, DataWriter writer)
    {
        StringPairMessage.WriteMap(writer, 1, value.Assets);
        Wire.WriteInt32(writer, 2, value.Version);
        PackageInfoPairMessage.WriteMap(writer, 3, value.Packages);
        Wire.WriteString(writer, 5, value.AppVersion);
        StringPairMessage.WriteMap(writer, 6, value.PackagesByAsset);
    }

    public static AssetsIndexTable ReadAssetsIndexTable(AssetsIndexTable? value, DataReader reader)
    {
        int field;
        while ((field = reader.ReadFieldHeader()) > 0)
        {
            value ??= new AssetsIndexTable();
            switch (field)
            {
                // Each entry of a map arrives under a header of its own, so this case runs once
                // per entry. The map so far is passed in and the result stored back, which lets
                // entries build up across the loop: three headers 1 mean three calls on Assets.
                case 1: value.Assets = StringPairMessage.ReadMapEntry(reader, value.Assets); break;
                case 2: value.Version = reader.ReadInt32(); break;
                case 3: value.Packages = PackageInfoPairMessage.ReadMapEntry(reader, value.Packages); break;
                case 5: value.AppVersion = reader.ReadString(); break;
                case 6: value.PackagesByAsset = StringPairMessage.ReadMapEntry(reader, value.PackagesByAsset); break;
                default: reader.SkipField(); break;
            }
        }

        return value ?? new AssetsIndexTable();
    }

    /// <summary>
    /// Serves twice: as the body of a PackageInfo message and, through PackageInfoPairMessage, as
    /// the value in the Packages map. A new field here changes both.
    /// </summary>
    public static void WritePackageInfo(PackageInfo value, DataWriter writer)
    {
        Wire.WriteString(writer, 1, value.Name);
        Wire.WriteInt32(writer, 2, value.Version);
        Wire.WriteEnum(writer, 3, value.Type, 2);
        Wire.WriteInt32(writer, 4, value.generation);
    }

    /// <summary>
    /// May be handed an existing object, in which case only the fields present in the data change.
    /// </summary>
    public static PackageInfo ReadPackageInfo(PackageInfo? value, DataReader reader)
    {
        int field;
        while ((field = reader.ReadFieldHeader()) > 0)
        {
            value ??= new PackageInfo();
            switch (field)
            {
                case 1: value.Name = reader.ReadString(); break;
                case 2: value.Version = reader.ReadInt32(); break;
                case 3: value.Type = Wire.ReadEnum<PackageType>(reader, 2); break;
                case 4: value.generation = reader.ReadInt32(); break;
                default: reader.SkipField(); break;
            }
        }

        return value ?? new PackageInfo();
    }
}
