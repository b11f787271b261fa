using Newtonsoft.Json;
using static Framework.FixedRecordReader;

namespace Framework.AssetManagement.Patch;

/// <summary>
/// The patch settings read member by member (see <see cref="FixedRecordReader"/>), so the start builds no description
/// of the record's type; null for a text it leaves to the serializer.
/// </summary>
internal static class PatchConfigurationReader
{
    public static PatchConfiguration? Read(string text) => Read<PatchConfiguration>(text, ReadMember);

    private static bool ReadMember(JsonTextReader reader, string name, PatchConfiguration configuration)
    {
        switch (name)
        {
            case nameof(PatchConfiguration.IsEnabled):
                configuration.IsEnabled = ReadFlag(reader);
                break;
            case nameof(PatchConfiguration.Bucket):
                configuration.Bucket = ReadText(reader);
                break;
            case nameof(PatchConfiguration.Folder):
                configuration.Folder = ReadText(reader);
                break;
            case nameof(PatchConfiguration.Tick):
                configuration.Tick = ReadSingle(reader);
                break;
            default:
                return false;
        }

        return true;
    }
}
