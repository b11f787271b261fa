/*
 * Describes to protobuf-net, by attributes alone, the game data records under PbGameData, the
 * trees of window elements under PbElement, and some messages that stand on their own, such as the
 * asset index. Member numbers and types decide the bytes; property names never reach the wire. A
 * derived class is written as a nested message inside its base's message, under the number its
 * ProtoInclude gives, so each level numbers its members separately. Changing a number or a wire
 * type makes existing data unreadable or misread, and an initialiser is what a reader gets when a
 * field is absent.
 */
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
    /// <summary>
    /// Shares the number 1 with members of derived classes without a clash, because theirs sit
    /// inside the nested message. It must only differ from the ProtoInclude numbers above.
    /// </summary>
    [ProtoMember(1)] public string? ID { get; set; }
}

/// <summary>
/// Reached through field 100 of PbGameData: its key is 100 * 8 + 2 = 802, the bytes A2 06, followed
/// by the length of this class's own members. A new subclass needs its own unused number there, or
/// protobuf-net refuses to write it as a PbGameData.
/// </summary>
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
    /// <summary>
    /// Null writes nothing, while an object full of zeros writes its key, its length and every
    /// member, so the two stay distinct after a round trip.
    /// </summary>
    [ProtoMember(8)] public PbCharacterStats? stats { get; set; }
    [ProtoMember(9)] public PbUltimateInfos? ultimate { get; set; }
    /// <summary>
    /// Number 10 has no member here. protobuf-net skips a field it has no member for, so such a
    /// value in the data is lost when the object is written back.
    /// </summary>
    [ProtoMember(11, IsRequired = true)] public bool baseUnlocked { get; set; }
    [ProtoMember(12, IsRequired = true)] public bool isMale { get; set; }
}

/// <summary>
/// With all four at zero this still takes eight bytes, 08 00 10 00 18 00 20 00, because of
/// IsRequired; without it the message would be empty.
/// </summary>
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
    /// <summary>
    /// Held as a plain int, so a number that no enum knows is read and written back unchanged.
    /// </summary>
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
    /// <summary>
    /// The number 12 identifies this value, so the spelling of the property has no effect on the
    /// bytes.
    /// </summary>
    [ProtoMember(12, IsRequired = true)] public int minRewarCharacterOccurences { get; set; }
    [ProtoMember(13, IsRequired = true)] public int maxRewardCharacterOccurences { get; set; }
    [ProtoMember(14)] public string? iconPathBot { get; set; }
    [ProtoMember(15)] public string? iconPathTop { get; set; }
}

[ProtoContract]
public class PbGearData : PbGameData
{
    /// <summary>
    /// A repeated field has no entry for "empty": a null list and an empty one both write nothing,
    /// and both read back as null because there is no initialiser.
    /// </summary>
    [ProtoMember(1)] public List<PbStuffData>? stuffList { get; set; }
    [ProtoMember(2, IsRequired = true)] public int stuffType { get; set; }
}

/// <summary>
/// Not a PbGameData: it exists only inside a gear record's list, so it has no ID and needs no
/// ProtoInclude. Its numbers have gaps (1, 2, 4, 9) and must be kept as they are.
/// </summary>
[ProtoContract]
public class PbStuffData
{
    [ProtoMember(1, IsRequired = true)] public bool isAvailable { get; set; }
    [ProtoMember(2)] public string? name { get; set; }
    [ProtoMember(4)] public string? iconPath { get; set; }
    [ProtoMember(9, IsRequired = true)] public int stadiumRequired { get; set; }
}

/// <summary>
/// Starts at 2, although ID is not the reason: that is number 1 of the base message, a different
/// level.
/// </summary>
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
    /// <summary>
    /// The jump from 3 to 14 costs nothing on the wire, since each field carries its own number; 14
    /// still fits a one-byte key (14 * 8 = 112), as do all numbers up to 15.
    /// </summary>
    [ProtoMember(14, IsRequired = true)] public int coinsReward { get; set; }
}

/// <summary>
/// All five members are required ints, so even an all-zero section takes ten bytes inside field
/// 600: a key and a value byte for each.
/// </summary>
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
    /// <summary>
    /// Elements are typed as the base, so one list can mix record types, further groups included.
    /// Each element names its type by the ProtoInclude field it carries: a PbPackageData is an
    /// entry of field 2 that holds a field 1100.
    /// </summary>
    [ProtoMember(2)] public List<PbGameData>? Packages { get; set; }
}

/// <summary>
/// With both paths null the nested message is empty, yet field 1300 is still written with length 0
/// (A2 51 00), which is how the record keeps its type.
/// </summary>
[ProtoContract]
public class PbSoundData : PbGameData
{
    [ProtoMember(1)] public string? WwiseName { get; set; }
    [ProtoMember(4)] public string? SoundPath { get; set; }
}

/// <summary>
/// Seven follows two in the numbering. The members must not be renumbered to close the gap, or the
/// seconds would be read from another field.
/// </summary>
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
    /// <summary>
    /// Takes four bytes after the key 15 (2 * 8 + 5 = 21 in hexadecimal), low byte first: 1.5 is
    /// written as 15 00 00 C0 3F.
    /// </summary>
    [ProtoMember(2, IsRequired = true, DataFormat = DataFormat.FixedSize)] public float length { get; set; }
}

/// <summary>
/// Each channel is a varint, so its size depends on the value: R = 127 takes the bytes 08 7F, and R
/// = 255 takes 08 FF 01.
/// </summary>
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
    /// <summary>
    /// Written as a repeated entry message with the key as field 1 and the value as field 2.
    /// Without entries nothing is written, and the property reads back as null.
    /// </summary>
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
    /// <summary>
    /// The initialiser makes a file without roots read as an empty list, so callers can loop over
    /// it without a null check.
    /// </summary>
    [ProtoMember(1)] public List<PbElement> Roots { get; set; } = new();
}

// The window elements carry every field and list of the window models, with the same defaults, so both
// readers materialise the same data from the same bytes.

[ProtoContract]
public class PbBehavior
{
    [ProtoMember(1)] public string? Type { get; set; }
}

/// <summary>
/// Abstract, so an element in the data must carry one of the four ProtoInclude fields for an object
/// to be created. The numbers 100 to 400 only have to be unique among this class's own members and
/// includes, which is why PbContainer can use them again.
/// </summary>
[ProtoContract]
[ProtoInclude(100, typeof(PbContainer))]
[ProtoInclude(200, typeof(PbReference))]
[ProtoInclude(300, typeof(PbSkeleton))]
[ProtoInclude(400, typeof(PbToggle))]
public abstract class PbElement
{
    [ProtoMember(1)] public List<PbBehavior> VLWBehaviors { get; set; } = new();
    [ProtoMember(2, IsRequired = true)] public float X { get; set; }
    [ProtoMember(3, IsRequired = true)] public float Y { get; set; }
    [ProtoMember(4)] public string? Id { get; set; }
    /// <summary>
    /// The initialiser and IsRequired belong together. If a width of 0 were left out of the data,
    /// the reader would keep 200; written explicitly, it comes back as 0. The same holds for each
    /// non-zero default below.
    /// </summary>
    [ProtoMember(5, IsRequired = true)] public float Width { get; set; } = 200f;
    [ProtoMember(6, IsRequired = true)] public float Height { get; set; } = 50f;
    [ProtoMember(7)] public string? Script { get; set; }
    [ProtoMember(8, IsRequired = true)] public float XRotation { get; set; }
    [ProtoMember(9, IsRequired = true)] public float YRotation { get; set; }
    [ProtoMember(10, IsRequired = true)] public float ZRotation { get; set; }
    [ProtoMember(11, IsRequired = true)] public float XScale { get; set; } = 1f;
    [ProtoMember(12, IsRequired = true)] public float YScale { get; set; } = 1f;
    [ProtoMember(13, IsRequired = true)] public float Opacity { get; set; } = 1f;
    [ProtoMember(14, IsRequired = true)] public float TouchTolerance { get; set; } = 1f;
    [ProtoMember(15, IsRequired = true)] public float RightMargin { get; set; }
    /// <summary>
    /// From number 16 on a key takes two bytes, so this float costs six bytes where RightMargin,
    /// number 15, costs five.
    /// </summary>
    [ProtoMember(16, IsRequired = true)] public float LeftMargin { get; set; }
    [ProtoMember(17, IsRequired = true)] public float TopMargin { get; set; }
    [ProtoMember(18, IsRequired = true)] public float BottomMargin { get; set; }
    [ProtoMember(19, IsRequired = true)] public int BorderXPadding { get; set; }
    [ProtoMember(20, IsRequired = true)] public int BorderYPadding { get; set; }
    [ProtoMember(21)] public string? StretchId { get; set; }
    [ProtoMember(22, IsRequired = true)] public int StretchStyle { get; set; } = 2;
    [ProtoMember(23)] public string? Anchor { get; set; }
    [ProtoMember(24)] public string? Color { get; set; }
    [ProtoMember(25)] public string? Style { get; set; }
    /// <summary>
    /// A false must be written out, as 0 after the key; if it were omitted, the element would read
    /// back as enabled.
    /// </summary>
    [ProtoMember(26, IsRequired = true)] public bool Enabled { get; set; } = true;
    [ProtoMember(27, IsRequired = true)] public bool Visible { get; set; } = true;
    [ProtoMember(28, IsRequired = true)] public bool AutoScaleWithAspectRatio { get; set; }
    [ProtoMember(29, IsRequired = true)] public bool AutoPositionWithAspectRatio { get; set; }
}

/// <summary>
/// Not abstract, unlike its base: an element with field 100 and no further nested type is a plain
/// container. Its subclasses lie one level deeper, so a PbButton is field 100 of the element and
/// then field 100 of the container.
/// </summary>
[ProtoContract]
[ProtoInclude(100, typeof(PbButton))]
[ProtoInclude(200, typeof(PbImage))]
[ProtoInclude(300, typeof(PbLabel))]
[ProtoInclude(400, typeof(PbProgressBar))]
[ProtoInclude(500, typeof(PbScrollArea))]
[ProtoInclude(600, typeof(PbScrollBar))]
[ProtoInclude(700, typeof(PbSprite))]
[ProtoInclude(800, typeof(PbBlueprint))]
public class PbContainer : PbElement
{
    /// <summary>
    /// Typed as PbElement, so the tree can nest to any depth and mix containers with references,
    /// skeletons and toggles, which have no children of their own.
    /// </summary>
    [ProtoMember(1)] public List<PbElement> Children { get; set; } = new();
}

/// <summary>
/// Shares many property names with PbLabel but not their numbers: TextColor is 2 here and 4 there,
/// TextSize 4 here and 2 there. Copying attributes between the two would put a string where a
/// number is expected.
/// </summary>
[ProtoContract]
public class PbButton : PbContainer
{
    [ProtoMember(1)] public string? Text { get; set; }
    [ProtoMember(2)] public string? TextColor { get; set; }
    [ProtoMember(3)] public string? FontPath { get; set; }
    [ProtoMember(4, IsRequired = true)] public int TextSize { get; set; } = 12;
    [ProtoMember(5, IsRequired = true)] public int TextAlignment { get; set; } = 1;
    [ProtoMember(6, IsRequired = true)] public int Overflow { get; set; }
    [ProtoMember(7)] public string? TopGradientColor { get; set; }
    [ProtoMember(8)] public string? BottomGradientColor { get; set; }
    [ProtoMember(9)] public string? StrokeOrShadowColor { get; set; }
    [ProtoMember(10, IsRequired = true)] public int Effect { get; set; }
    [ProtoMember(11, IsRequired = true)] public float EffectX { get; set; }
    [ProtoMember(12, IsRequired = true)] public float EffectY { get; set; }
    [ProtoMember(13, IsRequired = true)] public int SpaceX { get; set; }
    [ProtoMember(14, IsRequired = true)] public int SpaceY { get; set; }
    [ProtoMember(15, IsRequired = true)] public int MaxLine { get; set; }
}

[ProtoContract]
public class PbImage : PbContainer
{
    [ProtoMember(1)] public string? Uri { get; set; }
    [ProtoMember(2, IsRequired = true)] public float UVRectX { get; set; }
    [ProtoMember(3, IsRequired = true)] public float UVRectY { get; set; }
    /// <summary>
    /// Width and height start at 1 and the corner at 0, so an image without these fields gets the
    /// rectangle (0, 0, 1, 1).
    /// </summary>
    [ProtoMember(4, IsRequired = true)] public float UVRectWidth { get; set; } = 1f;
    [ProtoMember(5, IsRequired = true)] public float UVRectHeight { get; set; } = 1f;
    [ProtoMember(6, IsRequired = true)] public bool PixelPefect { get; set; }
}

/// <summary>
/// Both a type of its own and the base of PbEditText, whose include number 301 must stay clear of
/// members 1 to 16.
/// </summary>
[ProtoContract]
[ProtoInclude(301, typeof(PbEditText))]
public class PbLabel : PbContainer
{
    [ProtoMember(1)] public string? Text { get; set; }
    [ProtoMember(2, IsRequired = true)] public int TextSize { get; set; } = 12;
    [ProtoMember(3)] public string? FontPath { get; set; }
    [ProtoMember(4)] public string? TextColor { get; set; }
    [ProtoMember(5, IsRequired = true)] public int TextAlignment { get; set; } = 1;
    [ProtoMember(6)] public string? TopGradientColor { get; set; }
    [ProtoMember(7)] public string? BottomGradientColor { get; set; }
    [ProtoMember(8)] public string? StrokeOrShadowColor { get; set; }
    [ProtoMember(9, IsRequired = true)] public int Effect { get; set; }
    [ProtoMember(10, IsRequired = true)] public int VerticalAlign { get; set; }
    [ProtoMember(11, IsRequired = true)] public int Overflow { get; set; }
    [ProtoMember(12, IsRequired = true)] public float EffectX { get; set; }
    [ProtoMember(13, IsRequired = true)] public float EffectY { get; set; }
    [ProtoMember(14, IsRequired = true)] public int SpaceX { get; set; }
    [ProtoMember(15, IsRequired = true)] public int SpaceY { get; set; }
    [ProtoMember(16, IsRequired = true)] public int MaxLine { get; set; }
}

/// <summary>
/// Lies three levels below the element: field 100 for the container, 300 for the label, 301 for
/// this class. The text and its style are written at the label's level, and only the members below
/// in the innermost message.
/// </summary>
[ProtoContract]
public class PbEditText : PbLabel
{
    [ProtoMember(101)] public string? PlaceHolder { get; set; }
    [ProtoMember(102)] public string? PlaceHolderColor { get; set; }
    [ProtoMember(110)] public string? EditionColor { get; set; }
    [ProtoMember(111)] public string? CaretColor { get; set; }
    [ProtoMember(112)] public string? SelectionColor { get; set; }
    [ProtoMember(113, IsRequired = true)] public int InputType { get; set; }
    [ProtoMember(114, IsRequired = true)] public int KeyboardType { get; set; }
    [ProtoMember(115, IsRequired = true)] public int ValidationType { get; set; }
    [ProtoMember(116, IsRequired = true)] public int MaxCharacters { get; set; }
    [ProtoMember(117, IsRequired = true)] public int ReturnKeyBehaviour { get; set; }
}

[ProtoContract]
public class PbProgressBar : PbContainer
{
    [ProtoMember(1, IsRequired = true)] public float Value { get; set; }
    [ProtoMember(2)] public string? ProgressionColor { get; set; }
}

[ProtoContract]
public class PbScrollArea : PbContainer
{
    [ProtoMember(1, IsRequired = true)] public float SoftnessX { get; set; }
    [ProtoMember(2, IsRequired = true)] public float SoftnessY { get; set; }
    [ProtoMember(3, IsRequired = true)] public float ContentOffsetX { get; set; }
    [ProtoMember(4, IsRequired = true)] public float ContentOffsetY { get; set; }
    [ProtoMember(5)] public string? ScrollHorizontalId { get; set; }
    [ProtoMember(6)] public string? ScrollVerticalId { get; set; }
    [ProtoMember(7, IsRequired = true)] public int ScrollMovement { get; set; }
    [ProtoMember(8, IsRequired = true)] public int ContentAnchorPoint { get; set; }
    [ProtoMember(9, IsRequired = true)] public bool InfiniteScroll { get; set; }
    [ProtoMember(10, IsRequired = true)] public bool DisableDragIfFits { get; set; }
    /// <summary>
    /// Number 50 needs a two-byte key, 90 03 (50 * 8 = 400), and the 39 numbers between it and
    /// DisableDragIfFits are unused here.
    /// </summary>
    [ProtoMember(50, IsRequired = true)] public bool UseOptimisation { get; set; }
}

[ProtoContract]
public class PbScrollBar : PbContainer
{
    [ProtoMember(1)] public string? ScrollIndicatorColor { get; set; }
    [ProtoMember(2, IsRequired = true)] public int Direction { get; set; }
}

[ProtoContract]
public class PbSprite : PbContainer
{
    [ProtoMember(1)] public string? spriteName { get; set; }
    [ProtoMember(2)] public string? AtlasName { get; set; }
    [ProtoMember(3, IsRequired = true)] public bool PixelPefect { get; set; }
}

[ProtoContract]
public class PbBlueprint : PbContainer
{
    [ProtoMember(1)] public string? Blueprint { get; set; }
    [ProtoMember(2, IsRequired = true)] public float OffsetX { get; set; }
    [ProtoMember(3, IsRequired = true)] public float OffsetY { get; set; }
    [ProtoMember(4, IsRequired = true)] public float OffsetZ { get; set; }
    [ProtoMember(5, IsRequired = true)] public float RotationX { get; set; }
    [ProtoMember(6, IsRequired = true)] public float RotationY { get; set; }
    [ProtoMember(7, IsRequired = true)] public float RotationZ { get; set; }
    /// <summary>
    /// Starts at 1, whereas PbSkeleton.Scale starts at 0, so the two differ when the field is
    /// absent.
    /// </summary>
    [ProtoMember(8, IsRequired = true)] public float Scale { get; set; } = 1f;
    [ProtoMember(9, IsRequired = true)] public int CameraMode { get; set; }
    [ProtoMember(10, IsRequired = true)] public float FOV { get; set; } = 60f;
    [ProtoMember(11, IsRequired = true)] public bool Static { get; set; } = true;
}

/// <summary>
/// Holds the id of a window, not its elements; as it derives from PbElement directly, it cannot
/// carry children.
/// </summary>
[ProtoContract]
public class PbReference : PbElement
{
    [ProtoMember(1)] public string? WindowId { get; set; }
    [ProtoMember(2, IsRequired = true)] public bool AllowResize { get; set; }
}

[ProtoContract]
public class PbSkeleton : PbElement
{
    [ProtoMember(1, IsRequired = true)] public bool Loop { get; set; }
    [ProtoMember(2)] public string? TexturePath { get; set; }
    [ProtoMember(3)] public string? AtlasPath { get; set; }
    [ProtoMember(4)] public string? JsonPath { get; set; }
    [ProtoMember(5)] public string? AnimationName { get; set; }
    [ProtoMember(6, IsRequired = true)] public float Scale { get; set; }
}

/// <summary>
/// An inactive toggle still writes its flag: inside the element this part is 82 19 02 08 00, that
/// is field 400, length 2, then member 1 with the value 0.
/// </summary>
[ProtoContract]
public class PbToggle : PbElement
{
    [ProtoMember(1, IsRequired = true)] public bool Active { get; set; }
}
