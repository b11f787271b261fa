/*
 * Checks how the MatchSafeArea behavior moves, narrows and clips a panel when the device reports a
 * safe area. Fitted sets the window width, height and safe area and steps the host, then opens the
 * layout and runs the behavior. The tests read the resulting position, width, scale adapter and
 * clip panel from the element it returns.
 */
using System.Numerics;
using Behaviors;
using Framework.VelmWin;
using Helm;

namespace Kestrin.Framework.Tests.ui;

/// <summary>A 600-unit-wide panel on a 1334 x 750 layout fitted to the device's safe area.</summary>
[Collection(StaticStateCollection.Name)]
public sealed class SafeAreaTests : ToolkitTest
{
    private VLWElement Fitted(int screenWidth, Rect safeArea, bool noClipping = false)
    {
        Host.Backend.Window.width = screenWidth;
        Host.Backend.Window.height = 750;
        Host.Backend.Window.safeArea = safeArea;
        Host.Step();
        Manager.UIRoot = Root.sceneObject;
        Manager.ProjectLayoutSize = new Vector2(1334f, 750f);
        var panel = Open(new VLWContainerModel
        {
            Id = "Hud", Width = 1334f, Height = 750f,
            Children = [new VLWContainerModel { Id = "Panel", Width = 600f, Height = 200f, VLWBehaviors = [new VLWBehaviorModel { Type = nameof(MatchSafeArea) }] }],
        }).FindChild("Panel", false)!;
        // The behavior is run by hand once its flag is set, so the values the tests read come from
        // a fit made with that flag.
        var fit = panel.VLWBehaviors.OfType<MatchSafeArea>().Single();
        fit.noClipping = noClipping;
        fit.DoUpdate();
        return panel;
    }

    /// <summary>
    /// X is the safe area's centre less the screen's: (100 + 1400 / 2) - 750 = 50, and 600 - 667 =
    /// -67. The adapter drops below 1 when the area is slimmer than the layout: 1.6 / 1.779 is
    /// about 0.9.
    /// </summary>
    public static TheoryData<int, Rect, float, float, float> Notches => new()
    {
        // screen width, device safe area: X, width and scale adapter of the fitted panel
        { 1500, new Rect(100f, 0f, 1400f, 750f), 50f, 1400f * 600f / 1334f, 1f },
        { 1334, new Rect(0f, 0f, 1200f, 750f), -67f, 1200f * 600f / 1334f, 1200f / 750f / (1334f / 750f) },
    };

    [Theory]
    [MemberData(nameof(Notches))]
    public void A_notch_centres_the_panel_on_the_safe_area_and_a_slimmer_one_shrinks_its_scale(int screenWidth, Rect safeArea, float x, float width, float adapter)
    {
        var panel = Fitted(screenWidth, safeArea);

        Assert.Equal(x, panel.X, 2);
        Assert.Equal(4f, panel.Y, 2);
        Assert.Equal(width, panel.Width, 2);
        Assert.Equal(AnchorBitfield.None, panel.Anchor);
        Assert.Equal(adapter, panel.LocalScaleAdapter, 4);
        var clip = panel.UISceneObjectPanel!;
        Assert.Equal(PanelClipping.SoftClip, clip.clipping);
        Assert.Equal(new Vector4(0f, 0f, safeArea.width, 750f), clip.baseClipRegion);
    }

    [Fact]
    public void A_safe_area_covering_the_screen_leaves_the_panel_as_laid_out()
    {
        var panel = Fitted(1334, new Rect(0f, 0f, 1334f, 750f));

        // With nothing to cut off, no clip panel is created and the adapter stays at 1.
        Assert.Equal((0f, 0f, 600f, 1f), (panel.X, panel.Y, panel.Width, panel.LocalScaleAdapter));
        Assert.Null(panel.UISceneObjectPanel);
    }
}
