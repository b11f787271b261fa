/*
 * Defines the callback signatures for the updater's pause events.
 */
namespace Framework;

/// <summary>
/// Focus loss also passes true.
/// </summary>
public delegate void OnPauseHandler(bool pause);

public delegate void OnEditorPauseHandler(bool pause);
