/*
 * Turns the text of the two tuning files into PlayerStats and SceneTuning records without the
 * serializer's reflection. GameTuning passes ReadPlayerStats and ReadScene to its Deserialize,
 * which tries them first and runs JsonConvert on the same text when they give null. Each entry
 * point hands Read the ReadMember overload for its record, and that overload is given a member's
 * name and moves the value from the JSON reader into the record. Curves go one level deeper,
 * through ReadCurve and then ReadKey for each keyframe. No state is kept here between calls.
 */
using Framework;
using Game.Match;
using Helm;
using Newtonsoft.Json;
using static Framework.FixedRecordReader;

namespace Game.Meta;

/// <summary>
/// The tuning files' records read member by member (see <see cref="FixedRecordReader"/>), so a start builds no
/// serializer description of them. Each member is set as the serializer sets it: the lists already in the record
/// are added to, and the curves already there are filled. Null for a text these readers leave to the serializer.
/// </summary>
internal static class TuningReader
{
    /// <summary>
    /// The type argument picks the ReadMember overload whose third parameter is PlayerStats; a null
    /// result sends GameTuning on to the serializer.
    /// </summary>
    public static PlayerStats? ReadPlayerStats(string text) => Read<PlayerStats>(text, ReadMember);

    /// <summary>
    /// Same route as for the player stats, with the SceneTuning overload of ReadMember.
    /// </summary>
    public static SceneTuning? ReadScene(string text) => Read<SceneTuning>(text, ReadMember);

    /// <summary>
    /// The result tells the caller whether the name was known and its value consumed. A scalar
    /// member given twice keeps the last value.
    /// </summary>
    private static bool ReadMember(JsonTextReader reader, string name, PlayerStats stats)
    {
        // The match is exact and case-sensitive, so a text with "MaxLevel" is not taken here. A
        // member added to PlayerStats needs its own case to be read on this path.
        switch (name)
        {
            case nameof(PlayerStats.maxLevel):
                stats.maxLevel = ReadSingle(reader);
                break;
            // The list object stays the same and is only added to, so entries present before the
            // read remain in front of those from the text.
            case nameof(PlayerStats.cardsCostByLevel):
                ReadInt32List(reader, stats.cardsCostByLevel);
                break;
            case nameof(PlayerStats.coinsCostByLevel):
                ReadInt32List(reader, stats.coinsCostByLevel);
                break;
            case nameof(PlayerStats.coeffLevelUpCharas):
                stats.coeffLevelUpCharas = ReadSingle(reader);
                break;
            case nameof(PlayerStats.coeffLevelUpStuffs):
                stats.coeffLevelUpStuffs = ReadSingle(reader);
                break;
            case nameof(PlayerStats.minSpeed):
                stats.minSpeed = ReadSingle(reader);
                break;
            case nameof(PlayerStats.minShoot):
                stats.minShoot = ReadSingle(reader);
                break;
            case nameof(PlayerStats.minPass):
                stats.minPass = ReadSingle(reader);
                break;
            case nameof(PlayerStats.minTackle):
                stats.minTackle = ReadSingle(reader);
                break;
            case nameof(PlayerStats.coeffSpeed):
                stats.coeffSpeed = ReadSingle(reader);
                break;
            case nameof(PlayerStats.coeffShoot):
                stats.coeffShoot = ReadSingle(reader);
                break;
            case nameof(PlayerStats.coeffPass):
                stats.coeffPass = ReadSingle(reader);
                break;
            case nameof(PlayerStats.coeffTackle):
                stats.coeffTackle = ReadSingle(reader);
                break;
            // The curve is passed by reference and changed in place; the record's property is not
            // assigned.
            case nameof(PlayerStats.cupsPointsEarnedByVictory):
                ReadCurve(reader, stats.cupsPointsEarnedByVictory);
                break;
            case nameof(PlayerStats.cupsPointsLostByDefeat):
                ReadCurve(reader, stats.cupsPointsLostByDefeat);
                break;
            case nameof(PlayerStats.maxCupPoints):
                stats.maxCupPoints = ReadInt32(reader);
                break;
            // The value of an unknown name is left unread. If the text then goes to the
            // serializer, its MissingMemberHandling.Error setting rejects a name the record lacks.
            default:
                return false;
        }

        return true;
    }

    /// <summary>
    /// Members absent from the text keep the initial values of SceneTuning, for example 60 for
    /// tokenTimer.
    /// </summary>
    private static bool ReadMember(JsonTextReader reader, string name, SceneTuning scene)
    {
        switch (name)
        {
            case nameof(SceneTuning.tokenTimer):
                scene.tokenTimer = ReadInt32(reader);
                break;
            case nameof(SceneTuning.kickPointsEarned):
                scene.kickPointsEarned = ReadInt32(reader);
                break;
            case nameof(SceneTuning.inFadeTimer):
                scene.inFadeTimer = ReadSingle(reader);
                break;
            case nameof(SceneTuning.outFadeTimer):
                scene.outFadeTimer = ReadSingle(reader);
                break;
            case nameof(SceneTuning.minMatchmakingTimer):
                scene.minMatchmakingTimer = ReadSingle(reader);
                break;
            case nameof(SceneTuning.maxMatchmakingTimer):
                scene.maxMatchmakingTimer = ReadSingle(reader);
                break;
            case nameof(SceneTuning.delayGauge):
                scene.delayGauge = ReadSingle(reader);
                break;
            default:
                return false;
        }

        return true;
    }

    // The serializer fills the curve already there: its keys are replaced by a new array of the text's keys.
    private static void ReadCurve(JsonTextReader reader, AnimationCurve curve) =>
        ReadObject(reader, (keysReader, name) =>
        {
            // Only the keys are known here; another curve member is refused and its value stays
            // unread.
            if (name != nameof(AnimationCurve.keys))
            {
                return false;
            }

            // The spread runs the key reading to its end at this point, so the array has been
            // consumed before true is returned. An empty array leaves the curve with no keys.
            curve.keys = [.. ReadObjects(keysReader, ReadKey)];
            return true;
        });

    private static Keyframe ReadKey(JsonTextReader reader)
    {
        // The lambda captures this local, so its writes to the struct reach the copy returned
        // below. Fields absent from the text stay 0: time 1 and value 5 alone give tangents of 0.
        var key = default(Keyframe);
        ReadMembers(reader, (keyReader, name) =>
        {
            switch (name)
            {
                case nameof(Keyframe.time):
                    key.time = ReadSingle(keyReader);
                    break;
                case nameof(Keyframe.value):
                    key.value = ReadSingle(keyReader);
                    break;
                case nameof(Keyframe.inTangent):
                    key.inTangent = ReadSingle(keyReader);
                    break;
                case nameof(Keyframe.outTangent):
                    key.outTangent = ReadSingle(keyReader);
                    break;
                // A keyframe member beyond these four is refused instead of being dropped
                // silently.
                default:
                    return false;
            }

            return true;
        });
        return key;
    }
}
