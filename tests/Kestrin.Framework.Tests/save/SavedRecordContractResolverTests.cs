/*
 * Checks that once PrepareAhead has run, writing a list of records makes no further contract and
 * gives the same text as JsonUtils.Serialize.
 */
using Framework;
using Framework.SaveManagement;
using Newtonsoft.Json;

namespace Kestrin.Framework.Tests.Save;

/// <summary>The contracts made ahead for a storage's records are all a write of them takes, and change nothing it writes.</summary>
public sealed class SavedRecordContractResolverTests
{
    public static TheoryData<Type, string> RecordTexts => SaveRecordReaderTests.RecordTexts;

    [Theory]
    [MemberData(nameof(RecordTexts))]
    public async Task AWriteAfterPreparingAheadMakesNoContractAndWritesTheSameText(Type type, string content)
    {
        var listType = typeof(List<>).MakeGenericType(type);
        var records = JsonUtils.Deserialize(content, listType);
        var resolver = new SavedRecordContractResolver();
        // Copies the shared settings and swaps only the resolver; a handling option left out could
        // make the texts differ for a reason unrelated to contracts.
        var settings = new JsonSerializerSettings
        {
            NullValueHandling = JsonUtils.jsonSettings.NullValueHandling,
            DefaultValueHandling = JsonUtils.jsonSettings.DefaultValueHandling,
            ReferenceLoopHandling = JsonUtils.jsonSettings.ReferenceLoopHandling,
            Converters = JsonUtils.jsonSettings.Converters,
            ContractResolver = resolver,
        };

        // The type is passed twice, so a duplicate must be accepted.
        await resolver.PrepareAhead([listType, listType]);
        // Json.NET asks the resolver for contracts while serializing, so a type that preparation
        // missed would raise this count during the write.
        var made = resolver.ContractsMade;
        var written = JsonConvert.SerializeObject(records, settings);

        Assert.Equal(made, resolver.ContractsMade);
        Assert.Equal(JsonUtils.Serialize(records), written);
    }
}
