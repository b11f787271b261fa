using Helm;

namespace Framework;

/// <summary>The second crash-report service's face; this build carries no such service.</summary>
public static class BugsnagHelper
{
    public static void Initialize(SceneObject? targetObj)
    {
    }
}
