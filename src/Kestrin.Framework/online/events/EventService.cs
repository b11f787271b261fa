using Framework;
using Helm;

namespace Online.Events;

/// <summary>Reads the live events active now, with the backend's current time, from the game-API service "events".</summary>
public sealed class EventService : ServiceComponent<EventService>
{
    public const string ServiceName = "events";

    /// <summary>GETs "/active"; on 200 the result's data is the decoded pack. Finishes the result.</summary>
    public IEnumerator GetEvents(OperationResult<EventsPack> result) => RunGameApi(ServiceName, "/active", HttpMethods.Get, null, result);

    /// <summary>Diagnostic: after 5 s of game time, reads the events and logs each one.</summary>
    public IEnumerator Test()
    {
        yield return new WaitForSeconds(5f);
        var result = new OperationResult<EventsPack>();
        yield return GetEvents(result);
        if (!result.Successful)
        {
            yield break;
        }

        var events = result.Data?.Events ?? [];
        Log.Trace("Got {0} events", events.Count);
        foreach (var ev in events)
        {
            Log.Trace("Event received: {0} {1} from {2} to {3}", ev.Category, ev.Name, ev.StartTime, ev.EndTime);
        }
    }
}
