using System.Numerics;
using Framework;
using Framework.Device;
using Framework.VelmWin;
using Helm;

namespace Behaviors;

/// <summary>A press began on a draggable arrow.</summary>
public delegate void DraggableEvent(DraggableArrow arrow);

/// <summary>A dragged arrow began or stopped hovering an object, or was released over one (or over none).</summary>
public delegate void DraggableEventHover(DraggableArrow arrow, SceneObject? hovered);

/// <summary>
/// Makes its object follow the pointer once a press that began on its widget has moved 50 pixels on either axis,
/// and tells game code, through static events, which object of the physics scene lies under the pointer (a ray of
/// the UI camera, 10.1 long) while it is dragged. Released, it reports what it was over and goes back to where it
/// started. It polls the pointer itself each frame: the first finger on touch devices, the mouse elsewhere.
/// </summary>
public sealed class DraggableArrow : VLWAbstractBehaviour
{
    public const string MissingWidgetError = "Could not retrieve widget for DraggableArrow area on ";
    public const float DragThreshold = 50f;
    public const float HoverRayLength = 10.1f;

    private static Camera? _widgetCamera;
    private static Vector3 _widgetScale;

    private readonly HandlePosition _handlePositionMethod;
    private Widget? _widget;
    private bool _didStartTouchingWidget;
    private bool _didStartDragging;
    private SceneObject? _currentlyHovered;
    private Vector3 _originalPosition;
    private Vector2 _touchStartPosition;
    private object? _dataContext;

    static DraggableArrow() => FrameworkReset.Register(static () =>
    {
        _widgetCamera = null;
        _widgetScale = Vector3.Zero;
        OnStartDragging = null;
        OnDragHoverStart = null;
        OnDragHoverStop = null;
        OnDragHoverReleased = null;
    });

    public DraggableArrow() => _handlePositionMethod = PlatformHelper.IsTouchDevice ? HandleTouch : HandleMouse;

    private delegate void HandlePosition();

    public static event DraggableEvent? OnStartDragging;

    public static event DraggableEventHover? OnDragHoverStart;

    public static event DraggableEventHover? OnDragHoverStop;

    public static event DraggableEventHover? OnDragHoverReleased;

    /// <summary>The element's bound data, as of its last update.</summary>
    public object? DataContext
    {
        get => _dataContext;
        set => _dataContext = value;
    }

    public override void UpdateBehaviour() => _dataContext = Element?.DataContext;

    protected override void Start()
    {
        var windows = VLWWindowManager.Instance;
        _widgetCamera = windows?.Camera;
        _widgetScale = windows?.UIRoot?.transform.localScale ?? Vector3.Zero;
        _widget = GetComponent<Widget>();
        _originalPosition = transform.localPosition;
        if (_widget is null)
        {
            Log.Error(MissingWidgetError + sceneObject.name);
        }
    }

    protected override void Update() => _handlePositionMethod();

    private static Vector3 ScreenToWorld(Camera camera, Vector2 screen) => camera.ScreenPointToRay(new Vector3(screen, 0f)).origin;

    private void HandleMouse()
    {
        if (Input.GetMouseButtonDown(0))
        {
            FirstTouch(Input.mousePosition);
        }

        if (!_didStartTouchingWidget)
        {
            return;
        }

        if (Input.GetMouseButtonUp(0))
        {
            Release();
        }
        else if (Input.GetMouseButton(0))
        {
            Dragging(Input.mousePosition);
        }
    }

    /// <summary>Only a single finger drags; a cancelled touch is left alone.</summary>
    private void HandleTouch()
    {
        if (Input.touchCount != 1)
        {
            return;
        }

        var touch = Input.GetTouch(0);
        if (touch.phase == TouchPhase.Began)
        {
            FirstTouch(touch.position);
        }

        if (!_didStartTouchingWidget)
        {
            return;
        }

        if (touch.phase == TouchPhase.Ended)
        {
            Release();
        }
        else if (touch.phase == TouchPhase.Moved)
        {
            Dragging(Input.mousePosition);
        }
    }

    private void FirstTouch(Vector2 position)
    {
        _touchStartPosition = position;
        _didStartTouchingWidget = IsOnWidget(position);
        if (_didStartTouchingWidget)
        {
            OnStartDragging?.Invoke(this);
        }
    }

    /// <summary>
    /// The pointer lies within the widget around the arrow's position: half sizes in whole units (odd sizes round
    /// down) times the UI root's scale, lower sides inside, upper sides outside.
    /// </summary>
    private bool IsOnWidget(Vector2 position)
    {
        if (_widget is null || _widgetCamera is null)
        {
            return false;
        }

        var pointer = ScreenToWorld(_widgetCamera, position);
        var centre = transform.position;
        var halfWidth = _widgetScale.X * (_widget.width / 2);
        var halfHeight = _widgetScale.Y * (_widget.height / 2);
        return pointer.X >= centre.X - halfWidth && pointer.X < centre.X + halfWidth
            && pointer.Y >= centre.Y - halfHeight && pointer.Y < centre.Y + halfHeight;
    }

    private void Dragging(Vector2 position)
    {
        if (_widgetCamera is not { } camera
            || (!_didStartDragging && MathF.Abs(position.X - _touchStartPosition.X) < DragThreshold && MathF.Abs(position.Y - _touchStartPosition.Y) < DragThreshold))
        {
            return;
        }

        _didStartDragging = true;

        // The arrow stays in its own UI plane: only x and y follow the pointer.
        var world = ScreenToWorld(camera, position);
        var current = transform.position;
        transform.position = new Vector3(world.X, world.Y, current.Z);

        if (Physics.Raycast(camera.ScreenPointToRay(new Vector3(position, 0f)), out var hit, HoverRayLength))
        {
            var hovered = hit.collider!.sceneObject;
            if (!ReferenceEquals(hovered, _currentlyHovered))
            {
                if (_currentlyHovered is { } previous)
                {
                    OnDragHoverStop?.Invoke(this, previous);
                }

                OnDragHoverStart?.Invoke(this, hovered);
                _currentlyHovered = hovered;
            }
        }
        else if (_currentlyHovered is { } left)
        {
            OnDragHoverStop?.Invoke(this, left);
            _currentlyHovered = null;
        }
    }

    private void Release()
    {
        OnDragHoverReleased?.Invoke(this, _currentlyHovered);
        _currentlyHovered = null;
        _didStartTouchingWidget = false;
        _didStartDragging = false;
        transform.localPosition = _originalPosition;
    }
}
