/*
 * Checks that a container's IndexOf agrees with the real order of its children after adding,
 * inserting, removing and clearing. Each row is a small script of steps, run in order on a window
 * that starts with the labels a, b and c. At the end every element ever used is compared with a
 * plain search of the list.
 */
using Framework.VelmWin;

namespace Kestrin.Framework.Tests.ui;

[Collection(StaticStateCollection.Name)]
public sealed class ChildPlaceTests : ToolkitTest
{
    /// <summary>
    /// "+x" appends, "^x0" inserts at place 0, "-x" removes, "~" clears and "?" asks for an index.
    /// "? -a ? -c ? ^a0" goes from a b c to b c, to b, to a b.
    /// </summary>
    [Theory]
    [InlineData("+d")]
    [InlineData("^d0 ?")]
    [InlineData("-b ? +d ^e1")]
    [InlineData("? -a ? -c ? ^a0")]
    [InlineData("? ~ +d ?")]
    [InlineData("? -c ?")]
    [InlineData("? -c ^c0")]
    [InlineData("? -c -b +e ?")]
    public void Each_child_is_found_at_its_place_after_any_change_of_the_children(string steps)
    {
        var window = Open(new VLWContainerModel
        {
            Id = "Places",
            Children = [new VLWLabelModel { Id = "a" }, new VLWLabelModel { Id = "b" }, new VLWLabelModel { Id = "c" }],
        });
        // Removed elements stay in this map, so the final check covers them too: both searches
        // must then give -1.
        var known = window.Children.ToDictionary(child => child.Id![0]);
        foreach (var step in steps.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            switch (step[0])
            {
                case '+':
                    known[step[1]] = window.AddChild(new VLWLabelModel { Id = step[1].ToString() });
                    break;
                case '^':
                    // A name seen before keeps its element, so "^a0" after "-a" puts the same
                    // object back.
                    known.TryAdd(step[1], VLWFactory.Create(new VLWLabelModel { Id = step[1].ToString() }));
                    window.InsertChild(known[step[1]], step[2] - '0');
                    break;
                case '-':
                    window.RemoveChild(known[step[1]]);
                    break;
                case '~':
                    window.RemoveAllChild();
                    break;
                // This step reads the first child, so a row may not ask while the container is
                // empty.
                default:
                    // Asking now numbers the children, so the next change must make that numbering stale.
                    Assert.Equal(0, window.IndexOf(window.Children[0]));
                    break;
            }
        }

        var listed = window.Children.ToList();
        foreach (var (name, element) in known)
        {
            Assert.True(listed.IndexOf(element) == window.IndexOf(element), "the place of " + name);
        }
    }
}
