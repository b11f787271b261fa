/*
 * Checks how toggle, skeleton, scroll bar and scroll area elements pass their settings on to the
 * kit components behind them. Toggles and bars made by the factory have no window to drive them,
 * so those tests call Update themselves before reading the component. The skeleton and copy tests
 * look at elements alone, without a scene object. The scroll area test needs two elements that
 * find each other, so it opens a whole window through the base class.
 */
using Framework.VelmWin;
using Helm;

namespace Kestrin.Framework.Tests.ui;

/// <summary>
/// Tests of one xUnit collection run one after another, so static state one test relies on is not
/// changed by another meanwhile.
/// </summary>
[Collection(StaticStateCollection.Name)]
public sealed class ToggleScrollBarTests : ToolkitTest
{
    [Fact]
    public void A_toggle_shows_its_state_at_the_next_update_and_at_once_when_toggled()
    {
        var toggle = (VLWToggle)VLWFactory.Create(new VLWToggleModel { Id = "T", Active = true, Width = 80, Height = 40 });
        var kit = toggle.UISceneObject!.GetComponent<Toggle>()!;
        toggle.Update();
        Assert.True(kit.value);
        Assert.Equal((80, 40), (kit.activeSprite!.width, kit.activeSprite.height));

        // Toggle() reaches the kit component without an Update, while setting Active below leaves
        // it at false until the next Update.
        toggle.Toggle();
        Assert.False(kit.value);

        toggle.Active = true;
        Assert.False(kit.value);
        toggle.Update();
        Assert.True(kit.value);
    }

    [Fact]
    public void A_skeleton_loops_by_default_and_a_one_shot_animation_only_records_its_names()
    {
        var skeleton = new VLWSkeleton();
        Assert.Equal((true, null), (skeleton.Loop, skeleton.AnimationName));

        skeleton.PlayAnimationOnce("Cheer", "Idle");

        // Loop stays true after a request to play once, so the copy below carries Cheer with
        // looping still on.
        Assert.Equal(("Cheer", "Idle", true), (skeleton.AnimationName, skeleton.DefaultAnimation, skeleton.Loop));
        var copy = new VLWSkeleton(skeleton);
        Assert.Equal(("Cheer", true), (copy.AnimationName, copy.Loop));
    }

    [Fact]
    public void Copying_from_another_kind_of_element_is_refused_with_the_kind_in_the_message()
    {
        var label = new VLWLabel();
        // Only the start is compared because ArgumentException appends the parameter's name to its
        // Message when it was given one.
        Assert.StartsWith("Invalid argument, element is not a VLWToggle", Assert.Throws<ArgumentException>(() => new VLWToggle(label)).Message);
        Assert.StartsWith("Invalid argument, element is not a VLWSkeleton", Assert.Throws<ArgumentException>(() => new VLWSkeleton(label)).Message);
        Assert.StartsWith("Invalid argument, element is not a VLWScrollBar", Assert.Throws<ArgumentException>(() => new VLWScrollBar(label)).Message);
    }

    /// <summary>
    /// The last row casts 7 to the enum to pin the fallback direction, LeftToRight.
    /// </summary>
    [Theory]
    [InlineData(VLWScrollBarDirection.RightToLeft, BarDirection.RightToLeft)]
    [InlineData(VLWScrollBarDirection.TopToBottom, BarDirection.TopToBottom)]
    [InlineData((VLWScrollBarDirection)7, BarDirection.LeftToRight)]
    public void A_scroll_bar_sets_the_kit_bar_s_fill_direction(VLWScrollBarDirection direction, BarDirection expected)
    {
        var bar = (VLWScrollBar)VLWFactory.Create(new VLWScrollBarModel { Id = "Bar", Direction = direction });
        bar.Update();
        Assert.Equal(expected, bar.UISceneObject!.GetComponent<ScrollBar>()!.fillDirection);
    }

    [Theory]
    [InlineData("FF0000", 0.5f, 1f, 0f, 0.5f)]
    [InlineData("", 1f, 0.85f, 0.85f, 1f)]
    public void A_scroll_bar_colours_its_thumb_with_the_element_s_opacity(string colour, float opacity, float red, float green, float alpha)
    {
        var bar = (VLWScrollBar)VLWFactory.Create(new VLWScrollBarModel { Id = "Bar", ScrollIndicatorColor = colour, Opacity = opacity });
        bar.Update();
        var thumb = bar.UISceneObject!.transform.Find("Foreground")!.sceneObject.GetComponent<Sprite>()!.color;
        // Opacity goes into alpha and leaves the colour alone: FF0000 at 0.5 gives red 1, green 0,
        // alpha 0.5. Blue is not compared.
        Assert.Equal((red, green, alpha), (thumb.r, thumb.g, thumb.a), new ColourComparer());
    }

    [Fact]
    public void A_scroll_area_naming_the_bar_hands_the_kit_bar_to_its_scroll_view()
    {
        // Area names Bar although Bar comes after it in the list, so the link must also work for a
        // later sibling.
        var root = Open(new VLWContainerModel
        {
            Id = "List",
            Width = 400,
            Height = 400,
            Children =
            [
                new VLWScrollAreaModel { Id = "Area", Width = 300, Height = 300, ScrollVerticalId = "Bar" },
                new VLWScrollBarModel { Id = "Bar", Width = 20, Height = 300, Direction = VLWScrollBarDirection.TopToBottom },
            ],
        });
        var area = (VLWScrollArea)root.FindChild("Area", false)!;
        var bar = root.FindChild("Bar", false)!;

        Assert.Same(bar.UISceneObject!.GetComponent<ScrollBar>(), area.UISceneObject!.GetComponent<ScrollView>()!.verticalScrollBar);
    }

    private sealed class ColourComparer : IEqualityComparer<(float, float, float)>
    {
        /// <summary>
        /// A channel may be off by less than 0.01, so 0.502 still matches 0.5.
        /// </summary>
        public bool Equals((float, float, float) x, (float, float, float) y) =>
            MathF.Abs(x.Item1 - y.Item1) < 0.01f && MathF.Abs(x.Item2 - y.Item2) < 0.01f && MathF.Abs(x.Item3 - y.Item3) < 0.01f;

        /// <summary>
        /// Values within a tolerance can differ in any digit, so only a constant hash keeps equal
        /// values on equal hashes.
        /// </summary>
        public int GetHashCode((float, float, float) obj) => 0;
    }
}
