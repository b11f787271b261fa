namespace Helm;

/// <summary>The tween library's callback: completions, kills, sequence callbacks and delayed calls.</summary>
public delegate void TweenCallback();
