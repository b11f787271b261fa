using Helm;

namespace Game.Match;

/// <summary>
/// The match's frame time: the engine's, but at most the share of a frame the fixed steps take
/// (<see cref="Time.maximumDeltaTime"/>, a third of a second). A frame that stalls then moves the players, the
/// clock and the camera by the time physics moves the ball, so nothing drifts from the ball.
/// </summary>
public static class MatchTime
{
    public static float deltaTime => Math.Min(Time.deltaTime, Time.maximumDeltaTime);
}
