using Helm;

namespace Online.Player;

/// <summary>
/// Tells the backend's game-API service "profile" that the player's profile is in use, and reads the public
/// profile files ("{profile id}/profile", durability Best) of many players at once from the file storage.
/// </summary>
public sealed class ProfileService : ServiceComponent<ProfileService>
{
    public const string ServiceName = "profile";
    public const string ProfileFileSuffix = "/profile";

    /// <summary>POSTs "/login" with no body; finished with the transport's code.</summary>
    public IEnumerator Login(OperationResult<DummyObject>? result) =>
        RunGameApi(ServiceName, "/login", HttpMethods.Post, null, result ?? new OperationResult<DummyObject>());

    /// <summary>Reads the profile file of each id, in order, through the file storage of durability Best.</summary>
    public IEnumerator GetProfiles(IEnumerable<string> entries, BatchOperationResult<Blob> result)
    {
        ArgumentNullException.ThrowIfNull(entries);
        var names = entries.Select(id => id + ProfileFileSuffix).ToList();
        yield return StartCoroutine(StorageMapper.GetMapper(StorageDurability.Best).GetBatch(names, result));
    }
}
