using Helm;

namespace Framework.Device;

/// <summary>Probes for the developer tools: memory in use, battery temperature and the number of scene objects.</summary>
public static class PerformanceHelper
{
    /// <summary>Megabytes of managed memory in use (the desktop's stand-in for the phone runtime's heap), whole megabytes.</summary>
    public static float GetCurrentMemUsage() => GC.GetTotalMemory(false) / 1000000;

    /// <summary>The battery bridge's reading: -1, none, on the desktop.</summary>
    public static float GetBatteryTemperature() => AndroidBatteryInfo.GetTemperature();

    /// <summary>Counts the objects under every active root, depth first: all of them, and those active in the hierarchy.</summary>
    public static void GetSceneObjectCount(out int totalCount, out int activeCount)
    {
        totalCount = 0;
        activeCount = 0;
        var all = new List<SceneObject>();
        SceneObject.FindAllObjects(all);
        foreach (var root in all)
        {
            if (root.transform.parent is null && root.activeInHierarchy)
            {
                Walk(root.transform, ref totalCount, ref activeCount);
            }
        }
    }

    private static void Walk(Transform transform, ref int totalCount, ref int activeCount)
    {
        totalCount++;
        if (transform.sceneObject.activeInHierarchy)
        {
            activeCount++;
        }

        for (var i = 0; i < transform.childCount; i++)
        {
            Walk(transform.GetChild(i), ref totalCount, ref activeCount);
        }
    }
}
