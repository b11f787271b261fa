using System.Collections;
using Helm;

namespace Framework;

/// <summary>
/// Plays configured events by index: each enabling plays the first one after <see cref="timer"/> seconds of game
/// time (never when the timer is 0); the others are played on request through <see cref="PlayEvents"/>.
/// </summary>
public class EventArray : Behaviour
{
    public float timer;

    public Action?[] events = [];

    /// <summary>Raises <c>events[i]</c>; an index outside the array does nothing.</summary>
    public void PlayEvents(int i)
    {
        if (i >= 0 && i < events.Length)
        {
            events[i]?.Invoke();
        }
    }

    public IEnumerator PlayDelayed()
    {
        yield return new WaitForSeconds(timer);
        PlayEvents(0);
    }

    protected override void OnEnable()
    {
        if (timer != 0f)
        {
            StartCoroutine(PlayDelayed());
        }
    }
}
