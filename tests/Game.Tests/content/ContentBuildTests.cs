/*
 * Runs the content command in-process against small source trees and checks its exit code, its
 * error text and the files it writes. Each test puts JSON or CSV under src with Source, calls Run
 * with the "build", "dump" or "sign-patch" verb, then reads the out folder back with the same
 * types the game loads. The constructor and Dispose bracket each test case with its own temporary
 * folder, so cases share no files. Fault tests expect exit code 1 and a message; several also
 * check that no output folder appeared.
 */
using ContentBuild;
using Framework.VelmWin;
using Game.Data;
using Game.Tests.data;

namespace Game.Tests.content;

public sealed class ContentBuildTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so the fresh GUID gives every theory row its
    /// own tree and leftovers from one row cannot hide a fault in the next.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "kestrin-content-" + Guid.NewGuid().ToString("N"));

    public ContentBuildTests()
    {
        // Creating src/Data also creates root itself, which tests that write straight into root,
        // such as the dump and signing ones, rely on, and which Dispose needs to find.
        Directory.CreateDirectory(Path.Combine(root, "src", "Data"));
        Game.Meta.Data.GameDataModule.Register();
    }

    public void Dispose() => Directory.Delete(root, true);

    /// <summary>
    /// Follows one table and one window through the build. The source's folder and base name carry
    /// over to out and only the extension changes: .protovld for a table, .protovlw for windows.
    /// Reading back through Bytes shows that the files suit the game's own deserializer, not merely
    /// that they exist.
    /// </summary>
    [Fact]
    public void TablesAndWindowsCompileToFilesThatReadBack()
    {
        Source("Data/ChestData.json", """{ "type": "ChestData", "rows": [ { "ID": "free", "chestType": "FREE", "price": 0, "timer": 3600 } ] }""");
        Source("UI/Main.json", """{ "windows": [ { "kind": "Container", "Id": "Main", "Children": [ { "kind": "Button", "Text": "Play" } ] } ] }""");

        var (code, _, errors) = Run("build", Path.Combine(root, "src"), Path.Combine(root, "out"));

        // Passing the error text as the assertion message makes a failed build show its reason in
        // the test report instead of only a wrong code.
        Assert.True(code == 0, errors);
        var chest = Assert.Single(Bytes.Deserialize<List<ChestData>>(File.ReadAllBytes(Path.Combine(root, "out/Data/ChestData.protovld"))));
        Assert.Equal(("free", 3600), (chest.ID, chest.timer));
        var window = Assert.Single(Bytes.Deserialize<List<VLWContainerModel>>(File.ReadAllBytes(Path.Combine(root, "out/UI/Main.protovlw"))));
        Assert.Equal("Play", Assert.IsType<VLWButtonModel>(Assert.Single(window.Children!)).Text);
    }

    /// <summary>
    /// Each row holds one fault of a different kind: unknown field, wrong value type, unknown enum
    /// name, repeated ID, dangling reference, order, and broken syntax. The character reward fails
    /// because no character table is present at all, so idPlayer 7 cannot be found. The two
    /// endValue rows are both 10, which shows that equal neighbours are refused as well as falling
    /// ones.
    /// </summary>
    [Theory]
    [InlineData("""{ "type": "ChestData", "rows": [ { "ID": "a", "prize": 3 } ] }""", "unknown field 'prize'")]
    [InlineData("""{ "type": "ChestData", "rows": [ { "ID": "a", "price": "3" } ] }""", "rows[0].price: expected a 32-bit integer")]
    [InlineData("""{ "type": "ChestData", "rows": [ { "ID": "a", "chestType": "GOLD" } ] }""", "expected one of FREE, KICK")]
    [InlineData("""{ "type": "ChestData", "rows": [ { "ID": "a" }, { "ID": "a" } ] }""", "duplicate ID 'a'")]
    [InlineData("""{ "type": "TrophyRoadData", "rows": [ { "ID": "s", "endValue": 10, "rewardType": "CHARACTER", "idReward": 7 } ] }""", "no player character with idPlayer 7")]
    [InlineData("""{ "type": "TrophyRoadData", "rows": [ { "ID": "s", "endValue": 10, "rewardType": "COINS" }, { "ID": "t", "endValue": 10, "rewardType": "COINS" } ] }""", "does not rise")]
    [InlineData("""{ "type": "ChestData", "rows": [ """, "not valid JSON")]
    public void SourceErrorsFailTheBuildWithTheFileAndPlace(string source, string expected)
    {
        // The neutral file name works because the table is chosen by the "type" property in the
        // JSON, not by the name of the file.
        Source("Data/Table.json", source);

        var (code, _, errors) = Run("build", Path.Combine(root, "src"), Path.Combine(root, "out"));

        Assert.Equal(1, code);
        // Table faults are reported at the fixed place (1,1); the row and field, where known, are
        // in the message text instead.
        Assert.Contains("Table.json(1,1): error CB0001:", errors);
        Assert.Contains(expected, errors);
        // The out folder must not exist at all, so a failing source has to be found before the
        // first write; a half-written tree would break this.
        Assert.False(Directory.Exists(Path.Combine(root, "out")));
    }

    /// <summary>
    /// A character table that meets the roster rules: ids 0 to 2 are available and unlocked from
    /// the start. The fourth, idPlayer 3, leaves out baseUnlocked and gives the trophy road case a
    /// real character to reward, so that its remaining fault is the repeated idReward.
    /// </summary>
    private const string Characters =
        """
        { "type": "CharacterData", "rows": [
          { "ID": "a", "idPlayer": 0, "isAvailable": true, "baseUnlocked": true },
          { "ID": "b", "idPlayer": 1, "isAvailable": true, "baseUnlocked": true },
          { "ID": "c", "idPlayer": 2, "isAvailable": true, "baseUnlocked": true },
          { "ID": "d", "idPlayer": 3, "isAvailable": true } ] }
        """;

    /// <summary>
    /// These rows are well-formed JSON that breaks a rule of the game. For example, the ids 0, 1
    /// and 3 make three characters but leave out 2, and a maxLevel of 2 with one card cost is one
    /// entry short. In the trophy road row the earlier section pays COINS, yet its idReward 3 still
    /// counts as used when the next section gives character 3.
    /// </summary>
    [Theory]
    [InlineData("Data/CharacterData.json", """{ "type": "CharacterData", "rows": [ { "ID": "a", "idPlayer": 0, "isAvailable": true, "baseUnlocked": true } ] }""", "at least three available playable characters")]
    [InlineData("Data/CharacterData.json", """{ "type": "CharacterData", "rows": [ { "ID": "a", "idPlayer": 0, "isAvailable": true, "baseUnlocked": true }, { "ID": "b", "idPlayer": 1, "isAvailable": true, "baseUnlocked": true }, { "ID": "c", "idPlayer": 3, "isAvailable": true, "baseUnlocked": true } ] }""", "carry the ids 0 to 2")]
    [InlineData("Data/GearData.json", """{ "type": "GearData", "rows": [ { "ID": "s", "stuffType": "SHIRT", "stuffList": [ { "name": "x", "isAvailable": true, "stadiumRequired": 1 } ] } ] }""", "the slot SHIRT needs an available item with stadiumRequired 0")]
    [InlineData("Data/StadiumData.json", """{ "type": "StadiumData", "rows": [ { "ID": "s", "idCup": 1 } ] }""", "idCup 1 should be 0")]
    [InlineData("Data/TrophyRoadData.json", """{ "type": "TrophyRoadData", "rows": [ { "ID": "s0", "idSection": 0, "endValue": 10, "rewardType": "COINS", "idReward": 3 }, { "ID": "s1", "idSection": 1, "endValue": 20, "rewardType": "CHARACTER", "idReward": 3 } ] }""", "an earlier section uses idReward 3")]
    [InlineData("Tuning/PlayerStats.json", """{ "maxLevel": 2, "cardsCostByLevel": [1], "coinsCostByLevel": [1, 2] }""", "need an entry for each of the 2 levels")]
    [InlineData("Tuning/PlayerStats.json", """{ "maxLevel": 1, "cardsCostByLevel": [1], "coinsCostByLevel": [1], "cupsPointsEarnedByVictory": { "keys": [ { "time": 0, "value": 3 } ] }, "cupsPointsLostByDefeat": { "keys": [ { "time": 0, "value": 2 } ] } }""", "the defeat curve must stay at or below 0")]
    [InlineData("Tuning/Scene.json", """{ "tokenTimer": 60, "kickPointsEarnd": 20 }""", "kickPointsEarnd")]
    [InlineData("Tuning/Other.json", "{ }", "unknown tuning file")]
    public void TheGameRulesOfTheTablesAndTuningAreChecked(string relative, string source, string expected)
    {
        // The valid characters must be written first: two rows target this same path and have to
        // overwrite it with their faulty table. In the other order the good table would replace
        // the fault and the build would have nothing to report.
        Source("Data/CharacterData.json", Characters);
        Source(relative, source);

        var (code, _, errors) = Run("build", Path.Combine(root, "src"), Path.Combine(root, "out"));

        Assert.Equal(1, code);
        Assert.Contains(expected, errors);
    }

    /// <summary>
    /// A strings file becomes a list holding a single record, with all its texts in a dictionary by
    /// key. The window's label uses Common.Ready, which the English file defines, so the check of
    /// window keys against English texts passes too.
    /// </summary>
    [Fact]
    public void StringsSourcesCompileToOneRecordPerLanguageFolder()
    {
        Source("Localization/EN/strings.json", """{ "strings": { "Common.Ready": "Ready!", "Time.Left": "{0} left" } }""");
        Source("UI/Main.json", """{ "windows": [ { "kind": "Container", "Id": "Main", "Children": [ { "kind": "Label", "Text": "Common.Ready" } ] } ] }""");

        var (code, _, errors) = Run("build", Path.Combine(root, "src"), Path.Combine(root, "out"));

        Assert.True(code == 0, errors);
        var strings = Assert.Single(Bytes.Deserialize<List<Framework.Data.LocalizedStringDataOptimized>>(
            File.ReadAllBytes(Path.Combine(root, "out/Localization/EN/strings.protovld"))));
        // The placeholder {0} has to come through unchanged, since the build checks placeholders
        // but does not fill them in.
        Assert.Equal(("strings", "{0} left"), (strings.ID, strings.Values!["Time.Left"]));
    }

    [Theory]
    [InlineData("{\n  \"strings\": {\n    \"A\": \"x\",\n    \"A\": \"y\"\n  }\n}", 4, "duplicate key 'A'")]
    [InlineData("{ \"strings\": {\n \"A\": \"{0\" } }", 2, "is not closed")]
    [InlineData("{ \"strings\": {\n\n \"A\": \"{a{b}\" } }", 3, "not closed before another")]
    [InlineData("{ \"strings\": { \"A\": \"{}\" } }", 1, "has no valid name")]
    [InlineData("{ \"strings\": { \"A\": \"x}\" } }", 1, "closes no placeholder")]
    [InlineData("{ \"strings\": { \"A\": 3 } }", 1, "a text is a string")]
    public void StringsErrorsNameTheFileAndLine(string source, int line, string expected)
    {
        Source("Localization/EN/strings.json", source);

        var (code, _, errors) = Run("build", Path.Combine(root, "src"), Path.Combine(root, "out"));

        Assert.Equal(1, code);
        // Only the line varies; the column is 1 in each of these messages.
        Assert.Contains("strings.json(" + line + ",1): error CB0001:", errors);
        Assert.Contains(expected, errors);
    }

    /// <summary>
    /// Init.Title has a French text but no English one, and that is not enough: window keys are
    /// checked against the EN folder. The message leads to the widget by joining the window's Id
    /// and the child's Id, here Main/Go.
    /// </summary>
    [Fact]
    public void AWindowKeyWithoutAnEnglishTextFailsTheBuild()
    {
        Source("Localization/EN/strings.json", """{ "strings": { "Common.Ready": "Ready!" } }""");
        Source("Localization/FR/strings.json", """{ "strings": { "Init.Title": "Titre" } }""");
        Source("UI/Main.json", """{ "windows": [ { "kind": "Container", "Id": "Main", "Children": [ { "kind": "Button", "Id": "Go", "Text": "Init.Title" }, { "kind": "Label", "Text": "Play now" } ] } ] }""");

        var (code, _, errors) = Run("build", Path.Combine(root, "src"), Path.Combine(root, "out"));

        Assert.Equal(1, code);
        Assert.Contains("Main.json(1,1): error CB0001: Main/Go: the key 'Init.Title' has no English text", errors);
        // A label may hold literal text. "Play now" is not a key in any language, and it must not
        // be reported as a missing one.
        Assert.DoesNotContain("Play now", errors);
    }

    /// <summary>
    /// Starts from the binary form, without a build, and expects the JSON shape that sources use,
    /// with enum values written by name.
    /// </summary>
    [Fact]
    public void DumpPrintsADataFileAsItsSourceForm()
    {
        // The file is called Chest while the output must say ChestData, so the type printed is not
        // just the file name.
        var file = Path.Combine(root, "Chest.protovld");
        File.WriteAllBytes(file, Bytes.Serialize(new List<ChestData> { new() { ID = "k", chestType = ChestType.KICK } }));

        var (code, output, _) = Run("dump", file);

        Assert.Equal(0, code);
        Assert.Contains("\"type\": \"ChestData\"", output);
        Assert.Contains("\"chestType\": \"KICK\"", output);
    }

    /// <summary>
    /// Checks the whole chain of a signed patch: the signature covers the payload bytes, and the
    /// payload holds the digests of the manifest and of the package files. A change to any of these
    /// after signing would no longer match.
    /// </summary>
    [Fact]
    public void SignPatchWritesASignatureOverTheManifestAndEachFileItDownloads()
    {
        using var key = System.Security.Cryptography.RSA.Create(2048);
        var keyFile = Path.Combine(root, "publisher.pem");
        File.WriteAllText(keyFile, key.ExportPkcs8PrivateKeyPem());
        var manifest = Path.Combine(root, "manifest_3.patch");
        // The part before # is the file to download and the part after it names an entry inside
        // that file. Both pictures live in pics.helm3d, so three assets come to only two files to
        // hash.
        File.WriteAllText(manifest, """{ "Version": 3, "Assets": { "UI/a.png": "pics.helm3d#a.png", "UI/b.png": "pics.helm3d#b.png", "Data/X.protovld": "Data/X.protovld" } }""");
        Directory.CreateDirectory(Path.Combine(root, "package", "Data"));
        File.WriteAllText(Path.Combine(root, "package", "pics.helm3d"), "bundle");
        File.WriteAllText(Path.Combine(root, "package", "Data", "X.protovld"), "data");

        var (code, _, errors) = Run("sign-patch", manifest, Path.Combine(root, "package"), keyFile);

        Assert.True(code == 0, errors);
        var signed = Newtonsoft.Json.Linq.JObject.Parse(File.ReadAllText(manifest + ".sig"));
        var payload = Convert.FromBase64String((string)signed["Payload"]!);
        // The signature is checked over the decoded payload bytes exactly as stored. Parsing the
        // JSON and writing it again could change spacing or order and so fail the check.
        Assert.True(key.VerifyData(payload, Convert.FromBase64String((string)signed["Signature"]!), System.Security.Cryptography.HashAlgorithmName.SHA256, System.Security.Cryptography.RSASignaturePadding.Pkcs1));
        var digests = Newtonsoft.Json.Linq.JObject.Parse(System.Text.Encoding.UTF8.GetString(payload));
        Assert.Equal(Sha256(File.ReadAllBytes(manifest)), (string)digests["Manifest"]!);
        // Comparing the whole dictionary also rules out extra entries: the shared bundle appears
        // once, under its file name and without the # part.
        Assert.Equal(
            new Dictionary<string, string> { ["pics.helm3d"] = Sha256("bundle"u8.ToArray()), ["Data/X.protovld"] = Sha256("data"u8.ToArray()) },
            digests["Files"]!.ToObject<Dictionary<string, string>>());
    }

    /// <summary>
    /// The key file is valid and the manifest is readable, so the missing a.png is the only reason
    /// to fail. The .sig file must not be left behind, because its presence would suggest a signed
    /// patch.
    /// </summary>
    [Fact]
    public void SignPatchWithAMissingFileFailsAndWritesNothing()
    {
        var manifest = Path.Combine(root, "manifest_1.patch");
        File.WriteAllText(manifest, """{ "Version": 1, "Assets": { "UI/a.png": "a.png" } }""");
        using var key = System.Security.Cryptography.RSA.Create(2048);
        File.WriteAllText(Path.Combine(root, "k.pem"), key.ExportPkcs8PrivateKeyPem());

        var (code, _, errors) = Run("sign-patch", manifest, root, Path.Combine(root, "k.pem"));

        Assert.Equal(1, code);
        Assert.Contains("cannot sign", errors);
        Assert.False(File.Exists(manifest + ".sig"));
    }

    /// <summary>
    /// Covers faults inside the sound bank and between the bank and other content: a list naming a
    /// clip that is not defined, a sound the game plays that has no list, a sweep with a single
    /// note, a clip name that is a path, an unknown member, and a list without a mixer. The last
    /// row is a SoundData table whose clip cannot exist, because that case has no bank.
    /// </summary>
    [Theory]
    [InlineData("""{ "clips": [ { "name": "a", "notes": [440], "seconds": 0.1 } ], "lists": [ { "name": "Pass", "clips": [ "b" ] } ] }""", "list 'Pass' names the missing clip 'b'")]
    [InlineData("""{ "clips": [ { "name": "a", "notes": [440], "seconds": 0.1 } ], "lists": [ { "name": "Pass", "clips": [ "a" ] } ] }""", "the game plays the sound 'Goal' but no list has that name")]
    [InlineData("""{ "clips": [ { "name": "a", "kind": "sweep", "notes": [440], "seconds": 0.1 } ] }""", "clip 'a': needs notes")]
    [InlineData("""{ "clips": [ { "name": "../a", "notes": [440], "seconds": 0.1 } ] }""", "a clip needs a plain name")]
    [InlineData("""{ "clips": [ { "name": "a", "notes": [440], "seconds": 0.1, "pitch": 2 } ] }""", "Could not find member 'pitch'")]
    [InlineData("""{ "clips": [ ], "lists": [ { "name": "Pass", "clips": [ ], "mixer": "voice" } ] }""", "needs the mixer \"sfx\" or \"music\"")]
    [InlineData("""{ "type": "SoundData", "rows": [ { "ID": "kick", "SoundPath": "Sounds/kick" } ] }""", "the sound 'kick' names the missing clip 'Sounds/kick'")]
    public void SoundBankFaultsFailTheBuild(string source, string expected)
    {
        // The rows carry no path, so the text decides: a SoundData table goes to Data, anything
        // else is written as the sound bank.
        Source(source.Contains("SoundData", StringComparison.Ordinal) ? "Data/Sounds.json" : "Sounds/SoundBank.json", source);

        var (code, _, errors) = Run("build", Path.Combine(root, "src"), Path.Combine(root, "out"));

        Assert.Equal(1, code);
        Assert.Contains(expected, errors);
        Assert.False(Directory.Exists(Path.Combine(root, "out", "Sounds")));
    }

    /// <summary>
    /// Pins the atlas layout in numbers. Each icon has a margin of 2 pixels on every side, so the
    /// coin starts at 2 and the card at 2 + 20 + 2 + 2 = 26. The picture is then 26 + 10 + 2 = 38
    /// wide, and 2 + 20 + 2 = 24 high from the tallest icon.
    /// </summary>
    [Fact]
    public void AnAtlasIsDrawnIconBesideIconIntoOnePictureWithItsDescriptionUnderTheBlueprintId()
    {
        Source("Atlases/Icons.json", """
            { "atlases": { "GUI/Icons": {
                "coin": { "shape": "circle", "color": "FFD700", "width": 20, "height": 20 },
                "card": { "shape": "square", "color": "E04848", "width": 10, "height": 16 } } } }
            """);

        var (code, _, errors) = Run("build", Path.Combine(root, "src"), Path.Combine(root, "out"));

        Assert.True(code == 0, errors);
        var description = Newtonsoft.Json.JsonConvert.DeserializeObject<Framework.AssetManagement.AtlasDescription>(File.ReadAllText(Path.Combine(root, "out/GUI/Icons.blueprint")))!;
        Assert.Equal("GUI/Icons.png", description.texture);
        Assert.Equal([("coin", 2, 2, 20, 20), ("card", 26, 2, 10, 16)], description.sprites.Select(s => (s.name, s.x, s.y, s.width, s.height)));
        var picture = Helm.Texture2D.FromImage(File.ReadAllBytes(Path.Combine(root, "out/GUI/Icons.png")))!;
        Assert.Equal((38, 24), (picture.width, picture.height));
        // The centre of the coin is 2 + 10 = 12 on both axes and has the source colour FFD700,
        // which is 255, 215, 0. The corner of its box at (2, 2) lies outside the circle and must
        // stay transparent.
        Assert.Equal(new Helm.Color32(255, 215, 0, 255), picture.GetPixel(12, 12));
        Assert.Equal(0, picture.GetPixel(2, 2).a);
        // The square fills its corner, so its first pixel is coloured. This also fixes the
        // direction of y: counted from the other edge, the 16-high card would cover rows 6 to 21
        // and row 2 would be empty.
        Assert.Equal(new Helm.Color32(224, 72, 72, 255), picture.GetPixel(26, 2));
        // The coin ends at x 21 and the card begins at 26, so x 24 falls in the gap, which must be
        // transparent.
        Assert.Equal(0, picture.GetPixel(24, 12).a);
    }

    /// <summary>
    /// A null expectation marks the row that must succeed. That row mixes CRLF and LF endings on
    /// purpose, since the copy must keep the text as it is and not normalise it. In the faulty row
    /// the place stays (1,1) and the real line, 2, is in the message.
    /// </summary>
    [Theory]
    [InlineData("idiot\r\nbad thing\n", null)]
    [InlineData("idiot\nIdiot\n", "bad-words-EN.csv(1,1): error CB0001: line 2: 'Idiot' is not lower case and would never match")]
    public void AProfanityListIsCopiedAsItIsUnlessAnEntryIsNotLowerCase(string list, string? expected)
    {
        Source("KestrinFramework/ProfanityList/bad-words-EN.csv", list);

        var (code, _, errors) = Run("build", Path.Combine(root, "src"), Path.Combine(root, "out"));

        if (expected is null)
        {
            Assert.True(code == 0, errors);
            Assert.Equal(list, File.ReadAllText(Path.Combine(root, "out/KestrinFramework/ProfanityList/bad-words-EN.csv")));
        }
        else
        {
            Assert.Equal(1, code);
            Assert.Contains(expected, errors);
        }
    }

    /// <summary>
    /// The key inside "materials" is the output path below out, so the source's own name, UI.json,
    /// plays no part in where the material lands.
    /// </summary>
    [Fact]
    public void AMaterialIsWrittenAsItsDescriptionAtItsId()
    {
        Source("Materials/UI.json", """{ "materials": { "Material/UIMaskMat.mat": { "shader": "Unlit/Depth Mask" } } }""");

        var (code, _, errors) = Run("build", Path.Combine(root, "src"), Path.Combine(root, "out"));

        Assert.True(code == 0, errors);
        var material = Newtonsoft.Json.JsonConvert.DeserializeObject<Framework.AssetManagement.MaterialDescription>(File.ReadAllText(Path.Combine(root, "out/Material/UIMaskMat.mat")))!;
        Assert.Equal("Unlit/Depth Mask", material.shader);
    }

    /// <summary>
    /// The folder argument is the top output folder the source would have filled. The size limits
    /// apply on two levels: an icon 1024 wide is allowed, but four of them with their margins need
    /// 4 * (1024 + 4) = 4112 pixels, which is over the 4096 limit for the picture.
    /// </summary>
    [Theory]
    [InlineData("Atlases/Icons.json", """{ "atlases": { "GUI/Icons.png": { "a": { "color": "FFFFFF", "width": 8, "height": 8 } } } }""", "an atlas is a relative path without extension", "GUI")]
    [InlineData("Atlases/Icons.json", """{ "atlases": { "../Icons": { "a": { "color": "FFFFFF", "width": 8, "height": 8 } } } }""", "an atlas is a relative path without extension", "GUI")]
    [InlineData("Atlases/Icons.json", """{ "atlases": { "GUI/Icons": { } } }""", "an atlas needs at least one icon", "GUI")]
    [InlineData("Atlases/Icons.json", """{ "atlases": { "GUI/Icons": { "a": { "shape": "star", "color": "FFFFFF", "width": 8, "height": 8 } } } }""", "icon 'a': the shape must be square, circle or diamond", "GUI")]
    [InlineData("Atlases/Icons.json", """{ "atlases": { "GUI/Icons": { "a": { "color": "FFF", "width": 8, "height": 8 } } } }""", "icon 'a': the colour must be six hexadecimal digits", "GUI")]
    [InlineData("Atlases/Icons.json", """{ "atlases": { "GUI/Icons": { "a": { "color": "FFFFFF", "width": 0, "height": 8 } } } }""", "icon 'a': width and height must be between 1 and 1024", "GUI")]
    [InlineData("Atlases/Icons.json", """{ "atlases": { "GUI/Icons": { "a": { "color": "FFFFFF", "width": 1024, "height": 8 }, "b": { "color": "FFFFFF", "width": 1024, "height": 8 }, "c": { "color": "FFFFFF", "width": 1024, "height": 8 }, "d": { "color": "FFFFFF", "width": 1024, "height": 8 } } } }""", "wider than 4096", "GUI")]
    [InlineData("Atlases/Icons.json", """{ "atlases": { "GUI/Icons": { "a": { "colour": "FFFFFF", "width": 8, "height": 8 } } } }""", "Could not find member 'colour'", "GUI")]
    [InlineData("Materials/UI.json", """{ "materials": { "Material/Mask.json": { "shader": "Unlit/Depth Mask" } } }""", "a material is a relative path ending in .mat", "Material")]
    [InlineData("Materials/UI.json", """{ "materials": { "../Mask.mat": { "shader": "Unlit/Depth Mask" } } }""", "a material is a relative path ending in .mat", "Material")]
    [InlineData("Materials/UI.json", """{ "materials": { "Material/Mask.mat": { "shader": "Unlit/Glass" } } }""", "no built-in shader is named 'Unlit/Glass'", "Material")]
    [InlineData("Materials/UI.json", """{ "materials": { "Material/Mask.mat": { "shader": "Unlit/Depth Mask", "tint": "FF0000" } } }""", "Could not find member 'tint'", "Material")]
    public void AtlasAndMaterialFaultsFailTheBuildAndWriteNothing(string relative, string source, string expected, string folder)
    {
        Source(relative, source);

        var (code, _, errors) = Run("build", Path.Combine(root, "src"), Path.Combine(root, "out"));

        Assert.Equal(1, code);
        Assert.Contains(expected, errors);
        Assert.False(Directory.Exists(Path.Combine(root, "out", folder)));
    }

    /// <summary>
    /// Gives upper-case hexadecimal. The digests are compared as case-sensitive strings, so the
    /// signing command has to write the same case.
    /// </summary>
    private static string Sha256(byte[] bytes) => Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(bytes));

    /// <summary>
    /// Writes one source below src, making its folders as needed. An existing file is replaced,
    /// which lets a test lay down a valid default and then override it.
    /// </summary>
    private void Source(string relative, string text)
    {
        var path = Path.Combine(root, "src", relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    /// <summary>
    /// Calls the command directly with string writers in place of the console streams, so a test
    /// can tell normal output from errors and read both without starting a process.
    /// </summary>
    private static (int Code, string Output, string Errors) Run(params string[] args)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        var code = ContentCommand.Run(args, output, errors);
        return (code, output.ToString(), errors.ToString());
    }
}
