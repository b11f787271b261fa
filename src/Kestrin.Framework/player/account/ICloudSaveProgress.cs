using System.Collections;
using Online;

namespace Framework.UserManagement;

/// <summary>The cloud-save figures of one identity's save: its progress measure and its profile level.</summary>
public sealed record CloudSaveMetadata(long Progress, int ProfileLevel);

/// <summary>What the user account needs of the cloud saves: the local save's progress, and the figures of another identity's save.</summary>
public interface ICloudSaveProgress
{
    float LocalProgress { get; }

    /// <summary>Fills <paramref name="result"/> with the figures of the save of the identity <paramref name="authInfo"/> is logged in as.</summary>
    IEnumerator FetchMetadata(AuthInfo authInfo, OperationResult<CloudSaveMetadata> result);
}
