using Helm;

namespace Framework.Net;

/// <summary>The on/off state of one network path, as its reading gave it before and after the last update.</summary>
public sealed class NetworkDeviceStatus
{
    private readonly Func<bool> _update;

    /// <summary>Reads <paramref name="update"/> once: both states start with that value.</summary>
    public NetworkDeviceStatus(Func<bool> update)
    {
        ArgumentNullException.ThrowIfNull(update);
        _update = update;
        Status = update();
        PreviousStatus = Status;
    }

    public bool PreviousStatus { get; private set; }

    public bool Status { get; private set; }

    public bool HasSwitchOn => !PreviousStatus && Status;

    public bool HasSwitchOff => PreviousStatus && !Status;

    public bool HasChanged => PreviousStatus != Status;

    public void Update()
    {
        PreviousStatus = Status;
        Status = _update();
    }
}

/// <summary>
/// Watches whether the device reaches a network: polls the reachability report every <see cref="Tick"/> seconds of
/// game time on the main-thread dispatcher, from the first use of <see cref="Current"/> (or, when that comes before
/// the dispatcher exists, from the dispatcher's start) for the rest of the run, and
/// on a change raises <see cref="ConnectivityChanged"/>, then <see cref="NetworkReachable"/> when a path switched on
/// or <see cref="NetworkLost"/> otherwise. The state at start raises nothing; a change undone within one tick is not
/// seen. Works whether online services are on or not.
/// </summary>
public sealed class NetworkHelper
{
    public const float WaitTime = 1f;

    private static NetworkHelper? _current;

    private readonly NetworkDeviceStatus _localDevice;
    private readonly NetworkDeviceStatus _carrierDevice;
    private float _tick = WaitTime;
    private WaitForSeconds _wait;

    static NetworkHelper() => FrameworkReset.Register(static () => _current = null);

    private NetworkHelper()
    {
        _localDevice = new NetworkDeviceStatus(static () => Application.internetReachability == NetworkReachability.ReachableViaLocalAreaNetwork);
        _carrierDevice = new NetworkDeviceStatus(static () => Application.internetReachability == NetworkReachability.ReachableViaCarrierDataNetwork);
        _wait = new WaitForSeconds(_tick);
        Loom.WhenRunning(loom => loom.StartCoroutine(Poll()));
    }

    public event EventHandler? ConnectivityChanged;

    public event EventHandler? NetworkLost;

    public event EventHandler? NetworkReachable;

    /// <summary>The one instance, made and started on first use.</summary>
    public static NetworkHelper Current => _current ??= new NetworkHelper();

    /// <summary>Seconds of game time between two polls; a new value counts from the next wait.</summary>
    public float Tick
    {
        get => _tick;
        set
        {
            _tick = value;
            _wait = new WaitForSeconds(value);
        }
    }

    public bool IsNetworkDeviceOn => _localDevice.Status || _carrierDevice.Status;

    public NetworkDeviceStatus IsLocalAreaReachable => _localDevice;

    public NetworkDeviceStatus IsCarrierReachable => _carrierDevice;

    private IEnumerator Poll()
    {
        while (true)
        {
            _localDevice.Update();
            _carrierDevice.Update();
            if (_localDevice.HasChanged || _carrierDevice.HasChanged)
            {
                OnConnectivityChanged();
            }

            yield return _wait;
        }
    }

    private void OnConnectivityChanged()
    {
        ConnectivityChanged?.Invoke(this, EventArgs.Empty);
        if (_localDevice.HasSwitchOn || _carrierDevice.HasSwitchOn)
        {
            NetworkReachable?.Invoke(this, EventArgs.Empty);
        }
        else
        {
            NetworkLost?.Invoke(this, EventArgs.Empty);
        }
    }
}
