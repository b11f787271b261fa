using System.Collections;

namespace Framework.DeprecatedVersions;

/// <summary>Tells whether an application version is no longer supported, from what the server last said.</summary>
public abstract class DeprecationSystem
{
    /// <summary>Starts a refresh of the answer on the framework core's updater; <paramref name="onCheckFinished"/> may be none.</summary>
    public void UpdateDeprecationInfo(Action? onCheckFinished) => SystemCore.Updater?.StartCoroutine(UpdateDeprecationInfoImpl(onCheckFinished));

    public abstract bool IsGameVersionDeprecated();

    public abstract bool IsVersionDeprecated(string platform, string version);

    public abstract IEnumerator UpdateDeprecationInfoImpl(Action? onCheckFinished);

    public abstract bool IsUpdatingDeprecationInfo();

    /// <summary>Reports to <paramref name="onCheckFinished"/> whether the version is deprecated (platform, version, answer).</summary>
    public abstract void DeprecateVersion(string platform, string version, bool deprecate, Action<string, string, bool>? onCheckFinished);
}
