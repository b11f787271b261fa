/*
 * Runs SceneObject.Find against scenes in which objects were created, renamed, deactivated or
 * destroyed in various orders. Each history is a delegate that builds the scene and returns the
 * object the search must give, or null when it must find none. Other tests also read the current
 * world's own record of the objects carrying a name, to see that destruction at the end of a frame
 * and later renames leave no stale entries there. The last one checks that objects of a world that
 * was reset stay out of its successor.
 */
namespace Helm.Tests;

/// <summary>A search by name finds the first active object carrying the name now, whatever names it and others carried before.</summary>
public sealed class FindByNameTests : EngineTest
{
    /// <summary>
    /// Each row holds the text shown on failure, the delegate that builds the scene, and the name
    /// to search for, where null stands for "wanted". The row with a null name searches for "",
    /// because an object given null must be found under the empty name.
    /// </summary>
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
        { "made with a null name, then named", () => new SceneObject(null!) { name = "wanted" }, "wanted" },
        { "the first of three namesakes destroyed, then the last renamed away", () => ThreeNamesakes("-0 ~2"), "wanted" },
        { "the first and the last of three namesakes destroyed", () => ThreeNamesakes("-0 -2"), "wanted" },
        { "the middle of three namesakes renamed away, then the first destroyed", () => ThreeNamesakes("~1 -0"), "wanted" },
    };

    [Theory]
    [MemberData(nameof(Histories))]
    public void A_search_by_name_follows_renames_and_destruction(string history, Func<SceneObject?> make, string? searched)
    {
        // The scene is built here and not when the rows are listed, so its objects belong to the
        // world of this test's host.
        var expected = make();

        Assert.True(ReferenceEquals(expected, SceneObject.Find(searched ?? "wanted")), history);
        Assert.Null(SceneObject.Find("nobody"));
    }

    [Fact]
    public void Namesakes_made_while_others_wait_for_the_frame_end_are_still_found_once_those_are_gone()
    {
        var old = new SceneObject("old window");
        SceneObject[] going = [new("wanted", old.transform), new("wanted", old.transform), new("wanted", old.transform)];
        // This object is marked for destruction twice and goes a third time with its parent, yet
        // it must be taken out of the carriers just once, without costing a namesake its place.
        HelmObject.Destroy(going[1]);
        HelmObject.Destroy(going[1]);
        HelmObject.Destroy(old);
        var built = new SceneObject("new window");
        SceneObject[] made = [new("wanted", built.transform), new("wanted", built.transform), new("wanted", built.transform)];

        // Destroy takes effect at the end of the frame, so until then the old and the new objects
        // carry the name together.
        Frames(1);

        Assert.All(going, o => Assert.True(o.IsDestroyed));
        // Both sides are sorted by instance id because removals may reorder the carriers; only the
        // set of objects matters.
        Assert.Equal(made.OrderBy(o => o.GetInstanceID()), Carriers("wanted").OrderBy(o => o.GetInstanceID()));
        // One carrier leaves by renaming and another by immediate destruction, so the search and
        // the record must both come down to the middle one.
        made[0].name = "other";
        HelmObject.DestroyImmediate(made[2]);
        Assert.Same(made[1], SceneObject.Find("wanted"));
        Assert.Equal([made[1]], Carriers("wanted"));
    }

    /// <summary>
    /// Find returns a single object; this shows every carrier on record, so a leftover entry for a
    /// destroyed or renamed object comes to light.
    /// </summary>
    private static IReadOnlyList<SceneObject> Carriers(string name) => HelmWorld.Current.scenes.names.Carrying(name);

    // Three objects named "wanted", then steps on them by index: "-i" destroys one, "~i" renames it away. The one
    // left is the answer. Taking out one that is not the last moves another into its place among the carriers.
    private static SceneObject ThreeNamesakes(string steps)
    {
        SceneObject[] all = [new("wanted"), new("wanted"), new("wanted")];
        foreach (var step in steps.Split(' '))
        {
            // The digit is the index: "-0 ~2" destroys the first object and then renames the
            // third, which by then may have taken the first one's place among the carriers.
            var target = all[step[1] - '0'];
            if (step[0] == '-')
            {
                HelmObject.DestroyImmediate(target);
            }
            else
            {
                target.name = "other";
            }
        }

        // Single throws unless exactly one object is left, so the steps must take out two of the
        // three.
        return all.Single(o => !o.IsDestroyed && o.name == "wanted");
    }

    [Fact]
    public void An_object_of_an_earlier_world_renamed_later_does_not_hide_a_namesake_of_this_one()
    {
        var stale = new SceneObject("wanted");
        HelmWorld.Reset();
        var current = new SceneObject("wanted");

        // The object was recorded in the world before the reset. Its renaming must not touch this
        // world's carriers of "wanted", or the current object could no longer be found.
        stale.name = "other";

        Assert.Same(current, SceneObject.Find("wanted"));
    }
}
