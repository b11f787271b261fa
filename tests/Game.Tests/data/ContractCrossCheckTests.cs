/*
 * Checks our serializer against protobuf-net by giving each the other's data. Most tests write a
 * game object with the shared Serialize helper, read the bytes into the matching Pb class with
 * protobuf-net's Serializer, and compare values. The last two go further: one sends a window tree
 * through the peer and back, the other compares the bytes both sides write for equal records. Each
 * Pb class has to agree with its game class on field numbers and types, so a wire change on one
 * side shows up here as a failure.
 */
using Framework.AssetManagement.Patch;
using Framework.Data;
using Framework.VelmWin;
using Game.Data;
using Kestrin.Contracts;
using ProtoBuf;
using static Game.Tests.data.Bytes;

namespace Game.Tests.data;

/// <summary>protobuf-net's attribute model, an independent decoder, reads the files our serializer writes.</summary>
public class ContractCrossCheckTests
{
    [Fact]
    public void GoldenChestDecodes()
    {
        // The peer is asked for the base class PbGameData and has to pick PbChestData from the
        // bytes alone. That works only if our writer marks the concrete class the way protobuf-net
        // marks a subtype.
        var chest = Assert.IsType<PbChestData>(Serializer.Deserialize<PbGameData>(new MemoryStream(Serialize(new ChestData { ID = "a", chestType = ChestType.KICK, price = 300 }))));

        // The peer holds enums as plain integers, so KICK is compared with its wire value 1.
        Assert.Equal(("a", 1, 300), (chest.ID, chest.chestType, chest.price));
    }

    [Fact]
    public void DataFileOfCharactersDecodesAsARepeatedRoot()
    {
        var list = new List<CharacterData> { new() { ID = "x", idPlayer = 2, stats = new CharacterStats { baseShoot = 9 } }, new() { ID = "y", isAI = true } };

        // A list at the root has no message around it: each element is a length-prefixed field 1,
        // which is how protobuf-net reads a root list. The elements are asked for as the base
        // class, hence the casts below.
        var read = Serializer.Deserialize<List<PbGameData>>(new MemoryStream(Serialize(list)));

        Assert.Equal(["x", "y"], read.Select(r => r.ID));
        Assert.Equal(9, ((PbCharacterData)read[0]).stats!.baseShoot);
        Assert.True(((PbCharacterData)read[1]).isAI);
    }

    [Fact]
    public void ValueRecordsAndIndexDecode()
    {
        var time = Serializer.Deserialize<PbTimeLength>(new MemoryStream(Serialize(new TimeLength { unit = TimeUnit.HOURS, length = 1.5f })));
        // The channel value 255 sits past the signed byte range, so a channel narrowed to a signed
        // byte on the way would come back different.
        var color = Serializer.Deserialize<PbColor4Data>(new MemoryStream(Serialize(new Color4Data(255, 128, 0, 255))));
        var index = Serializer.Deserialize<PbAssetsIndexTable>(new MemoryStream(Serialize(new AssetsIndexTable
        {
            Version = 3,
            AppVersion = "1.2",
            Assets = new() { ["A/b.txt"] = "patch/A/b.txt" },
            Packages = new() { ["base"] = new PackageInfo { Name = "base", Version = 12, Type = PackageType.Content } },
        })));

        Assert.Equal((2, 1.5f), (time.unit, time.length));
        Assert.Equal((255, 128, 0, 255), (color.R, color.G, color.B, color.A));
        // HOURS above arrives as 2 and PackageType.Content here as 1. Renumbering either enum
        // would change files already written, and these numbers would catch it.
        Assert.Equal(("1.2", 3, "patch/A/b.txt", 12, 1), (index.AppVersion, index.Version, index.Assets!["A/b.txt"], index.Packages!["base"].Version, index.Packages["base"].Type));
    }

    [Fact]
    public void WindowFileDecodesWithItsKinds()
    {
        var roots = new List<VLWContainerModel>
        {
            new() { Id = "W", Children = [new VLWButtonModel { Text = "Play" }, new VLWToggleModel { Active = true }, new VLWLabelModel { Text = "Hi" }] },
        };

        var file = Serializer.Deserialize<PbWindowFile>(new MemoryStream(Serialize(roots)));

        var root = Assert.IsType<PbContainer>(Assert.Single(file.Roots));
        // Only Id was set above. Width 200, height 50 and stretch style 2 are the model's own
        // defaults, so this also checks that defaults reach the peer.
        Assert.Equal(("W", 200f, 50f, 2), (root.Id, root.Width, root.Height, root.StretchStyle));
        // The children are declared as a mixed list, so each must come back as its own kind and in
        // the written order.
        Assert.Equal("Play", Assert.IsType<PbButton>(root.Children[0]).Text);
        Assert.True(Assert.IsType<PbToggle>(root.Children[1]).Active);
        Assert.Equal("Hi", Assert.IsType<PbLabel>(root.Children[2]).Text);
    }

    [Fact]
    public void PeerWindowModelCarriesEveryFieldOfEveryKind()
    {
        // Values here should differ from the model's defaults. If the peer dropped a field left at
        // its default, our reader would restore that same default and the loss would go unseen. A
        // new model field needs a value here to be covered.
        var root = new VLWContainerModel
        {
            Id = "W", X = 1, Y = 2, Width = 3, Height = 4, Script = "s", XRotation = 5, YRotation = 6, ZRotation = 7,
            XScale = 8, YScale = 9, Opacity = 0.5f, TouchTolerance = 10, RightMargin = 11, LeftMargin = 12, TopMargin = 13,
            BottomMargin = 14, BorderXPadding = 15, BorderYPadding = 16, StretchId = "st", StretchStyle = VLWStretch.Vertical,
            Anchor = "an", Color = "co", Style = "sy", Enabled = false, Visible = false, AutoScaleWithAspectRatio = true,
            AutoPositionWithAspectRatio = true, VLWBehaviors = [new() { Type = "drag" }, new() { Type = "tap" }],
            Children =
            [
                new VLWButtonModel { Text = "t", TextColor = "c", FontPath = "f", TextSize = 3, TextAlignment = VLWTextAlignment.Right, Overflow = VLWLabelOverflow.ClampContent, TopGradientColor = "g", BottomGradientColor = "h", StrokeOrShadowColor = "k", Effect = VLWLabelEffect.Shadow, EffectX = 1, EffectY = 2, SpaceX = 3, SpaceY = 4, MaxLine = 5 },
                new VLWImageModel { Uri = "u", UVRectX = 1, UVRectY = 2, UVRectWidth = 3, UVRectHeight = 4, PixelPefect = true },
                new VLWEditTextModel { Text = "t", TextSize = 2, FontPath = "f", TextColor = "c", TextAlignment = VLWTextAlignment.Left, TopGradientColor = "g", BottomGradientColor = "h", StrokeOrShadowColor = "k", Effect = VLWLabelEffect.Outline, VerticalAlign = VLWLabelVerticalAlign.Bottom, Overflow = VLWLabelOverflow.ResizeHeight, EffectX = 1, EffectY = 2, SpaceX = 3, SpaceY = 4, MaxLine = 5, PlaceHolder = "p", PlaceHolderColor = "pc", EditionColor = "e", CaretColor = "ca", SelectionColor = "se", InputType = VLWInputType.Password, KeyboardType = VLWKeyboardType.Email, ValidationType = VLWValidationType.Name, MaxCharacters = 9, ReturnKeyBehaviour = VLWReturnKeyBehaviour.Submit },
                new VLWProgressBarModel { Value = 0.25f, ProgressionColor = "pg" },
                new VLWScrollAreaModel { SoftnessX = 1, SoftnessY = 2, ContentOffsetX = 3, ContentOffsetY = 4, ScrollHorizontalId = "h", ScrollVerticalId = "v", ScrollMovement = VLWScrollMovement.Custom, ContentAnchorPoint = VLWAnchorPoint.Bottom, InfiniteScroll = true, DisableDragIfFits = true, UseOptimisation = true },
                new VLWScrollBarModel { ScrollIndicatorColor = "i", Direction = VLWScrollBarDirection.RightToLeft },
                new VLWSpriteModel { spriteName = "n", AtlasName = "a", PixelPefect = true },
                new VLWBlueprintModel { Blueprint = "b", OffsetX = 1, OffsetY = 2, OffsetZ = 3, RotationX = 4, RotationY = 5, RotationZ = 6, Scale = 7, CameraMode = VLWCameraMode.Ortographic, FOV = 8, Static = false },
                new VLWReferenceModel { WindowId = "r", AllowResize = true },
                new VLWSkeletonModel { Loop = true, TexturePath = "t", AtlasPath = "a", JsonPath = "j", AnimationName = "n", Scale = 2 },
                new VLWToggleModel { Active = true, VLWBehaviors = [new() { Type = "flip" }] },
            ],
        };
        var written = Serialize(new List<VLWContainerModel> { root });

        // Whatever the peer model does not carry is lost on its way back, and our bytes come out different.
        var peer = new MemoryStream();
        // The peer reads our bytes into its own classes and writes them out again, so only what
        // those classes declare reaches the second stream.
        Serializer.Serialize(peer, Serializer.Deserialize<PbWindowFile>(new MemoryStream(written)));

        // The peer's bytes pass through our reader and writer before the comparison. Both sides
        // are then our own output, and a different field order chosen by the peer does not matter.
        Assert.Equal(ToHex(written), ToHex(Serialize(Deserialize<List<VLWContainerModel>>(peer.ToArray()))));
    }
    // Texts around the points where a length needs a second or third byte (a record of about 100 bytes plus the
    // name), in one-, three- and four-byte characters, and an unpaired surrogate written as the replacement character.
    public static TheoryData<string, string> CharacterNames => new()
    {
        { "empty", string.Empty },
        { "short", "Player 7" },
        { "42 three-byte characters", new string('\u20AC', 42) },
        { "43 three-byte characters", new string('\u20AC', 43) },
        { "four-byte characters", string.Concat(Enumerable.Repeat("\U0001F600", 30)) },
        { "unpaired surrogate", "a\uD800b" },
        { "record past 127 bytes", new string('n', 40) },
        { "record past 16383 bytes", new string('n', 16400) },
        { "record past 2097151 bytes", new string('\u00E9', 1_100_000) },
    };

    /// <summary>
    /// A one-byte length ends at 127: 42 characters of three bytes take 126, while 43 take 129 and
    /// need a second byte. The last case holds 1,100,000 characters of two bytes, so 2,200,000
    /// bytes, past the 2,097,151 that three length bytes can express.
    /// </summary>
    [Theory]
    [MemberData(nameof(CharacterNames))]
    public void CharacterTableIsWrittenByteForByteAsThePeerWritesIt(string kind, string name)
    {
        var ours = new List<CharacterData>();
        var peer = new List<PbGameData>();
        // The three rounds give idPlayer -300, 0 and 300 and baseSpeed -1, 0 and 1, so negative,
        // zero and positive numbers are all compared. Only the middle record has isAI set.
        for (var i = -1; i < 2; i++)
        {
            ours.Add(new CharacterData
            {
                ID = "c" + i, isAI = i == 0, idPlayer = i * 300, name = name, spritePath = "S/" + i,
                stats = new CharacterStats { baseSpeed = i, baseShoot = 9 },
                ultimate = new UltimateInfos { name = "U", description = name, type = TypeUltimate.MINE },
                isMale = true,
            });
            // This has to mirror the record above member by member, since one differing value
            // changes the bytes. The name is also the ultimate's description, which puts the long
            // text inside a nested record as well.
            peer.Add(new PbCharacterData
            {
                ID = "c" + i, isAI = i == 0, idPlayer = i * 300, name = name, spritePath = "S/" + i,
                stats = new PbCharacterStats { baseSpeed = i, baseShoot = 9 },
                ultimate = new PbUltimateInfos { name = "U", description = name, type = (int)TypeUltimate.MINE },
                isMale = true,
            });
        }

        var peerBytes = new MemoryStream();
        Serializer.Serialize(peerBytes, peer);

        // Comparing inside Assert.True makes a failure report just the case name. The longest case
        // writes its text twice in each of three records, about 13 million bytes or 26 million hex
        // digits.
        Assert.True(ToHex(peerBytes.ToArray()) == ToHex(Serialize(ours)), kind);
    }
}
