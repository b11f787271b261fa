namespace Helm.Tests;

/// <summary>A search by name finds the first active object carrying the name now, whatever names it and others carried before.</summary>
public sealed class FindByNameTests : EngineTest
{
    public static TheoryData<string, Func<SceneObject?>, string?> Histories => new()
    {
        { "renamed to the name", () => new SceneObject("other") { name = "wanted" }, "wanted" },
        { "renamed away from the name", () => { new SceneObject("wanted") { name = "other" }; return null; }, null },
        { "renamed away and back", () => { var back = new SceneObject("wanted") { name = "other" }; back.name = "wanted"; return back; }, "wanted" },
        { "destroyed at once", () => { HelmObject.DestroyImmediate(new SceneObject("wanted")); return null; }, null },
        { "a namesake destroyed, the other kept", () => { var kept = new SceneObject("wanted"); HelmObject.DestroyImmediate(new SceneObject("wanted")); return kept; }, "wanted" },
        { "a child of a destroyed parent", () => { var parent = new SceneObject("parent"); new SceneObject("wanted", parent.transform); HelmObject.DestroyImmediate(parent); return null; }, null },
        { "renamed after being destroyed", () => { var gone = new SceneObject("other"); HelmObject.DestroyImmediate(gone); gone.name = "wanted"; return null; }, null },
        { "inactive with the name", () => { new SceneObject("wanted").SetActive(false); return null; }, null },
        { "under an inactive parent", () => { var parent = new SceneObject("parent"); new SceneObject("wanted", parent.transform); parent.SetActive(false); return null; }, null },
        { "an inactive namesake before an active one", () => { new SceneObject("wanted").SetActive(false); return new SceneObject("wanted"); }, "wanted" },
        { "two active namesakes: the first in the scene's order", () => { var first = new SceneObject("wanted"); new SceneObject("wanted"); return first; }, "wanted" },
        { "a namesake made later, deep in an earlier root", () => { var root = new SceneObject("root"); new SceneObject("wanted"); return new SceneObject("wanted", new SceneObject("a", root.transform).transform); }, "wanted" },
        { "given a null name", () => new SceneObject("other") { name = null! }, "" },
    };

    [Theory]
    [MemberData(nameof(Histories))]
    public void A_search_by_name_follows_renames_and_destruction(string history, Func<SceneObject?> make, string? searched)
    {
        var expected = make();

        Assert.True(ReferenceEquals(expected, SceneObject.Find(searched ?? "wanted")), history);
        Assert.Null(SceneObject.Find("nobody"));
    }

    [Fact]
    public void An_object_of_an_earlier_world_renamed_later_does_not_hide_a_namesake_of_this_one()
    {
        var stale = new SceneObject("wanted");
        HelmWorld.Reset();
        var current = new SceneObject("wanted");

        stale.name = "other";

        Assert.Same(current, SceneObject.Find("wanted"));
    }
}
