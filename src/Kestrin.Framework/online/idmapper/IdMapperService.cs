using System.Collections;
using MessagePack;
using Online.Tracking;

namespace Online;

/// <summary>
/// Which profile id belongs to a social-network account id, kept on the backend: a linked account registers its
/// pair, and profile ids are looked up from one social id or a list of them. A registration missing either id asks
/// nothing and reports success at once.
/// </summary>
public sealed class IdMapperService : TrackedService<IdMapperService>
{
    public const string ServiceName = "idmapper";

    /// <summary>Registers the pair; with an empty id a given result is finished with 200 and no data, in this call.</summary>
    public void RegisterIdMapping(string? socialId, string? gameId, OperationResult<SetIDMappingAnswer>? result)
    {
        if (string.IsNullOrEmpty(socialId) || string.IsNullOrEmpty(gameId))
        {
            result?.Finish(OperationCodes.Success, null);
            return;
        }

        StartCoroutine(SetIdMap(new SetIDMappingRequest { GameId = gameId, SocialId = socialId }, result ?? new OperationResult<SetIDMappingAnswer>()));
    }

    public IEnumerator SetIdMap(SetIDMappingRequest req, OperationResult<SetIDMappingAnswer> result) =>
        PostForEnvelope(MakeGameApiUrl(ServiceName, "/socialmap-set"), MessagePack.Serialize(req), result, typeof(SetIDMappingRequest));

    public void GetIdMapping(string socialId, OperationResult<GetIDMappingAnswer> result) => GetIdMapping([socialId], result);

    public void GetIdMapping(List<string> socialIds, OperationResult<GetIDMappingAnswer> result) =>
        StartCoroutine(GetIdsMapping(new GetIDMappingRequest { Ids = socialIds }, result));

    public IEnumerator GetIdsMapping(GetIDMappingRequest req, OperationResult<GetIDMappingAnswer> result) =>
        PostForEnvelope(MakeGameApiUrl(ServiceName, "/socialmap-get"), MessagePack.Serialize(req), result, typeof(GetIDMappingRequest));

    [MessagePackObject]
    public sealed class SetIDMappingRequest
    {
        [Key("game_id")]
        public string? GameId { get; set; }

        [Key("social_id")]
        public string? SocialId { get; set; }
    }

    [MessagePackObject]
    public sealed class GetIDMappingRequest
    {
        [Key("social_ids")]
        public List<string>? Ids { get; set; }
    }
}

[MessagePackObject]
public sealed class SetIDMappingAnswer
{
    [Key("count")]
    public int Count { get; set; }
}

[MessagePackObject]
public sealed class GetIDMappingAnswer
{
    [Key("map")]
    public Dictionary<string, string>? IdMapping { get; set; }
}
