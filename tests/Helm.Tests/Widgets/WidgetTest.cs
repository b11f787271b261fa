namespace Helm.Tests;

/// <summary>An engine test with a window of a chosen size and a UI root with its pointer camera.</summary>
public abstract class WidgetTest : EngineTest
{
    protected WidgetTest()
    {
        Resize(1280, 720);
        Root = WidgetRoot.Create();
    }

    protected WidgetRoot Root { get; }

    protected DrawList2D DrawList => Player.Frame.drawList2D;

    protected void Resize(int width, int height)
    {
        Backend.Window.width = width;
        Backend.Window.height = height;
        Frames(1);
    }

    protected T Add<T>(string name, Transform? parent = null, int width = 100, int height = 100, Vector2 position = default, int depth = 0)
        where T : Widget
    {
        var widget = new SceneObject(name, parent ?? Root.transform).AddComponent<T>();
        widget.width = width;
        widget.height = height;
        widget.depth = depth;
        widget.transform.localPosition = new Vector3(position, 0f);
        return widget;
    }

    /// <summary>A widget that receives the pointer: a flat sprite with a box collider of its size.</summary>
    protected Sprite Target(string name, Transform? parent = null, int width = 100, int height = 100, Vector2 position = default, int depth = 0)
    {
        var sprite = Add<Sprite>(name, parent, width, height, position, depth);
        sprite.sceneObject.AddComponent<BoxCollider>().size = new Vector3(width, height, 1f);
        sprite.sceneObject.AddComponent<PointerProbe>();
        return sprite;
    }

    /// <summary>Moves the mouse to a screen point (pixels from the bottom-left) and sets the left button.</summary>
    protected void Pointer(float x, float y, bool held)
    {
        Backend.Input.mousePosition = new Vector2(x, y);
        Backend.Input.SetMouseButton(0, held);
        Frames(1);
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

    protected List<Vector2> PositionsOf(object source)
    {
        var result = new List<Vector2>();
        var vertices = DrawList.vertices;
        foreach (var command in CommandsOf(source))
        {
            for (var v = command.firstVertex; v < command.firstVertex + command.vertexCount; v++)
            {
                result.Add(vertices[v].position);
            }
        }

        return result;
    }
}

/// <summary>Runs an action at the end of its first frame: after the layout, before the drawing.</summary>
public sealed class EndOfFrameHook : Behaviour
{
    public Action? atEnd;

    protected override void Start() => StartCoroutine(AtEndOfFrame());

    private IEnumerator AtEndOfFrame()
    {
        yield return new WaitForEndOfFrame();
        atEnd?.Invoke();
    }
}

/// <summary>Writes "name:Event" to the journal for every pointer notification.</summary>
public sealed class PointerProbe : Behaviour, IWidgetEvents
{
    public void OnHover(bool isOver) => EngineTest.Journal.Add(name + ":Hover(" + isOver + ")");

    public void OnPress(bool isPressed) => EngineTest.Journal.Add(name + ":Press(" + isPressed + ")");

    public void OnClick() => EngineTest.Journal.Add(name + ":Click");

    public void OnSelect(bool selected) => EngineTest.Journal.Add(name + ":Select(" + selected + ")");

    public void OnDragStart() => EngineTest.Journal.Add(name + ":DragStart");

    public void OnDrag(Vector2 delta) => EngineTest.Journal.Add(name + ":Drag(" + delta.X + "," + delta.Y + ")");

    public void OnDragEnd() => EngineTest.Journal.Add(name + ":DragEnd");
}
