/*
 * Drives the localization font tester through its on-screen buttons and checks the resulting
 * menus, label text, font choice and touch lock. The constructor prepares what the tester reads,
 * an English device language, a string binding and small English and French string files, before
 * any test shows it. Each test then calls Show and steps a frame before its first Press. Dispose
 * resets the static device state, and the shared collection keeps these tests from running in
 * parallel with others in it.
 */
using Framework;
using Framework.AssetManagement;
using Framework.Data;
using Framework.DebugHelpers;
using Framework.Localization;
using Framework.VelmWin;
using Helm;
using VelmData;

namespace Kestrin.Framework.Tests.devtools.gui;

[Collection(StaticStateCollection.Name)]
public sealed class LocalizationFontTesterTests : DevToolTest
{
    public LocalizationFontTesterTests()
    {
        SystemInfo.deviceLanguage = DeviceLanguage.English;
        SystemCore.config = new SystemConfiguration
        {
            VldBindings = [new VldBinding { StorageClass = LocalizationProviderOptimized.BindingClass, Files = ["Localization/strings.vld"] }],
        };
        Application.streamingAssetsPath = Host.Data.PathOf("streaming");
        StartupProcessors.InstantiateAssetManager();
        // MENUS.HELP starts with the letters of MENU without lying under it, SOLO has no dot, and
        // MENU.PLAY has two children; the menu and Test All checks depend on these shapes.
        Strings("EN", ("MENU.PLAY.TITLE", "Play"), ("MENU.PLAY.TEXT", "Kick off"), ("MENU.QUIT", "Quit"), ("MENUS.HELP", "Help"), ("SOLO", "Alone"));
        Strings("FR", ("MENU.QUIT", "Quitter"));
    }

    public override void Dispose()
    {
        SystemInfo.Reset();
        base.Dispose();
    }

    private static LocalizationFontTester Tester => LocalizationFontTester.Instance;

    private string LabelText => ((VLWLabel)Screens.TopScreen!.FindChild("TestingLabel", true)!).Text ?? string.Empty;

    /// <summary>
    /// Writes one record into the language's own folder. A second call for the same language
    /// replaces its file, and a repeated key throws in ToDictionary.
    /// </summary>
    private void Strings(string languageId, params (string Key, string Text)[] values)
    {
        var record = new LocalizedStringDataOptimized { ID = "strings", Values = values.ToDictionary(v => v.Key, v => (string?)v.Text) };
        using var stream = new MemoryStream();
        new ProtobufSerializer().Serialize(stream, new List<LocalizedStringDataOptimized> { record });
        var path = Path.Combine(Application.streamingAssetsPath, "Localization", languageId, "strings.protovld");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, stream.ToArray());
    }

    [Fact]
    public void The_picker_shows_every_language_in_rows_of_five_and_the_menu_follows_the_keys()
    {
        LocalizationFontTester.Show();
        Host.Step();
        Assert.Equal("LocalizationTestScreen", Screens.TopScreenName);
        Assert.True(Finger.IsLockedById(nameof(LocalizationFontTester)));
        // Buttons that share a y form a row, so four rows of five hold 16 to 20 languages; a 21st
        // would need a fifth row and break this count.
        var rows = Enum.GetNames<Language>().Select(n => TextRect(n).y).Distinct().Count();
        Assert.Equal(4, rows);
        Assert.Equal(5, Enum.GetNames<Language>().Count(n => TextRect(n).y == TextRect("ENGLISH").y));

        Press("ENGLISH");
        Assert.Equal(["MENU", "MENUS", "SOLO"], Tester.currentMenus.Select(m => m.name));
        Assert.All(Tester.currentMenus, m => Assert.False(m.isEntry));

        Press("MENU");
        // PLAY still has TITLE and TEXT below it, so it opens a further menu; nothing lies below
        // QUIT, so it is an entry.
        Assert.Equal([("PLAY", false), ("QUIT", true)], Tester.currentMenus.Select(m => (m.name, m.isEntry)));
        Press("[CLICK-TO-TEST] QUIT");
        Assert.Equal("Quit", LabelText);

        Press("Back");
        Press("SOLO");
        Assert.Empty(Tester.currentMenus);
    }

    [Fact]
    public void Test_all_takes_every_key_beginning_with_the_prefix_one_a_frame_and_stop_keeps_the_last_text()
    {
        LocalizationFontTester.Show();
        Tester.SelectLanguage(Language.ENGLISH);
        Host.Step();
        Press("MENU");

        Press("Test All");
        Assert.True(Tester.multiTesting);
        // Four keys begin with MENU, so ten frames are enough at one a frame. Help comes last
        // because the match is on the bare prefix, which takes in MENUS.HELP.
        Host.StepUntil(() => !Tester.multiTesting, maxFrames: 10);
        Assert.Equal("Help", LabelText);
        Assert.Contains("Help", Host.Log.Texts);

        Press("Test All");
        Press("Stop Test");
        Assert.False(Tester.multiTesting);
        Assert.NotEqual(string.Empty, LabelText);
    }

    [Fact]
    public void Fonts_wrap_both_ways_and_close_gives_back_the_window_and_the_lock()
    {
        // The paths name no font file: the label reports each one it cannot load.
        Host.Log.Expect("Font not found");
        Tester.fonts = ["Fonts/A.ttf", "Fonts/B.ttf", "Fonts/C.ttf"];
        LocalizationFontTester.Show();
        Host.Step();
        Assert.Equal("Fonts/A.ttf", Tester.currentFont);

        // With three fonts, going back from index 0 gives index 2, and going on from there gives 0
        // again.
        Press("Previous Font");
        Assert.Equal("Fonts/C.ttf", Tester.currentFont);
        Press("Next Font");
        Assert.Equal("Fonts/A.ttf", Tester.currentFont);

        Press("Close Menu");
        Assert.False(Tester.visible);
        Assert.Equal("Game", Screens.TopScreenName);
        Assert.False(Finger.IsLocked);
    }
}
