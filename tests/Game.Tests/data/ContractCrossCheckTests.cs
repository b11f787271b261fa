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
        var chest = Assert.IsType<PbChestData>(Serializer.Deserialize<PbGameData>(new MemoryStream(Serialize(new ChestData { ID = "a", chestType = ChestType.KICK, price = 300 }))));

        Assert.Equal(("a", 1, 300), (chest.ID, chest.chestType, chest.price));
    }

    [Fact]
    public void DataFileOfCharactersDecodesAsARepeatedRoot()
    {
        var list = new List<CharacterData> { new() { ID = "x", idPlayer = 2, stats = new CharacterStats { baseShoot = 9 } }, new() { ID = "y", isAI = true } };

        var read = Serializer.Deserialize<List<PbGameData>>(new MemoryStream(Serialize(list)));

        Assert.Equal(["x", "y"], read.Select(r => r.ID));
        Assert.Equal(9, ((PbCharacterData)read[0]).stats!.baseShoot);
        Assert.True(((PbCharacterData)read[1]).isAI);
    }

    [Fact]
    public void ValueRecordsAndIndexDecode()
    {
        var time = Serializer.Deserialize<PbTimeLength>(new MemoryStream(Serialize(new TimeLength { unit = TimeUnit.HOURS, length = 1.5f })));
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
        Assert.Equal(("W", 200f, 50f, 2), (root.Id, root.Width, root.Height, root.StretchStyle));
        Assert.Equal("Play", Assert.IsType<PbButton>(root.Children[0]).Text);
        Assert.True(Assert.IsType<PbToggle>(root.Children[1]).Active);
        Assert.Equal("Hi", Assert.IsType<PbLabel>(root.Children[2]).Text);
    }
}
