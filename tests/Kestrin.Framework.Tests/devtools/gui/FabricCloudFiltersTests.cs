/*
 * Exercises the filter panel together with the JSON file in which its list is saved. Edits change
 * the static list FabricCloudFilters.filters and mark the panel dirty; SAVE writes the file and
 * clears the mark, and REFRESH reads the file back. A read has to succeed or fall back to an empty
 * list before saving is allowed. The tests prepare or omit the file before opening the panel,
 * since opening triggers the first read.
 */
using Framework.DebugHelpers;
using Helm;

namespace Kestrin.Framework.Tests.devtools.gui;

[Collection(StaticStateCollection.Name)]
public sealed class FabricCloudFiltersTests : DevToolTest
{
    /// <summary>
    /// Reads the file afresh on each use, so assertions see what was last saved.
    /// </summary>
    private static string FileText => File.ReadAllText(FabricCloudFilters.GetLocalSavePath());

    private FabricCloudFiltersGUI OpenPanel()
    {
        // Fetching the instance is enough to open the panel; the two frames let it read the file
        // and draw.
        var panel = FabricCloudFiltersGUI.Instance;
        Host.Step(2);
        return panel;
    }

    /// <summary>Clicks the text field (the left half of the row of "ADD FILTER"), types, and presses "ADD FILTER".</summary>
    private void AddFilter(string text)
    {
        var row = TextRect("ADD FILTER");
        // A quarter of the width is the middle of the left half. TextRect measures from the top
        // and Tap from the bottom, hence the subtraction from the height.
        Tap(Host.Backend.Window.width * 0.25f, Host.Backend.Window.height - (row.y + (row.height / 2f)));
        Type(text);
        Press("ADD FILTER");
    }

    [Fact]
    public void On_a_first_run_filters_are_added_saved_to_the_file_read_back_and_removed()
    {
        // No file exists yet, so the first read logs a failure and leaves an empty list, not null.
        Host.Log.Expect("Could not read from");
        var panel = OpenPanel();
        Assert.Empty(FabricCloudFilters.filters!);
        Assert.Equal("Debug-EmptyBlackScreen", Screens.TopScreenName);
        Assert.True(Finger.IsLockedById(nameof(FabricCloudFiltersGUI)));
        Assert.False(panel.filterAreDirty);

        AddFilter("crash-a");
        AddFilter("crash-b");
        Assert.True(panel.filterAreDirty);
        Press("SAVE");

        Assert.False(panel.filterAreDirty);
        Assert.Equal("""["crash-a","crash-b"]""", FileText);
        // Empties the list in memory, so the names can return only if REFRESH really reads the
        // file.
        FabricCloudFilters.filters = new List<string>();
        Press("REFRESH");
        Assert.Equal(["crash-a", "crash-b"], FabricCloudFilters.filters);
        Assert.True(Drawn("crash-a") && Drawn("crash-b"));

        Press("REMOVE", 0);
        Assert.True(panel.filterAreDirty);
        Press("SAVE");
        Assert.Equal("""["crash-b"]""", FileText);
    }

    [Fact]
    public void Save_is_disabled_until_a_change_and_a_save_before_any_read_is_refused()
    {
        Host.Log.Expect("Cannot post while fetch have not succeeded");
        var saved = false;
        // No panel has been opened, so nothing has been read: the save is refused, the callback
        // does not run and no file is created.
        FabricCloudFilters.Save(Finger, () => saved = true);
        Assert.False(saved);
        Assert.False(File.Exists(FabricCloudFilters.GetLocalSavePath()));

        File.WriteAllText(FabricCloudFilters.GetLocalSavePath(), """["kept"]""");
        var panel = OpenPanel();
        Press("SAVE");
        Assert.False(panel.filterAreDirty);
        Assert.Equal("""["kept"]""", FileText);
        // Pressed with the text field empty, which adds an empty string as a filter and marks the
        // panel dirty.
        Press("ADD FILTER");
        Assert.Equal(["kept", string.Empty], FabricCloudFilters.filters);
        Assert.True(panel.filterAreDirty);
    }

    [Fact]
    public void A_null_file_shows_loading_and_x_closes_the_black_window_and_gives_the_lock_back()
    {
        // JSON null yields a null list, unlike a missing file, and the panel shows its loading
        // text for it.
        File.WriteAllText(FabricCloudFilters.GetLocalSavePath(), "null");
        var panel = OpenPanel();
        // The panel is already open, so this must not add a second black window; Game and one
        // black window make two screens.
        panel.Show();
        Host.Step();

        Assert.True(Drawn("Loading filters..."));
        Assert.Equal(2, Screens.AllScreens.Count);
        Press("X");
        Assert.Equal("Game", Screens.TopScreenName);
        Assert.False(Finger.IsLocked);
        Assert.False(Drawn("REFRESH"));
    }
}
