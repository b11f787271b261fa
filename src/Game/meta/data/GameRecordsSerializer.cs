/*
 * Writes and reads the game's table records in protobuf form, with one writer and one reader for
 * each type. Register hands these pairs to ProtobufSerializer, which from then on can call them
 * for the records, their nested types and enums. A writer first checks the exact type and then
 * emits numbered fields; its reader loops over field headers and sets the member that belongs to
 * each number. Nested values go through the writer and reader of their own type. The field numbers
 * are the contract between the two sides, so a change to one method needs the same change in its
 * partner.
 */
using Framework.Data;
using ProtoBuf;
using ProtoBuf.Meta;

namespace Game.Data;

/// <summary>
/// The writers and readers of the game's records, registered into the serializer's type table by
/// <see cref="Register"/> (the game's records are parts 100 to 600 of the GameData message).
/// </summary>
public static class GameRecordsSerializer
{
    /// <summary>
    /// These pairs are what the writers pass on for nested values; the readers name the nested read
    /// method directly. The method groups are bound here but run later, so the order of these four
    /// fields does not matter: WriteStuffData looks up GearStatsMessage only when it is called.
    /// </summary>
    public static readonly Message<CharacterStats> CharacterStatsMessage = new(WriteCharacterStats, ReadCharacterStats);
    public static readonly Message<UltimateInfos> UltimateInfosMessage = new(WriteUltimateInfos, ReadUltimateInfos);
    public static readonly Message<StuffData> StuffDataMessage = new(WriteStuffData, ReadStuffData);
    public static readonly Message<GearStats> GearStatsMessage = new(WriteGearStats, ReadGearStats);

    /// <summary>Adds the game's types to the serializer's table; calling it again does nothing.</summary>
    public static void Register()
    {
        // The first number is the record's part in the GameData message and so belongs to the data
        // format: gear rows, for example, are carried as part 300. Changing it would make data
        // written earlier unreadable as that record.
        ProtobufSerializer.RegisterGameData<CharacterData>(100, 0, WriteCharacterData, ReadCharacterData);
        ProtobufSerializer.RegisterGameData<ChestData>(200, 1, WriteChestData, ReadChestData);
        ProtobufSerializer.RegisterGameData<GearData>(300, 2, WriteGearData, ReadGearData);
        ProtobufSerializer.RegisterGameData<SampleData>(400, 3, WriteSampleData, ReadSampleData);
        ProtobufSerializer.RegisterGameData<StadiumData>(500, 4, WriteStadiumData, ReadStadiumData);
        ProtobufSerializer.RegisterGameData<TrophyRoadData>(600, 5, WriteTrophyRoadData, ReadTrophyRoadData);
        // These four types occur only inside other records, so they are registered as plain types
        // and have no part number in GameData.
        ProtobufSerializer.RegisterType<CharacterStats>(27, WriteCharacterStats, ReadCharacterStats);
        ProtobufSerializer.RegisterType<UltimateInfos>(28, WriteUltimateInfos, ReadUltimateInfos);
        ProtobufSerializer.RegisterType<StuffData>(29, WriteStuffData, ReadStuffData);
        ProtobufSerializer.RegisterType<GearStats>(30, WriteGearStats, ReadGearStats);
        // The last argument is repeated at the WriteEnum and ReadEnum calls for the same type: 10
        // for TypeUltimate, 2 for ChestType, 4 for GearType and 7 for RewardType. Change it in all
        // three places together.
        ProtobufSerializer.RegisterEnum<TypeUltimate>(51, 10);
        ProtobufSerializer.RegisterEnum<ChestType>(52, 2);
        ProtobufSerializer.RegisterEnum<GearType>(53, 4);
        ProtobufSerializer.RegisterEnum<RewardType>(54, 7);
    }

    /// <summary>
    /// T is the declared type at the call, so the test compares it with the object's runtime type.
    /// A subclass instance would otherwise be written with the base fields alone and silently lose
    /// its own. A null value fails at GetType.
    /// </summary>
    private static void CheckExact<T>(T value)
        where T : class
    {
        if (value.GetType() != typeof(T))
        {
            TypeModel.ThrowUnexpectedSubtype(value);
        }
    }

    /// <summary>
    /// Field number 10 is not used; the numbering goes from 9 to 11, and closing the gap would
    /// shift the meaning of data already written.
    /// </summary>
    public static void WriteCharacterData(CharacterData value, DataWriter writer)
    {
        CheckExact(value);
        Wire.WriteBoolean(writer, 1, value.isAvailable);
        Wire.WriteBoolean(writer, 2, value.isAI);
        Wire.WriteInt32(writer, 3, value.idPlayer);
        Wire.WriteString(writer, 4, value.name);
        Wire.WriteString(writer, 5, value.spritePath);
        Wire.WriteString(writer, 6, value.blueprintUIPath);
        Wire.WriteString(writer, 7, value.blueprintPath);
        // The nested record is written as a message of its own inside field 8, with its own
        // numbering that starts again at 1.
        Wire.WriteMessage(writer, 8, value.stats, CharacterStatsMessage);
        Wire.WriteMessage(writer, 9, value.ultimate, UltimateInfosMessage);
        Wire.WriteBoolean(writer, 11, value.baseUnlocked);
        Wire.WriteBoolean(writer, 12, value.isMale);
    }

    /// <summary>
    /// Merges the incoming fields into the given record, or into a new one when none is given.
    /// Members whose field is absent keep what they had. The order of fields in the data does not
    /// matter, and a scalar field that comes twice keeps the last value.
    /// </summary>
    public static CharacterData ReadCharacterData(CharacterData? value, DataReader reader)
    {
        int field;
        // ReadFieldHeader gives 0 at the end of the current message, which ends the loop; for a
        // nested record that is the end of the nested part, not of the whole data.
        while ((field = reader.ReadFieldHeader()) > 0)
        {
            // Created at the first field only, so a record passed in by the caller is filled and
            // not replaced.
            value ??= new CharacterData();
            switch (field)
            {
                case 1: value.isAvailable = Wire.ReadBoolean(reader); break;
                case 2: value.isAI = Wire.ReadBoolean(reader); break;
                case 3: value.idPlayer = reader.ReadInt32(); break;
                case 4: value.name = reader.ReadString(); break;
                case 5: value.spritePath = reader.ReadString(); break;
                case 6: value.blueprintUIPath = reader.ReadString(); break;
                case 7: value.blueprintPath = reader.ReadString(); break;
                // The current stats go in as the starting value, so a second field 8 merges into
                // the first one and does not discard it.
                case 8: value.stats = Wire.ReadMessage(reader, value.stats, ReadCharacterStats); break;
                case 9: value.ultimate = Wire.ReadMessage(reader, value.ultimate, ReadUltimateInfos); break;
                case 11: value.baseUnlocked = Wire.ReadBoolean(reader); break;
                case 12: value.isMale = Wire.ReadBoolean(reader); break;
                // A field with an unknown number must still be consumed, or the next header would
                // be read from the middle of its value. This also lets data with additional fields
                // load.
                default: reader.SkipField(); break;
            }
        }

        // An empty message never enters the loop, so the record is created here and the caller
        // does not get null.
        return value ?? new CharacterData();
    }

    /// <summary>
    /// Four integers in the order speed, defense, pass, shoot; CharacterSaveData takes its base
    /// values from them.
    /// </summary>
    public static void WriteCharacterStats(CharacterStats value, DataWriter writer)
    {
        CheckExact(value);
        Wire.WriteInt32(writer, 1, value.baseSpeed);
        Wire.WriteInt32(writer, 2, value.baseDefense);
        Wire.WriteInt32(writer, 3, value.basePass);
        Wire.WriteInt32(writer, 4, value.baseShoot);
    }

    /// <summary>
    /// With a record whose baseSpeed is 8 and data holding only field 4 with value 15, the result
    /// has baseSpeed 8 and baseShoot 15.
    /// </summary>
    public static CharacterStats ReadCharacterStats(CharacterStats? value, DataReader reader)
    {
        int field;
        while ((field = reader.ReadFieldHeader()) > 0)
        {
            value ??= new CharacterStats();
            switch (field)
            {
                case 1: value.baseSpeed = reader.ReadInt32(); break;
                case 2: value.baseDefense = reader.ReadInt32(); break;
                case 3: value.basePass = reader.ReadInt32(); break;
                case 4: value.baseShoot = reader.ReadInt32(); break;
                default: reader.SkipField(); break;
            }
        }

        return value ?? new CharacterStats();
    }

    /// <summary>
    /// Reached through UltimateInfosMessage from WriteCharacterData as well as through the
    /// registration.
    /// </summary>
    public static void WriteUltimateInfos(UltimateInfos value, DataWriter writer)
    {
        CheckExact(value);
        Wire.WriteString(writer, 1, value.name);
        Wire.WriteString(writer, 2, value.spriteOffPath);
        Wire.WriteString(writer, 3, value.spriteOnPath);
        Wire.WriteString(writer, 4, value.description);
        // The 10 must agree with the number in ReadUltimateInfos and in the enum's registration.
        Wire.WriteEnum(writer, 5, value.type, 10);
    }

    /// <summary>
    /// Follows the same merge rules as ReadCharacterData, so a partly filled record given by the
    /// caller keeps the texts that the data does not mention.
    /// </summary>
    public static UltimateInfos ReadUltimateInfos(UltimateInfos? value, DataReader reader)
    {
        int field;
        while ((field = reader.ReadFieldHeader()) > 0)
        {
            value ??= new UltimateInfos();
            switch (field)
            {
                case 1: value.name = reader.ReadString(); break;
                case 2: value.spriteOffPath = reader.ReadString(); break;
                case 3: value.spriteOnPath = reader.ReadString(); break;
                case 4: value.description = reader.ReadString(); break;
                case 5: value.type = Wire.ReadEnum<TypeUltimate>(reader, 10); break;
                default: reader.SkipField(); break;
            }
        }

        return value ?? new UltimateInfos();
    }

    /// <summary>
    /// The field numbers do not follow a grouping by meaning: object rewards have 6 to 8 and
    /// character rewards 11 to 13. Take care to pair the right numbers when editing.
    /// </summary>
    public static void WriteChestData(ChestData value, DataWriter writer)
    {
        CheckExact(value);
        Wire.WriteInt32(writer, 1, value.idChest);
        Wire.WriteInt32(writer, 2, value.price);
        Wire.WriteString(writer, 3, value.name);
        Wire.WriteInt32(writer, 4, value.minRewardSoftCurrency);
        Wire.WriteInt32(writer, 5, value.maxRewardSoftCurrency);
        Wire.WriteInt32(writer, 6, value.rewardsObjectsNumber);
        Wire.WriteInt32(writer, 7, value.minRewardObjectOccurences);
        Wire.WriteInt32(writer, 8, value.maxRewardObjectOccurences);
        Wire.WriteEnum(writer, 9, value.chestType, 2);
        Wire.WriteInt32(writer, 10, value.timer);
        Wire.WriteInt32(writer, 11, value.rewardsCharactersNumber);
        Wire.WriteInt32(writer, 12, value.minRewarCharacterOccurences);
        Wire.WriteInt32(writer, 13, value.maxRewardCharacterOccurences);
        Wire.WriteString(writer, 14, value.iconPathBot);
        Wire.WriteString(writer, 15, value.iconPathTop);
    }

    /// <summary>
    /// The reward bounds are stored as they come; no minimum is compared with its maximum here.
    /// </summary>
    public static ChestData ReadChestData(ChestData? value, DataReader reader)
    {
        int field;
        while ((field = reader.ReadFieldHeader()) > 0)
        {
            value ??= new ChestData();
            switch (field)
            {
                case 1: value.idChest = reader.ReadInt32(); break;
                case 2: value.price = reader.ReadInt32(); break;
                case 3: value.name = reader.ReadString(); break;
                case 4: value.minRewardSoftCurrency = reader.ReadInt32(); break;
                case 5: value.maxRewardSoftCurrency = reader.ReadInt32(); break;
                case 6: value.rewardsObjectsNumber = reader.ReadInt32(); break;
                case 7: value.minRewardObjectOccurences = reader.ReadInt32(); break;
                case 8: value.maxRewardObjectOccurences = reader.ReadInt32(); break;
                // Decoded with the same 2 that WriteChestData uses.
                case 9: value.chestType = Wire.ReadEnum<ChestType>(reader, 2); break;
                case 10: value.timer = reader.ReadInt32(); break;
                case 11: value.rewardsCharactersNumber = reader.ReadInt32(); break;
                case 12: value.minRewarCharacterOccurences = reader.ReadInt32(); break;
                case 13: value.maxRewardCharacterOccurences = reader.ReadInt32(); break;
                case 14: value.iconPathBot = reader.ReadString(); break;
                case 15: value.iconPathTop = reader.ReadString(); break;
                default: reader.SkipField(); break;
            }
        }

        return value ?? new ChestData();
    }

    /// <summary>
    /// One gear record is a whole category: a list of items plus the gear type they share.
    /// </summary>
    public static void WriteGearData(GearData value, DataWriter writer)
    {
        CheckExact(value);
        // Each item is written by WriteStuffData, so the exact-type check applies to the items
        // too.
        Wire.WriteList(writer, 1, value.stuffList, StuffDataMessage);
        Wire.WriteEnum(writer, 2, value.stuffType, 4);
    }

    public static GearData ReadGearData(GearData? value, DataReader reader)
    {
        int field;
        while ((field = reader.ReadFieldHeader()) > 0)
        {
            value ??= new GearData();
            switch (field)
            {
                // The list read so far goes in and the result is assigned back, so that when field
                // 1 comes again its items join the earlier ones.
                case 1: value.stuffList = Wire.ReadObservableListItem(reader, value.stuffList, ReadStuffData); break;
                case 2: value.stuffType = Wire.ReadEnum<GearType>(reader, 4); break;
                default: reader.SkipField(); break;
            }
        }

        return value ?? new GearData();
    }

    /// <summary>
    /// The second texture path has number 10, apart from the first at 5; they are separate fields,
    /// not a list.
    /// </summary>
    public static void WriteStuffData(StuffData value, DataWriter writer)
    {
        CheckExact(value);
        Wire.WriteBoolean(writer, 1, value.isAvailable);
        Wire.WriteString(writer, 2, value.name);
        Wire.WriteMessage(writer, 3, value.stats, GearStatsMessage);
        Wire.WriteString(writer, 4, value.iconPath);
        Wire.WriteString(writer, 5, value.textureMalePath);
        Wire.WriteString(writer, 6, value.primaryColor);
        Wire.WriteString(writer, 7, value.secondaryColor);
        Wire.WriteString(writer, 8, value.thirdColor);
        Wire.WriteInt32(writer, 9, value.stadiumRequired);
        Wire.WriteString(writer, 10, value.textureMaleSecondPath);
    }

    /// <summary>
    /// Called for items of a gear list through ReadGearData. An item without any fields still
    /// becomes a StuffData, by way of the last line.
    /// </summary>
    public static StuffData ReadStuffData(StuffData? value, DataReader reader)
    {
        int field;
        while ((field = reader.ReadFieldHeader()) > 0)
        {
            value ??= new StuffData();
            switch (field)
            {
                case 1: value.isAvailable = Wire.ReadBoolean(reader); break;
                case 2: value.name = reader.ReadString(); break;
                // The third level of nesting: gear record, item, item stats. Each level stops at
                // the end of its own message.
                case 3: value.stats = Wire.ReadMessage(reader, value.stats, ReadGearStats); break;
                case 4: value.iconPath = reader.ReadString(); break;
                case 5: value.textureMalePath = reader.ReadString(); break;
                case 6: value.primaryColor = reader.ReadString(); break;
                case 7: value.secondaryColor = reader.ReadString(); break;
                case 8: value.thirdColor = reader.ReadString(); break;
                case 9: value.stadiumRequired = reader.ReadInt32(); break;
                case 10: value.textureMaleSecondPath = reader.ReadString(); break;
                default: reader.SkipField(); break;
            }
        }

        return value ?? new StuffData();
    }

    /// <summary>
    /// Odd numbers carry the base values and the even number after each its per-level multiplier,
    /// so movement is 1 and 2 and shoot is 7 and 8.
    /// </summary>
    public static void WriteGearStats(GearStats value, DataWriter writer)
    {
        CheckExact(value);
        Wire.WriteSingle(writer, 1, value.baseMovement);
        Wire.WriteSingle(writer, 2, value.movementMultiplicatorPerLevel);
        Wire.WriteSingle(writer, 3, value.baseDefense);
        Wire.WriteSingle(writer, 4, value.defenseMultiplicatorPerLevel);
        Wire.WriteSingle(writer, 5, value.basePass);
        Wire.WriteSingle(writer, 6, value.passMultiplicatorPerLevel);
        Wire.WriteSingle(writer, 7, value.baseShoot);
        Wire.WriteSingle(writer, 8, value.shootMultiplicatorPerLevel);
    }

    /// <summary>
    /// These are floating-point fields, unlike the integers of CharacterStats; protobuf encodes the
    /// two differently, so a reader call must match the type its writer uses.
    /// </summary>
    public static GearStats ReadGearStats(GearStats? value, DataReader reader)
    {
        int field;
        while ((field = reader.ReadFieldHeader()) > 0)
        {
            value ??= new GearStats();
            switch (field)
            {
                case 1: value.baseMovement = reader.ReadSingle(); break;
                case 2: value.movementMultiplicatorPerLevel = reader.ReadSingle(); break;
                case 3: value.baseDefense = reader.ReadSingle(); break;
                case 4: value.defenseMultiplicatorPerLevel = reader.ReadSingle(); break;
                case 5: value.basePass = reader.ReadSingle(); break;
                case 6: value.passMultiplicatorPerLevel = reader.ReadSingle(); break;
                case 7: value.baseShoot = reader.ReadSingle(); break;
                case 8: value.shootMultiplicatorPerLevel = reader.ReadSingle(); break;
                default: reader.SkipField(); break;
            }
        }

        return value ?? new GearStats();
    }

    /// <summary>
    /// Numbering starts at 2, and field 1 is not written.
    /// </summary>
    public static void WriteSampleData(SampleData value, DataWriter writer)
    {
        CheckExact(value);
        Wire.WriteString(writer, 2, value.Name);
        Wire.WriteString(writer, 3, value.Path);
        // The date uses the framework's own message pair, which is why this class registers
        // nothing for it.
        Wire.WriteMessage(writer, 4, value.ExpirationDate, ProtobufSerializer.TimeDataMessage);
    }

    /// <summary>
    /// A field 1 in the data has no case here and is skipped like an unknown one.
    /// </summary>
    public static SampleData ReadSampleData(SampleData? value, DataReader reader)
    {
        int field;
        while ((field = reader.ReadFieldHeader()) > 0)
        {
            value ??= new SampleData();
            switch (field)
            {
                case 2: value.Name = reader.ReadString(); break;
                case 3: value.Path = reader.ReadString(); break;
                case 4: value.ExpirationDate = Wire.ReadMessage(reader, value.ExpirationDate, ProtobufSerializer.ReadTimeData); break;
                default: reader.SkipField(); break;
            }
        }

        return value ?? new SampleData();
    }

    /// <summary>
    /// Rewards are spread over several numbers: cups at 6, cups lost at 7, unlocking at 8 and coins
    /// at 14.
    /// </summary>
    public static void WriteStadiumData(StadiumData value, DataWriter writer)
    {
        CheckExact(value);
        Wire.WriteBoolean(writer, 1, value.isAvailable);
        Wire.WriteInt32(writer, 2, value.idCup);
        Wire.WriteString(writer, 3, value.cupName);
        Wire.WriteString(writer, 4, value.iconImagePath);
        Wire.WriteInt32(writer, 5, value.unlockLevel);
        Wire.WriteInt32(writer, 6, value.cupReward);
        Wire.WriteInt32(writer, 7, value.cupLost);
        Wire.WriteInt32(writer, 8, value.unlockReward);
        Wire.WriteString(writer, 9, value.difficultyString);
        Wire.WriteString(writer, 10, value.difficultyColor);
        Wire.WriteBoolean(writer, 11, value.isRainy);
        Wire.WriteString(writer, 12, value.stadiumMaterialColor);
        Wire.WriteString(writer, 13, value.stadiumPath);
        Wire.WriteInt32(writer, 14, value.coinsReward);
    }

    /// <summary>
    /// Colours, difficulty and paths are taken as plain text; nothing is parsed or checked at this
    /// point.
    /// </summary>
    public static StadiumData ReadStadiumData(StadiumData? value, DataReader reader)
    {
        int field;
        while ((field = reader.ReadFieldHeader()) > 0)
        {
            value ??= new StadiumData();
            switch (field)
            {
                case 1: value.isAvailable = Wire.ReadBoolean(reader); break;
                case 2: value.idCup = reader.ReadInt32(); break;
                case 3: value.cupName = reader.ReadString(); break;
                case 4: value.iconImagePath = reader.ReadString(); break;
                case 5: value.unlockLevel = reader.ReadInt32(); break;
                case 6: value.cupReward = reader.ReadInt32(); break;
                case 7: value.cupLost = reader.ReadInt32(); break;
                case 8: value.unlockReward = reader.ReadInt32(); break;
                case 9: value.difficultyString = reader.ReadString(); break;
                case 10: value.difficultyColor = reader.ReadString(); break;
                case 11: value.isRainy = Wire.ReadBoolean(reader); break;
                case 12: value.stadiumMaterialColor = reader.ReadString(); break;
                case 13: value.stadiumPath = reader.ReadString(); break;
                case 14: value.coinsReward = reader.ReadInt32(); break;
                default: reader.SkipField(); break;
            }
        }

        return value ?? new StadiumData();
    }

    /// <summary>
    /// The reward is written as a type, an id and a number in three separate fields.
    /// </summary>
    public static void WriteTrophyRoadData(TrophyRoadData value, DataWriter writer)
    {
        CheckExact(value);
        Wire.WriteInt32(writer, 1, value.idSection);
        Wire.WriteInt32(writer, 2, value.endValue);
        Wire.WriteEnum(writer, 3, value.rewardType, 7);
        Wire.WriteInt32(writer, 4, value.idReward);
        Wire.WriteInt32(writer, 5, value.rewardNumber);
    }

    /// <summary>
    /// The fields are set independently, so idReward is not checked against rewardType here.
    /// </summary>
    public static TrophyRoadData ReadTrophyRoadData(TrophyRoadData? value, DataReader reader)
    {
        int field;
        while ((field = reader.ReadFieldHeader()) > 0)
        {
            value ??= new TrophyRoadData();
            switch (field)
            {
                case 1: value.idSection = reader.ReadInt32(); break;
                case 2: value.endValue = reader.ReadInt32(); break;
                // Uses the same 7 as WriteTrophyRoadData and the registration of RewardType.
                case 3: value.rewardType = Wire.ReadEnum<RewardType>(reader, 7); break;
                case 4: value.idReward = reader.ReadInt32(); break;
                case 5: value.rewardNumber = reader.ReadInt32(); break;
                default: reader.SkipField(); break;
            }
        }

        return value ?? new TrophyRoadData();
    }
}
