/*
 * Names the application's coarse phases; a new GameApplication begins at Start.
 */
namespace Framework;

public enum GameState
{
    Start = 0,
    Loading = 1,
    SwitchLevel = 2,
    Playing = 3,
    Pause = 4,
    Exit = 5,
}
