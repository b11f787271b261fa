using System.Numerics;
using Framework.VelmWin;
using Helm;
using VelmScript;

namespace Kestrin.Screens;

/// <summary>
/// A scroll list on a 1280 x 720 layout, built the same way by the headless tests and by the window test: a
/// backdrop, and a vertical scroll area of 400 x 450 at the centre bound to 200 rows of 100 units, alternately
/// blue and green, each labelled with its number. Four and a half rows show; the rest of the fifth is clipped.
/// The same list can come with its rows written in the window itself (<see cref="OpenWithRowsInWindow"/>): it
/// must look the same, its first view on the first rows.
/// </summary>
public static class ScrollScreen
{
    public const string Backdrop = "141A33";
    public const string EvenColour = "2E8BFF";
    public const string OddColour = "1ACC33";
    public const int Rows = 200;

    public static VLWScrollArea Open()
    {
        ScriptReach.AllowNameSpace(typeof(ScrollScreenRow).Namespace!);
        var area = OpenList([]);
        area.BindData(Enumerable.Range(0, Rows).Select(i => (object?)i).ToList(), new ScrollElementInfo(d => (int)d! % 2 == 0 ? "Even" : "Odd", null));
        area.Update();
        return area;
    }

    /// <summary>The list with twenty rows written in the window, stacked downwards from the top of the content.</summary>
    public static VLWScrollArea OpenWithRowsInWindow()
    {
        const int count = 20;
        var rows = Enumerable.Range(0, count).Select(i =>
        {
            var row = RowBox("Row" + i, i % 2 == 0 ? EvenColour : OddColour);
            row.Y = (100f * ((count / 2) - i)) - 50f;
            ((VLWButtonModel)row.Children![0]).Text = "Row " + i;
            return (VLWElementModel)row;
        });
        return OpenList([.. rows]);
    }

    private static VLWScrollArea OpenList(VLWElementModel[] rows)
    {
        var manager = VLWWindowManager.Instantiate();
        manager.LayoutSize = new Vector2(1280f, 720f);
        var uiRoot = WidgetRoot.Create();
        manager.RegisterWindow([Row("Even", EvenColour), Row("Odd", OddColour)], "UI/Rows");
        manager.RegisterWindow([List(rows)], "UI/List");
        var window = new WindowInfo(manager.GetRegisteredWindow("List")).GetCopy();
        window.UISceneObject!.transform.SetParent(uiRoot.transform, false);
        ((VLWImage)window.FindChild("Backdrop", true)!).Texture = Texture2D.whiteTexture;
        window.OnInit(false);
        window.ResolveAsset();
        window.Update();
        return (VLWScrollArea)window.FindChild("Area", true)!;
    }

    private static VLWContainerModel List(VLWElementModel[] rows) => new()
    {
        Id = "List",
        Children =
        [
            new VLWContainerModel
            {
                Id = "Root",
                Anchor = "Top, Bottom, Left, Right",
                Children =
                [
                    new VLWImageModel { Id = "Backdrop", Anchor = "Top, Bottom, Left, Right", Color = Backdrop },
                    new VLWScrollAreaModel { Id = "Area", Width = 400f, Height = 450f, ScrollMovement = VLWScrollMovement.Vertical, Children = [.. rows] },
                ],
            },
        ],
    };

    private static VLWContainerModel Row(string id, string colour) => new()
    {
        Id = id,
        Children = [RowBox(id + "Row", colour, "@" + typeof(ScrollScreenRow).FullName)],
    };

    private static VLWContainerModel RowBox(string id, string colour, string? script = null) => new()
    {
        Id = id, Width = 400f, Height = 100f, Script = script,
        Children = [new VLWButtonModel { Id = "Face", Width = 380f, Height = 90f, Color = colour, Text = "Row", TextColor = "FFFFFF", TextSize = 32 }],
    };
}

/// <summary>The rows' script: a row bound to its number shows it.</summary>
public static class ScrollScreenRow
{
    public static void OnDataBind(VLWElement sender, VLWContainer window, object data)
    {
        if (sender.FindChild("Face", false) is VLWButton face)
        {
            face.Text = "Row " + data;
        }
    }
}
