using System.Numerics;
using Framework.VelmWin;
using Helm;

namespace VelmWin.Events;

public enum ClickDispatcherMode
{
    Automatic = 0,
    Manual = 1,
}

/// <summary>
/// Turns a touch that begins and ends on its scene object's collider, without the finger moving beyond the
/// dispatcher's tolerance, into a <see cref="Click"/>. It listens to touches while enabled, in Automatic mode;
/// in Manual mode only <see cref="TriggerClick"/> raises it. Its two listeners are made once and reused.
/// </summary>
public sealed class ClickDispatcher : Behaviour
{
    private readonly TouchListener _HandleOnTouchBegan;
    private readonly TouchListener _HandleOnTouchEnded;
    private ClickDispatcherMode _mode;
    private bool _isHooked;
    private bool _didStartOnSceneObject;
    private EventHandler? _click;

    public ClickDispatcher()
    {
        _HandleOnTouchBegan = HandleOnTouchBegan;
        _HandleOnTouchEnded = HandleOnTouchEnded;
    }

    public event EventHandler? Click
    {
        add
        {
            if (isActiveAndEnabled)
            {
                RegisterTouches();
            }

            _click += value;
        }

        remove
        {
            UnregisterTouches();
            _click -= value;
        }
    }

    public ClickDispatcherMode Mode
    {
        get => _mode;
        set
        {
            if (value == _mode)
            {
                return;
            }

            _mode = value;
            if (value == ClickDispatcherMode.Manual)
            {
                UnregisterTouches();
            }
            else if (_click is not null)
            {
                RegisterTouches();
            }
        }
    }

    public bool IsHooked => _isHooked;

    public void TriggerClick() => _click?.Invoke(this, EventArgs.Empty);

    public void HandleOnTouchBegan(SceneObject? touched, Vector3 position, Vector3 hit)
    {
        if (ReferenceEquals(touched, sceneObject))
        {
            _didStartOnSceneObject = true;
        }
    }

    public void HandleOnTouchEnded(SceneObject? touched, Vector3 position, Vector3 hit)
    {
        if (ReferenceEquals(touched, sceneObject) && _didStartOnSceneObject && !ElementInput.Touches.DidMoveFinger)
        {
            TriggerClick();
        }

        _didStartOnSceneObject = false;
    }

    protected override void OnEnable() => RegisterTouches();

    protected override void OnDisable()
    {
        if (ElementInput.HasTouches)
        {
            UnregisterTouches();
        }
    }

    private void RegisterTouches()
    {
        if (_isHooked || _mode == ClickDispatcherMode.Manual)
        {
            return;
        }

        var touches = ElementInput.Touches;
        touches.AddTouchBegan(_HandleOnTouchBegan);
        touches.AddTouchEnded(_HandleOnTouchEnded);
        _isHooked = true;
    }

    private void UnregisterTouches()
    {
        if (!_isHooked)
        {
            return;
        }

        var touches = ElementInput.Touches;
        touches.RemoveTouchBegan(_HandleOnTouchBegan);
        touches.RemoveTouchEnded(_HandleOnTouchEnded);
        _isHooked = false;
    }
}

/// <summary>Relays the widget kit's selection notifications of its scene object as <see cref="Select"/> and <see cref="Deselect"/>.</summary>
public sealed class SelectDispatcher : Behaviour, IWidgetEvents
{
    public event EventHandler? Select;

    public event EventHandler? Deselect;

    public void OnSelect(bool isSelected) => (isSelected ? Select : Deselect)?.Invoke(this, EventArgs.Empty);
}

/// <summary>Keeps the loading panel on its scene object in front of every other panel.</summary>
public sealed class LoadingDepthUpdate : Behaviour
{
    private WidgetPanel? _panel;

    protected override void Start()
    {
        _panel = GetComponent<WidgetPanel>();
        if (_panel is not null)
        {
            _panel.renderQueue = PanelRenderQueue.Explicit;
            _panel.startingRenderQueue = 6000;
        }
    }

    protected override void Update()
    {
        if (_panel is not null && !_panel.IsDestroyed)
        {
            _panel.depth = 50;
        }
    }
}
