using Framework;
using Helm;
using Newtonsoft.Json;

namespace Online.Tracking;

/// <summary>
/// The base of the online services that record their own requests as events of the own tracking backend: when it
/// registers it finds the tracking service on the same scene object, and hands it the events it makes. Without a
/// tracking service beside it, its events go nowhere.
/// </summary>
public abstract class TrackedService<T> : ServiceComponent<T>
    where T : TrackedService<T>
{
    private TrackingService? _tracking;

    /// <summary>The tracking service found beside this one when it registered; none when there is none.</summary>
    public TrackingService? Tracking => _tracking;

    /// <summary>
    /// An event of <paramref name="kind"/> stamped with the expected server time when the server-time service knows
    /// it, else the device's UTC time, with <paramref name="properties"/> as one line of JSON.
    /// </summary>
    public static Event MakeEvent(string kind, Dictionary<string, object?> properties) => new()
    {
        Kind = kind,
        CreationTime = TrackingService.StampTime(),
        Properties = JsonConvert.SerializeObject(properties, JsonUtils.jsonSettings),
    };

    public override void InitComponent(T instance)
    {
        base.InitComponent(instance);
        _tracking = GetComponent<TrackingService>();
    }

    public void QueueEvent(Event ev)
    {
        if (_tracking is not null && !IsNull(_tracking))
        {
            _tracking.QueueEvent(ev);
        }
    }
}
