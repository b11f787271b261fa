using System.Collections;
using System.Globalization;
using System.Text;
using Helm;

namespace Framework.AutoTest;

/// <summary>
/// Runs the test job of the test lab's scenario and hands its results back: the job's loop runs as a routine on
/// the updater, its results are written as text ({"name": "value", ...}), logged and given to the test lab, and
/// the scenario is ended. Nothing in this game hands the manager its jobs.
/// </summary>
public static class AutoTestManager<T>
    where T : AutoTestJob
{
    public const string LogId = "AutoTestManager";

    /// <summary>Where a game would hand over the component that runs routines and one job per scenario; this game keeps none.</summary>
    public static void Initialize(Behaviour updater, T[] jobs)
    {
    }

    /// <summary>The run: the scenario's job played to its end on <paramref name="updater"/>, then its results reported.</summary>
    public static IEnumerator Run(Behaviour updater, IReadOnlyList<T> testJobs)
    {
        var job = testJobs[TestLabHelper.GetTestingScenarioIndex()];
        yield return updater.StartCoroutine(job.TestLoop());
        var results = GetResultsText(job.GetResults());
        Log.TraceCategory(LogId, "{0}", results);
        TestLabHelper.SetScenarioResults(results);
        TestLabHelper.EndCurrentScenario();
    }

    /// <summary>Each result as "name": "value" (values in their own text form, not escaped), joined by ",\n" inside braces.</summary>
    public static string GetResultsText(IReadOnlyDictionary<string, object?> results)
    {
        var text = new StringBuilder("{");
        var first = true;
        foreach (var (name, value) in results)
        {
            if (!first)
            {
                text.Append(",\n");
            }

            first = false;
            text.Append('"').Append(name).Append("\": \"").Append(Convert.ToString(value, CultureInfo.InvariantCulture)).Append('"');
        }

        return text.Append('}').ToString();
    }
}
