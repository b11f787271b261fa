using Helm;

namespace Game.Match;

/// <summary>The marker under the controlled player of a human team; parked far away during the entrance.</summary>
public sealed class Selector : Behaviour
{
    public static readonly Vector3 ParkedPosition = new(0f, 0f, 2000f);

    public Team? team { get; set; }

    protected override void Update()
    {
        if (team is { IsHuman: true, inputPlayer: { } controlled })
        {
            transform.position = controlled.transform.position + new Vector3(0f, 0.1f, 0f);
        }
        else if (InGame.Instance is { state: InGameState.ANIMATION_START_MATCH })
        {
            transform.position = ParkedPosition;
        }
    }
}
