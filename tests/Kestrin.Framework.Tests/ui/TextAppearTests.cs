/*
 * Tests text that appears word by word in a label, and a marker that follows an object seen by a
 * camera. TextAppearAnimator keeps the whole text in the label from the start: the visible colour
 * tag, the words shown so far, the hidden colour tag, then the rest. Revealing a word moves the
 * second tag along. Bind starts an animation that the host's frames drive, and Current gives the
 * one running on a label, or null.
 */
using System.Numerics;
using Framework.UI;
using Framework.VelmWin;
using Helm;

namespace Kestrin.Framework.Tests.ui;

[Collection(StaticStateCollection.Name)]
public sealed class TextAppearTests : ToolkitTest
{
    private readonly VLWLabel label;

    /// <summary>
    /// The label's TextColor becomes the colour of shown words and the parent panel's Color that of
    /// hidden ones, so both must be set before Bind.
    /// </summary>
    public TextAppearTests()
    {
        var panel = Bare("Panel");
        label = new VLWLabel { Id = "Caption", TextColor = "112233" };
        panel.Color = "445566";
        panel.AddChild(label);
    }

    [Fact]
    public void Words_appear_one_by_one_after_their_letters_times_the_delay()
    {
        var animator = TextAppearAnimator.Bind(label, "Hello World", 0.05f)!;
        Assert.Equal("[112233][445566]Hello World", label.Text);
        Assert.Equal("Hello ", animator.NextToken);

        // "Hello " counts six characters, blank included: 6 x 0.05 = 0.30 s. It is still hidden at
        // 0.29 s and shown by 0.31 s. "World" needs 0.25 s more, so it is pending at 0.54 s and
        // shown by 0.57 s.
        Host.Step(29, 0.01f);
        Assert.Equal("[112233][445566]Hello World", label.Text);
        Host.Step(2, 0.01f);
        Assert.Equal("[112233]Hello [445566]World", label.Text);

        Host.Step(23, 0.01f);
        Assert.False(animator.IsDone);
        Host.Step(3, 0.01f);
        Assert.Equal("[112233]Hello World[445566]", label.Text);
        Assert.True(animator.IsDone);
        Assert.Null(TextAppearAnimator.Current(label));
    }

    [Theory]
    [InlineData("[FF0000]   red[-] end", new[] { "[FF0000]red[-] ", "end" })]
    [InlineData("a  [-]b c", new[] { "a[-]b ", "c" })]
    [InlineData("你好。世界，再见", new[] { "你好。", "世界，", "再见" })]
    [InlineData("x", new[] { "x" })]
    [InlineData("Go!! now", new[] { "Go!! ", "now" })]
    public void Tags_are_glued_to_their_words_and_words_end_after_runs_of_separators(string text, string[] words)
    {
        var animator = new TextAppearAnimator(label, text, "[000000]", "[FFFFFF]", 0f);
        var shown = new List<string>();
        // One call more than there are words: the first only picks a word, and each later call
        // reveals the word picked before. Hence shown[1] holds the first word alone.
        for (var i = 0; i <= words.Length; i++)
        {
            animator.ComputeNextToken();
            shown.Add(animator.DisplayedText);
        }

        Assert.Equal("[000000]" + string.Concat(words) + "[FFFFFF]", shown[^1]);
        Assert.Equal("[000000]" + words[0] + "[FFFFFF]" + string.Concat(words.Skip(1).Select(Plain)), shown[1]);
        Assert.True(animator.IsDone);
    }

    [Fact]
    public void A_second_bind_ends_the_first_and_end_shows_the_whole_text_in_the_visible_colour()
    {
        var first = TextAppearAnimator.Bind(label, "one two", 1f)!;
        var second = TextAppearAnimator.Bind(label, "three four", 0.1f)!;
        Assert.True(first.IsDone);
        Assert.Same(second, TextAppearAnimator.Current(label));
        Assert.Equal("[112233][445566]three four", label.Text);

        // Three seconds, well past the 10 x 0.1 = 1 s that "three four" takes.
        Host.Step(300, 0.01f);
        Assert.Equal("[112233]three four[445566]", label.Text);

        var third = TextAppearAnimator.Bind(label, "five six", 1f)!;
        third.End();
        Assert.Equal("[112233]five six[445566]", label.Text);
        Assert.Null(TextAppearAnimator.Current(label));
    }

    [Fact]
    public void Without_a_parent_hidden_words_are_white_and_a_destroyed_element_stops_the_animation()
    {
        var lone = new VLWLabel { TextColor = "000000" };
        var animator = TextAppearAnimator.Bind(lone, "a b c", 0.1f)!;
        Assert.Equal("[000000][FFFFFF]a b c", lone.Text);

        lone.Destroy();
        // One second would be enough for the five characters at 0.1 s each, so IsDone staying
        // false shows the animation was stopped, not finished.
        Host.Step(100, 0.01f);

        Assert.False(animator.IsDone);
        Assert.Null(TextAppearAnimator.Current(lone));
        Assert.Null(TextAppearAnimator.Bind(Bare("Box"), "text", 0.1f));
    }

    [Fact]
    public void A_tracked_marker_parks_without_a_target_sits_over_it_and_settles_at_the_clamped_edge()
    {
        var camera = new SceneObject("Main") { tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.transform.position = new Vector3(0f, 0f, -10f);
        var marker = new SceneObject("Marker").AddComponent<Track3DObject>();
        Host.Step();
        Assert.Equal(Track3DObject.ParkedPosition, marker.transform.localPosition);

        var target = new SceneObject("Ball").transform;
        target.position = camera.transform.position + (camera.transform.forward * 10f);
        marker.Target = target;
        marker.CameraTarget = camera;
        Host.Step();
        Assert.Equal(Vector3.Zero, marker.transform.localPosition, new VectorComparer(0.01f));

        // Far off to the right, so the marker is held at the edge. Zero is the screen centre,
        // which puts 0.45 of the layout width 5% inside the right edge; two seconds at a damp of
        // 0.1 let it settle there.
        target.position = camera.transform.position + (camera.transform.forward * 10f) + (camera.transform.right * 100f);
        marker.damp = 0.1f;
        Host.Step(200, 0.01f);
        Assert.Equal(0.45f * Manager.LayoutSize.X, marker.transform.localPosition.X, 0.5f);
    }

    private static string Plain(string word) => word.Replace("[FF0000]", string.Empty, StringComparison.Ordinal).Replace("[-]", string.Empty, StringComparison.Ordinal);

    private sealed class VectorComparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 x, Vector3 y) => Vector3.Distance(x, y) <= tolerance;

        /// <summary>
        /// Equality within a tolerance has no matching hash, so a constant keeps equal vectors from
        /// hashing apart.
        /// </summary>
        public int GetHashCode(Vector3 obj) => 0;
    }
}
