using ProtoBuf;

namespace Kestrin.Contracts;

// An attribute contract model of the same wire schema, for protobuf-net to read and write.
// Every scalar is marked IsRequired so protobuf-net writes zeros as the data files do.

[ProtoContract]
[ProtoInclude(100, typeof(PbCharacterData))]
[ProtoInclude(200, typeof(PbChestData))]
[ProtoInclude(300, typeof(PbGearData))]
[ProtoInclude(400, typeof(PbSampleData))]
[ProtoInclude(500, typeof(PbStadiumData))]
[ProtoInclude(600, typeof(PbTrophyRoadData))]
[ProtoInclude(1100, typeof(PbPackageData))]
[ProtoInclude(1200, typeof(PbPackageGroup))]
[ProtoInclude(1300, typeof(PbSoundData))]
public abstract class PbGameData
{
    [ProtoMember(1)] public string? ID { get; set; }
}

[ProtoContract]
public class PbCharacterData : PbGameData
{
    [ProtoMember(1, IsRequired = true)] public bool isAvailable { get; set; }
    [ProtoMember(2, IsRequired = true)] public bool isAI { get; set; }
    [ProtoMember(3, IsRequired = true)] public int idPlayer { get; set; }
    [ProtoMember(4)] public string? name { get; set; }
    [ProtoMember(5)] public string? spritePath { get; set; }
    [ProtoMember(6)] public string? blueprintUIPath { get; set; }
    [ProtoMember(7)] public string? blueprintPath { get; set; }
    [ProtoMember(8)] public PbCharacterStats? stats { get; set; }
    [ProtoMember(9)] public PbUltimateInfos? ultimate { get; set; }
    [ProtoMember(11, IsRequired = true)] public bool baseUnlocked { get; set; }
    [ProtoMember(12, IsRequired = true)] public bool isMale { get; set; }
}

[ProtoContract]
public class PbCharacterStats
{
    [ProtoMember(1, IsRequired = true)] public int baseSpeed { get; set; }
    [ProtoMember(2, IsRequired = true)] public int baseDefense { get; set; }
    [ProtoMember(3, IsRequired = true)] public int basePass { get; set; }
    [ProtoMember(4, IsRequired = true)] public int baseShoot { get; set; }
}

[ProtoContract]
public class PbUltimateInfos
{
    [ProtoMember(1)] public string? name { get; set; }
    [ProtoMember(2)] public string? spriteOffPath { get; set; }
    [ProtoMember(3)] public string? spriteOnPath { get; set; }
    [ProtoMember(4)] public string? description { get; set; }
    [ProtoMember(5, IsRequired = true)] public int type { get; set; }
}

[ProtoContract]
public class PbChestData : PbGameData
{
    [ProtoMember(1, IsRequired = true)] public int idChest { get; set; }
    [ProtoMember(2, IsRequired = true)] public int price { get; set; }
    [ProtoMember(3)] public string? name { get; set; }
    [ProtoMember(4, IsRequired = true)] public int minRewardSoftCurrency { get; set; }
    [ProtoMember(5, IsRequired = true)] public int maxRewardSoftCurrency { get; set; }
    [ProtoMember(6, IsRequired = true)] public int rewardsObjectsNumber { get; set; }
    [ProtoMember(7, IsRequired = true)] public int minRewardObjectOccurences { get; set; }
    [ProtoMember(8, IsRequired = true)] public int maxRewardObjectOccurences { get; set; }
    [ProtoMember(9, IsRequired = true)] public int chestType { get; set; }
    [ProtoMember(10, IsRequired = true)] public int timer { get; set; }
    [ProtoMember(11, IsRequired = true)] public int rewardsCharactersNumber { get; set; }
    [ProtoMember(12, IsRequired = true)] public int minRewarCharacterOccurences { get; set; }
    [ProtoMember(13, IsRequired = true)] public int maxRewardCharacterOccurences { get; set; }
    [ProtoMember(14)] public string? iconPathBot { get; set; }
    [ProtoMember(15)] public string? iconPathTop { get; set; }
}

[ProtoContract]
public class PbGearData : PbGameData
{
    [ProtoMember(1)] public List<PbStuffData>? stuffList { get; set; }
    [ProtoMember(2, IsRequired = true)] public int stuffType { get; set; }
}

[ProtoContract]
public class PbStuffData
{
    [ProtoMember(1, IsRequired = true)] public bool isAvailable { get; set; }
    [ProtoMember(2)] public string? name { get; set; }
    [ProtoMember(4)] public string? iconPath { get; set; }
    [ProtoMember(9, IsRequired = true)] public int stadiumRequired { get; set; }
}

[ProtoContract]
public class PbSampleData : PbGameData
{
    [ProtoMember(2)] public string? Name { get; set; }
    [ProtoMember(3)] public string? Path { get; set; }
}

[ProtoContract]
public class PbStadiumData : PbGameData
{
    [ProtoMember(1, IsRequired = true)] public bool isAvailable { get; set; }
    [ProtoMember(2, IsRequired = true)] public int idCup { get; set; }
    [ProtoMember(3)] public string? cupName { get; set; }
    [ProtoMember(14, IsRequired = true)] public int coinsReward { get; set; }
}

[ProtoContract]
public class PbTrophyRoadData : PbGameData
{
    [ProtoMember(1, IsRequired = true)] public int idSection { get; set; }
    [ProtoMember(2, IsRequired = true)] public int endValue { get; set; }
    [ProtoMember(3, IsRequired = true)] public int rewardType { get; set; }
    [ProtoMember(4, IsRequired = true)] public int idReward { get; set; }
    [ProtoMember(5, IsRequired = true)] public int rewardNumber { get; set; }
}

[ProtoContract]
public class PbPackageData : PbGameData
{
    [ProtoMember(1)] public string? Name { get; set; }
    [ProtoMember(2, IsRequired = true)] public int VersionMin { get; set; }
    [ProtoMember(3, IsRequired = true)] public int VersionMax { get; set; }
}

[ProtoContract]
public class PbPackageGroup : PbGameData
{
    [ProtoMember(1)] public string? Name { get; set; }
    [ProtoMember(2)] public List<PbGameData>? Packages { get; set; }
}

[ProtoContract]
public class PbSoundData : PbGameData
{
    [ProtoMember(1)] public string? WwiseName { get; set; }
    [ProtoMember(4)] public string? SoundPath { get; set; }
}

[ProtoContract]
public class PbTimeData
{
    [ProtoMember(1, IsRequired = true)] public int Config { get; set; }
    [ProtoMember(2, IsRequired = true)] public int Year { get; set; }
    [ProtoMember(7, IsRequired = true)] public int Second { get; set; }
    [ProtoMember(8, IsRequired = true)] public bool convertToUTC { get; set; }
}

[ProtoContract]
public class PbTimeLength
{
    [ProtoMember(1, IsRequired = true)] public int unit { get; set; }
    [ProtoMember(2, IsRequired = true, DataFormat = DataFormat.FixedSize)] public float length { get; set; }
}

[ProtoContract]
public class PbColor4Data
{
    [ProtoMember(1, IsRequired = true)] public int R { get; set; }
    [ProtoMember(2, IsRequired = true)] public int G { get; set; }
    [ProtoMember(3, IsRequired = true)] public int B { get; set; }
    [ProtoMember(4, IsRequired = true)] public int A { get; set; }
}

[ProtoContract]
public class PbAssetsIndexTable
{
    [ProtoMember(1)] public Dictionary<string, string>? Assets { get; set; }
    [ProtoMember(2, IsRequired = true)] public int Version { get; set; }
    [ProtoMember(3)] public Dictionary<string, PbPackageInfo>? Packages { get; set; }
    [ProtoMember(5)] public string? AppVersion { get; set; }
}

[ProtoContract]
public class PbPackageInfo
{
    [ProtoMember(1)] public string? Name { get; set; }
    [ProtoMember(2, IsRequired = true)] public int Version { get; set; }
    [ProtoMember(3, IsRequired = true)] public int Type { get; set; }
    [ProtoMember(4, IsRequired = true)] public int generation { get; set; }
}

[ProtoContract]
public class PbWindowFile
{
    [ProtoMember(1)] public List<PbElement> Roots { get; set; } = new();
}

[ProtoContract]
[ProtoInclude(100, typeof(PbContainer))]
[ProtoInclude(400, typeof(PbToggle))]
public abstract class PbElement
{
    [ProtoMember(2, IsRequired = true)] public float X { get; set; }
    [ProtoMember(3, IsRequired = true)] public float Y { get; set; }
    [ProtoMember(4)] public string? Id { get; set; }
    [ProtoMember(5, IsRequired = true)] public float Width { get; set; } = 200f;
    [ProtoMember(6, IsRequired = true)] public float Height { get; set; } = 50f;
    [ProtoMember(11, IsRequired = true)] public float XScale { get; set; } = 1f;
    [ProtoMember(12, IsRequired = true)] public float YScale { get; set; } = 1f;
    [ProtoMember(13, IsRequired = true)] public float Opacity { get; set; } = 1f;
    [ProtoMember(14, IsRequired = true)] public float TouchTolerance { get; set; } = 1f;
    [ProtoMember(22, IsRequired = true)] public int StretchStyle { get; set; } = 2;
    [ProtoMember(26, IsRequired = true)] public bool Enabled { get; set; } = true;
    [ProtoMember(27, IsRequired = true)] public bool Visible { get; set; } = true;
}

[ProtoContract]
[ProtoInclude(100, typeof(PbButton))]
[ProtoInclude(300, typeof(PbLabel))]
public class PbContainer : PbElement
{
    [ProtoMember(1)] public List<PbElement> Children { get; set; } = new();
}

[ProtoContract]
public class PbButton : PbContainer
{
    [ProtoMember(1)] public string? Text { get; set; }
    [ProtoMember(4, IsRequired = true)] public int TextSize { get; set; } = 12;
    [ProtoMember(5, IsRequired = true)] public int TextAlignment { get; set; } = 1;
}

[ProtoContract]
public class PbLabel : PbContainer
{
    [ProtoMember(1)] public string? Text { get; set; }
    [ProtoMember(2, IsRequired = true)] public int TextSize { get; set; } = 12;
    [ProtoMember(4)] public string? TextColor { get; set; }
}

[ProtoContract]
public class PbToggle : PbElement
{
    [ProtoMember(1, IsRequired = true)] public bool Active { get; set; }
}
