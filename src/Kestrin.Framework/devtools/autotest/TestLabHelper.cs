namespace Framework.AutoTest;

/// <summary>
/// The bridge to a cloud test lab's game-loop scenarios. This game runs in no test lab: there is none, the
/// scenario is always 0, and results and scenario ends go nowhere.
/// </summary>
public static class TestLabHelper
{
    public static bool IsTestLabTesting() => false;

    public static int GetTestingScenarioIndex() => 0;

    public static void SetScenarioResults(string results)
    {
    }

    public static void EndCurrentScenario()
    {
    }
}
