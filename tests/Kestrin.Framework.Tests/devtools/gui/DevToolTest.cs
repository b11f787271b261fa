using System.Numerics;
using Framework.Device;
using Framework.UI;
using Framework.VelmWin;
using Helm;
using Kestrin.Framework.Tests.ui;

namespace Kestrin.Framework.Tests.devtools.gui;

/// <summary>
/// A headless framework with the debug windows registered, the touch dispatcher in place, and verbs that work the
/// immediate-mode tools as a tester would: press a control found by its text in the frame's draw list, type.
/// </summary>
public abstract class DevToolTest : ToolkitTest
{
    protected DevToolTest()
    {
        Manager.UIRoot = Root.sceneObject;
        Manager.RegisterWindow(
            [
                new VLWContainerModel { Id = "Debug-EmptyBlackScreen" },
                new VLWContainerModel { Id = "LocalizationTestScreen", Children = [new VLWLabelModel { Id = "TestingLabel" }] },
                new VLWContainerModel { Id = "Game" },
            ],
            "UI/DebugKestrin.protovlw");
        Finger = new SceneObject("finger").AddComponent<Finger>();
        UIManager.Instance.OpenScreen("Game");
        Host.Step();
    }

    protected Finger Finger { get; }

    protected DrawList2D DrawList => Host.Player.Frame.drawList2D;

    protected static UIManager Screens => UIManager.Instance;

    /// <summary>The screen rectangle (from the top-left) of the n-th text run reading <paramref name="text"/> in the last frame.</summary>
    protected Rect TextRect(string text, int nth = 0)
    {
        var runs = DrawList.commands.Where(c => c.kind == DrawKind2D.TextRun && c.text == text).ToList();
        Assert.True(runs.Count > nth, "no text \"" + text + "\" drawn; drawn: " + string.Join(", ", DrawList.commands.Where(c => c.text is not null).Select(c => c.text)));
        var run = runs[nth];
        var corners = DrawList.vertices.Slice(run.firstVertex, run.vertexCount).ToArray().Select(v => v.position).ToList();
        var x = corners.Min(p => p.X);
        var y = corners.Min(p => p.Y);
        return new Rect(x, y, corners.Max(p => p.X) - x, corners.Max(p => p.Y) - y);
    }

    protected bool Drawn(string text) => DrawList.commands.Any(c => c.kind == DrawKind2D.TextRun && c.text == text);

    /// <summary>Presses and releases the pointer on the middle of a drawn text (a button's label), then runs a frame for what it destroys.</summary>
    protected void Press(string text, int nth = 0)
    {
        var r = TextRect(text, nth);
        Tap(r.x + (r.width / 2f), Host.Backend.Window.height - (r.y + (r.height / 2f)));
        Host.Step();
    }

    protected void Type(string text)
    {
        foreach (var c in text)
        {
            Host.Backend.Input.AddTypedChar(c);
        }

        Host.Step();
    }

    /// <summary>The rectangles of the quads drawn with a texture in the last frame.</summary>
    protected List<Rect> QuadsOf(Texture texture)
    {
        var rects = new List<Rect>();
        foreach (var command in DrawList.commands.Where(c => ReferenceEquals(c.texture, texture) && c.kind != DrawKind2D.TextRun))
        {
            for (var q = 0; q < command.quadCount; q++)
            {
                var v = DrawList.vertices.Slice(command.firstVertex + (q * 4), 4);
                rects.Add(new Rect(v[0].position.X, v[0].position.Y, v[2].position.X - v[0].position.X, v[2].position.Y - v[0].position.Y));
            }
        }

        return rects;
    }

    protected void Resize(int width, int height)
    {
        Host.Backend.Window.width = width;
        Host.Backend.Window.height = height;
        Host.Step();
    }
}
