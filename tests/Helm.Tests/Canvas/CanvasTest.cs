namespace Helm.Tests;

/// <summary>An engine test with a window of a chosen size and a root canvas over it.</summary>
public abstract class CanvasTest : EngineTest
{
    protected CanvasTest()
    {
        Resize(1280, 720);
        Canvas = new SceneObject("Canvas").AddComponent<Canvas>();
    }

    protected Canvas Canvas { get; }

    protected DrawList2D DrawList => Player.Frame.drawList2D;

    protected void Resize(int width, int height)
    {
        Backend.Window.width = width;
        Backend.Window.height = height;
        Frames(1);
    }

    /// <summary>An element under <paramref name="parent"/> (the canvas when null): anchored at its parent's centre, of the given size.</summary>
    protected static T Element<T>(string name, Component parent, Vector2 size, Vector2 position = default)
        where T : Component
    {
        var owner = new SceneObject(name, parent.transform);
        var rect = owner.AddComponent<RectTransform>();
        rect.sizeDelta = size;
        rect.anchoredPosition = position;
        return owner.GetComponent<T>() ?? owner.AddComponent<T>();
    }

    /// <summary>Moves the mouse to a screen point (pixels from the bottom-left) and sets the left button.</summary>
    protected void Pointer(float x, float y, bool held)
    {
        Backend.Input.mousePosition = new Vector2(x, y);
        Backend.Input.SetMouseButton(0, held);
        Frames(1);
    }

    protected void ClickAt(float x, float y)
    {
        Pointer(x, y, held: true);
        Pointer(x, y, held: false);
    }

    protected IEnumerable<DrawCommand2D> CommandsOf(object source)
    {
        foreach (var command in DrawList.commands)
        {
            if (ReferenceEquals(command.source, source))
            {
                yield return command;
            }
        }
    }

    /// <summary>The screen box (pixels from the top-left) of what a source drew.</summary>
    protected Rect DrawnBox(object source)
    {
        var vertices = DrawList.vertices;
        float left = float.MaxValue, top = float.MaxValue, right = float.MinValue, bottom = float.MinValue;
        foreach (var command in CommandsOf(source))
        {
            for (var v = command.firstVertex; v < command.firstVertex + command.vertexCount; v++)
            {
                var p = vertices[v].position;
                left = MathF.Min(left, p.X);
                top = MathF.Min(top, p.Y);
                right = MathF.Max(right, p.X);
                bottom = MathF.Max(bottom, p.Y);
            }
        }

        return new Rect(left, top, right - left, bottom - top);
    }
}

/// <summary>Writes "name:Event" to the journal for every canvas pointer event.</summary>
public sealed class CanvasProbe : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public void OnPointerEnter(PointerEventData eventData) => EngineTest.Journal.Add(name + ":Enter");

    public void OnPointerExit(PointerEventData eventData) => EngineTest.Journal.Add(name + ":Exit");

    public void OnPointerDown(PointerEventData eventData) => EngineTest.Journal.Add(name + ":Down");

    public void OnPointerUp(PointerEventData eventData) => EngineTest.Journal.Add(name + ":Up");

    public void OnPointerClick(PointerEventData eventData) => EngineTest.Journal.Add(name + ":Click");

    public void OnBeginDrag(PointerEventData eventData) => EngineTest.Journal.Add(name + ":BeginDrag");

    public void OnDrag(PointerEventData eventData) => EngineTest.Journal.Add(name + ":Drag(" + eventData.delta.X + "," + eventData.delta.Y + ")");

    public void OnEndDrag(PointerEventData eventData) => EngineTest.Journal.Add(name + ":EndDrag");
}
