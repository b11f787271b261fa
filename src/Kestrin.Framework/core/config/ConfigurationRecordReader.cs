/*
 * Turns the configuration's JSON text into a SystemConfiguration by giving FixedRecordReader's
 * helpers a callback for the members of each object. Read creates the record and passes
 * ReadMember, which picks the field by name and stores the value read for it; the screen size, the
 * bindings and the log parameters have callbacks of their own. A callback answers true once it has
 * read the member's value and false for a name it does not take. They share one forward-only
 * reader, so a case must read its own member's value and nothing beyond it.
 */
using Newtonsoft.Json;
using static Framework.FixedRecordReader;

namespace Framework;

/// <summary>
/// The configuration record read member by member (see <see cref="FixedRecordReader"/>): the members a shipped
/// configuration holds, set as the serializer sets them, so the start builds no description of the record's type.
/// A list member is taken only while the record holds none (the serializer would add to one already there); any
/// member it does not name leaves the text to the other readers. Null for such a text.
/// </summary>
internal static class ConfigurationRecordReader
{
    public static SystemConfiguration? Read(string text)
    {
        // Field initializers have already run here, so a text that does not name
        // UIProjectScreenSize keeps 1024 by 760.
        var record = new SystemConfiguration();
        // Members are stored as they are met, so a failed read can leave the record half filled;
        // it is then dropped and the caller gets null.
        return TryRead(text, (reader, name) => ReadMember(reader, name, record)) ? record : null;
    }

    /// <summary>
    /// Names are compared by exact case: "onlineId" matches, "onlineid" falls to the default. So
    /// does a member the record has but the switch lacks, such as ScriptCallDepth; taking it here
    /// needs a new case.
    /// </summary>
    private static bool ReadMember(JsonTextReader reader, string name, SystemConfiguration record)
    {
        switch (name)
        {
            case nameof(SystemConfiguration.onlineId):
                record.onlineId = ReadText(reader);
                break;
            case nameof(SystemConfiguration.amplitudeId):
                record.amplitudeId = ReadText(reader);
                break;
            case nameof(SystemConfiguration.adjustId):
                record.adjustId = ReadText(reader);
                break;
            case nameof(SystemConfiguration.adjustRevenueEventId):
                record.adjustRevenueEventId = ReadText(reader);
                break;
            case nameof(SystemConfiguration.adjustUniversalLink):
                record.adjustUniversalLink = ReadText(reader);
                break;
            case nameof(SystemConfiguration.UIBlueprintDirectory):
                record.UIBlueprintDirectory = ReadText(reader);
                break;
            case nameof(SystemConfiguration.UIDefaultFont):
                record.UIDefaultFont = ReadText(reader);
                break;
            case nameof(SystemConfiguration.AssetServerUrl):
                record.AssetServerUrl = ReadText(reader);
                break;
            case nameof(SystemConfiguration.UIProjectScreenSize):
                record.UIProjectScreenSize = ReadVector2(reader);
                break;
            // The guard is open on a new record. Once a list is stored, a second "VldBindings" in
            // the same text falls to the default and returns false.
            case nameof(SystemConfiguration.VldBindings) when record.VldBindings is null:
                record.VldBindings = ReadObjects(reader, ReadBinding);
                break;
            case nameof(SystemConfiguration.LogConfig) when record.LogConfig is null:
                record.LogConfig = ReadObjects(reader, ReadLogParameters);
                break;
            default:
                return false;
        }

        return true;
    }

    // The member's converter starts from zero, not from the record's size: a missing component is 0.
    private static System.Numerics.Vector2 ReadVector2(JsonTextReader reader)
    {
        // The callback fills these captured locals, so {"x": 800} gives (800, 0) and the record's
        // initial 760 is not kept.
        float x = 0, y = 0;
        ReadObject(reader, (componentReader, name) =>
        {
            switch (name)
            {
                case "x":
                    x = ReadSingle(componentReader);
                    return true;
                case "y":
                    y = ReadSingle(componentReader);
                    return true;
                default:
                    return false;
            }
        });
        return new(x, y);
    }

    private static VldBinding ReadBinding(JsonTextReader reader)
    {
        var binding = new VldBinding();
        ReadMembers(reader, (bindingReader, name) =>
        {
            switch (name)
            {
                case nameof(VldBinding.StorageClass):
                    binding.StorageClass = ReadText(bindingReader);
                    return true;
                // Each call fills a new binding, so the guard concerns a "Files" repeated within
                // one object, not the lists of other bindings.
                case nameof(VldBinding.Files) when binding.Files is null:
                    binding.Files = ReadTexts(bindingReader);
                    return true;
                default:
                    return false;
            }
        });
        return binding;
    }

    private static LogParameters ReadLogParameters(JsonTextReader reader)
    {
        var parameters = new LogParameters();
        ReadMembers(reader, (parametersReader, name) =>
        {
            switch (name)
            {
                case nameof(LogParameters.Id):
                    // The ! only quiets the compiler: a null from ReadText would be stored as it
                    // is.
                    parameters.Id = ReadText(parametersReader)!;
                    return true;
                case nameof(LogParameters.Name):
                    parameters.Name = ReadText(parametersReader)!;
                    return true;
                case nameof(LogParameters.Color):
                    parameters.Color = ReadText(parametersReader)!;
                    return true;
                case nameof(LogParameters.Enabled):
                    parameters.Enabled = ReadFlag(parametersReader);
                    return true;
                default:
                    return false;
            }
        });
        return parameters;
    }
}
