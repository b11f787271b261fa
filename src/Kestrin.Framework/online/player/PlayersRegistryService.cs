using System.Globalization;
using Framework;
using Helm;
using Online.Tracking;

namespace Online.Player;

/// <summary>Looks players up by nickname in the backend's players registry (game-API service "playersreg").</summary>
public sealed class PlayersRegistryService : TrackedService<PlayersRegistryService>
{
    public const string ServiceName = "playersreg";
    public const string LogCategory = "PlayersRegistryService";

    /// <summary>
    /// POSTs {"nickname"} in the device culture's lower case to "/find"; on 200 the data is the registry entries.
    /// An empty nickname sends nothing and finishes a given result unchanged.
    /// </summary>
    public IEnumerator FindPlayerByNickname(string? nickname, OperationResult<List<PlayerRegistryObject>>? result = null)
    {
        if (string.IsNullOrEmpty(nickname))
        {
            result?.Finish();
            yield break;
        }

        var body = MessagePack.Serialize(new Dictionary<string, string> { ["nickname"] = nickname.ToLower(CultureInfo.CurrentCulture) });
        result ??= new OperationResult<List<PlayerRegistryObject>>();
        yield return StartCoroutine(SendGameApi(ServiceName, "/find", HttpMethods.Post, body, result));
        if (result.Successful)
        {
            Log.TraceCategory("FindPlayerByNickname", "Success Request");
        }
        else
        {
            Log.ErrorCategory(LogCategory, "FindPlayerByNickname failed with code : " + result.Code.ToString(CultureInfo.InvariantCulture));
        }

        result.Finish();
    }
}
