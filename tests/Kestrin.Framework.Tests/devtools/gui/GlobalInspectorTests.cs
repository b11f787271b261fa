/*
 * Tests the object inspector's navigation state directly, and its window through the drawn close
 * button. InspectObject opens level 0 for an object, AddField opens a member one level deeper and
 * RemoveField goes back. The field rows, member values, scroll positions and path are parallel
 * static lists with an entry per open level, indexed by currentListIndex. Toggling or removing
 * through a row changes the inspected object itself, which is why the tests compare against the
 * holder.
 */
using System.Numerics;
using Framework.DebugHelpers;
using static Framework.DebugHelpers.GlobalInspectorGUIImpl;

namespace Kestrin.Framework.Tests.devtools.gui;

/// <summary>
/// The inspector's levels are static, so these tests must not overlap; xUnit runs the classes of
/// one collection one after another.
/// </summary>
[Collection(StaticStateCollection.Name)]
public sealed class GlobalInspectorTests : DevToolTest
{
    private readonly Holder holder = new();

    /// <summary>
    /// Looks only in the level now open, and Single throws when the name is missing or occurs
    /// twice.
    /// </summary>
    private static FieldInfoCustom Member(string name) => fieldList[currentListIndex].Single(f => f.name == name);

    [Fact]
    public void Inspecting_an_object_opens_its_level_with_each_member_described_and_navigable_as_its_type_allows()
    {
        InspectObject(holder);

        Assert.Equal(0, currentListIndex);
        Assert.Equal("Holder", classPath);
        Assert.Equal(["Holder"], currentPath);
        // Collections and class instances can be opened; the boolean, vector, enum and string
        // cannot. Grid shows that a property without a setter can still be opened.
        var navigable = fieldList[0].ToDictionary(f => f.name, f => f.isNavigable);
        Assert.Equal(
            [("flag", false), ("names", true), ("scores", true), ("position", false), ("kind", false), ("text", false), ("child", true), ("ReadOnly", false), ("Grid", true)],
            new[] { "flag", "names", "scores", "position", "kind", "text", "child", "ReadOnly", "Grid" }.Select(n => (n, navigable[n])));
        // Collections are described by element type and count. The child is shown by the value of
        // its Name, "kid", followed by its type.
        Assert.Equal("IList<System.String>[3]", Member("names").displayName);
        Assert.Equal("IDictionary<System.String, System.Int32>[2]", Member("scores").displayName);
        Assert.Equal("kid (Child)", Member("child").displayName);
        Assert.Equal("Int32[2]", Member("Grid").displayName);
    }

    [Fact]
    public void A_boolean_field_flips_on_the_live_object_and_a_read_only_one_stays()
    {
        InspectObject(holder);

        Member("flag").ToggleBoolean();
        // ReadOnly has no setter, so the toggle must leave it true without throwing.
        Member("ReadOnly").ToggleBoolean();

        Assert.True(holder.flag);
        Assert.True(Member("flag").value is true);
        Assert.True(holder.ReadOnly);
    }

    [Fact]
    public void Opening_a_list_gives_removable_elements_and_closing_the_level_goes_back()
    {
        InspectObject(holder);
        AddField(Member("names"));
        Assert.Equal(1, currentListIndex);
        Assert.Equal(["0", "1", "2"], fieldList[1].Select(f => f.name));
        Assert.All(fieldList[1], f => Assert.True(f.isRemovable));

        // Removes index 1, "b", from the live list; the level is then refreshed so that its rows
        // match the two remaining elements.
        fieldList[1][1].RemoveFromParentArray();
        RefreshCurrentField();

        Assert.Equal(["a", "c"], holder.names);
        Assert.Equal(["a", "c"], fieldList[1].Select(f => f.value));
        RemoveField();
        Assert.Equal(0, currentListIndex);
        // The four lists must shrink together, since a leftover entry in one would put it out of
        // step with the others at the next level opened.
        Assert.Single(fieldList);
        Assert.Single(memberValues);
        Assert.Single(scrollList);
        Assert.Single(currentPath);
    }

    [Fact]
    public void A_dictionary_entry_is_removed_by_key_and_array_elements_cannot_be_removed()
    {
        InspectObject(holder);
        AddField(Member("scores"));
        fieldList[1].Single(f => f.name == "b").RemoveFromParentArray();
        Assert.Equal(["a"], holder.scores.Keys);

        RemoveField();
        AddField(Member("Grid"));
        Assert.All(fieldList[1], f => Assert.False(f.isRemovable));
        // An array has a fixed length, so the call leaves both elements in place.
        fieldList[1][0].RemoveFromParentArray();
        Assert.Equal([4, 5], holder.Grid);
    }

    [Fact]
    public void The_window_shows_a_close_button_over_the_black_window_until_pressed()
    {
        GlobalInspectorGUI.Show();
        Host.Step();
        Assert.Equal("Debug-EmptyBlackScreen", Screens.TopScreenName);
        Assert.True(Finger.IsLockedById(nameof(GlobalInspectorGUI)));

        Press("Close");
        Assert.False(GlobalInspectorGUI.Instance.visible);
        Assert.Equal("Game", Screens.TopScreenName);
        Assert.False(Finger.IsLocked);
    }

    private enum Kind
    {
        Small,
    }

    private sealed class Child
    {
        public string Name = "kid";
    }

    /// <summary>
    /// Has one member for each way the inspector treats a type: toggled, opened as list,
    /// dictionary, array or object, or only shown.
    /// </summary>
    private sealed class Holder
    {
        public bool flag = false;
        public List<string> names = ["a", "b", "c"];
        public Dictionary<string, int> scores = new() { ["a"] = 1, ["b"] = 2 };
        public Vector3 position = Vector3.One;
        public Kind kind = Kind.Small;
        public string text = "t";
        public Child child = new();

        public bool ReadOnly => true;

        public int[] Grid { get; } = [4, 5];
    }
}
