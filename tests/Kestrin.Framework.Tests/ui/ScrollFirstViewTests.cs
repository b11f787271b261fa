using System.Numerics;
using Framework.AssetManagement;
using Framework.Data;
using Framework.UI;
using Framework.VelmWin;

namespace Kestrin.Framework.Tests.ui;

/// <summary>
/// The first view of a list opened from a window file: whichever way its rows arrive (in the file, made or bound by
/// its script), it shows the edge its anchor point names, and a view moved away is not pulled back.
/// </summary>
public sealed partial class ScrollAreaTests
{
    /// <summary>Where the list's rows start along the scroll axis: ten rows 100 long fill 1000 units centred on 0.</summary>
    internal static float FirstViewStart(VLWScrollMovement movement) => movement == VLWScrollMovement.Horizontal ? -550f : 550f;

    /// <summary>Row <paramref name="i"/> of a list: 200 across, 100 along the scroll axis, the next one after <paramref name="start"/>.</summary>
    internal static VLWContainerModel FirstViewRow(VLWScrollMovement movement, float start, int i) => movement == VLWScrollMovement.Horizontal
        ? new VLWContainerModel { Id = "R" + i, X = start + (100f * (i + 1)), Width = 100f, Height = 200f }
        : new VLWContainerModel { Id = "R" + i, Y = start - (100f * (i + 1)), Width = 200f, Height = 100f };

    /// <summary>
    /// A window file holding one 300 x 400 list (400 x 300 when horizontal) named for how its rows arrive, loaded
    /// from its bytes and opened as a screen; then a few frames run, the staggered first display among them.
    /// </summary>
    private VLWScrollArea OpenListFile(string arrival, VLWScrollMovement movement, VLWAnchorPoint anchor)
    {
        RegisterRow("Line", 200f, 100f);
        var horizontal = movement == VLWScrollMovement.Horizontal;
        var area = new VLWScrollAreaModel
        {
            Id = arrival, Width = horizontal ? 400f : 300f, Height = horizontal ? 300f : 400f, ScrollMovement = movement, ContentAnchorPoint = anchor,
            Script = "@" + typeof(FirstViewProbeScript).FullName,
        };
        if (arrival == "ModelRows")
        {
            area.Children = [.. Enumerable.Range(0, 10).Select(i => (VLWElementModel)FirstViewRow(movement, FirstViewStart(movement), i))];
        }
        else if (arrival == "HeaderThenRows")
        {
            area.Children = [new VLWContainerModel { Id = "Header", Width = 200f, Height = 100f }];
        }

        using var file = new MemoryStream();
        new ProtobufSerializer().Serialize(file, new List<VLWContainerModel> { new() { Id = "Lists", Children = [area] } });
        new GUIProcessor().Process("UI/Lists.protovlw", file.ToArray());
        Manager.UIRoot = Root.sceneObject;
        var window = UIManager.Instance.OpenScreen("Lists")!;
        Host.Step(10);
        return (VLWScrollArea)window.FindChild(arrival, true)!;
    }

    /// <summary>The rows wholly inside the clip region, in list order: a row's box against the region the clip offset centres.</summary>
    private static List<string> RowsInView(VLWScrollArea area)
    {
        var content = area.Content.UISceneObject!.transform.localPosition;
        var view = area.ClipOffset;
        var half = area.ClipSize * 0.5f;
        var rows = new List<string>();
        foreach (var row in area.Content.Children)
        {
            var p = content + row.UISceneObject!.transform.localPosition;
            if (row.Visible && MathF.Abs(p.X - view.X) + (row.Width * 0.5f) <= half.X + 0.5f && MathF.Abs(p.Y - view.Y) + (row.Height * 0.5f) <= half.Y + 0.5f)
            {
                rows.Add(row.DataContext is int datum ? "R" + datum : row.Id!);
            }
        }

        return rows;
    }

    public static TheoryData<string, VLWScrollMovement, VLWAnchorPoint, string[]> FirstViews => new()
    {
        // how the rows arrive, movement, anchor point in the file: the rows the first view shows
        { "ModelRows", VLWScrollMovement.Vertical, VLWAnchorPoint.TopLeft, ["R0", "R1", "R2", "R3"] },
        { "ModelRows", VLWScrollMovement.Vertical, VLWAnchorPoint.BottomLeft, ["R6", "R7", "R8", "R9"] },
        { "ModelRows", VLWScrollMovement.Horizontal, VLWAnchorPoint.TopLeft, ["R0", "R1", "R2", "R3"] },
        { "ScriptRows", VLWScrollMovement.Vertical, VLWAnchorPoint.TopLeft, ["R0", "R1", "R2", "R3"] },
        { "HeaderThenRows", VLWScrollMovement.Vertical, VLWAnchorPoint.TopLeft, ["Header", "R0", "R1", "R2"] },
        { "BoundRows", VLWScrollMovement.Vertical, VLWAnchorPoint.TopLeft, ["R0", "R1", "R2", "R3"] },
        { "AddedRows", VLWScrollMovement.Vertical, VLWAnchorPoint.TopLeft, ["R0", "R1", "R2", "R3"] },
    };

    [Theory]
    [MemberData(nameof(FirstViews))]
    public void A_list_opened_from_a_window_file_first_shows_the_edge_its_anchor_point_names(string arrival, VLWScrollMovement movement, VLWAnchorPoint anchor, string[] shown)
    {
        var area = OpenListFile(arrival, movement, anchor);

        Assert.Equal(shown, RowsInView(area));
    }

    public static TheoryData<string, bool> MovedViews => new()
    {
        // how the rows arrive, moved by a drag (else by a scroll to the sixth row)
        { "ModelRows", false },
        { "ModelRows", true },
        { "BoundRows", false },
        { "BoundRows", true },
    };

    [Theory]
    [MemberData(nameof(MovedViews))]
    public void A_list_moved_away_from_its_start_keeps_its_place_when_a_row_is_added(string arrival, bool byDrag)
    {
        var area = OpenListFile(arrival, VLWScrollMovement.Vertical, VLWAnchorPoint.TopLeft);
        if (byDrag)
        {
            Drag(200f, 350f, 5);
            Host.StepSeconds(2);
        }
        else
        {
            area.ScrollTo(5, 0f);
        }

        var moved = area.ClipOffset;
        Assert.True(MathF.Abs(moved.Y - area.OriginalOffset.Y) > 50f, $"the view did not move: {moved}");

        if (area.UseOptimisation)
        {
            area.AddItem(30);
        }
        else
        {
            area.AddChild(FirstViewRow(VLWScrollMovement.Vertical, area.Children[^1].Y, 10));
            area.Update();
        }

        Host.Step(2);
        Assert.Equal(moved, area.ClipOffset);
    }
}
