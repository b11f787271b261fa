/*
 * Fills the serializer's type table with the framework's own types, giving each one a numeric key
 * and the means to read and write it. RegisterFrameworkTypes is a single pass of three kinds of
 * call: AddGameDataPart for the records that are parts of GameData, KnownDerived for the window
 * element kinds, and Known for the rest. The codecs wrap the Message and PairMessage fields
 * declared beside the read and write methods, so the table holds no format logic itself. The
 * literal keys here are all different and stay outside the ranges kept for the game.
 */
using Framework.AssetManagement.Patch;
using Framework.SocialManagement;
using Framework.VelmWin;
using GameScripts;
using VelmData;

namespace Framework.Data;

/// <summary>
/// The type table. The game registers its six records (parts 100 to 600, keys 0 to 5), their member records
/// (keys 27 to 30) and enumerations (keys 51 to 54) through <see cref="RegisterGameData{T}"/>,
/// <see cref="RegisterType{T}"/> and <see cref="RegisterEnum{TEnum}"/>, so the framework never refers to the game.
/// </summary>
public sealed partial class ProtobufSerializer
{
    /// <summary>
    /// Must run after the static message fields are initialised, since their current values are
    /// passed to the codecs. C# sets no order for static initialisers spread over several parts of
    /// a class, so a call from another field's initialiser could hand over null.
    /// </summary>
    private static void RegisterFrameworkTypes()
    {
        Known<GameData>(GameDataKey, new MessageCodec<GameData>(GameDataMessage));
        // Part number and key rise together, the part being (key + 1) * 100: key 6 gives 700 and
        // key 12 gives 1300. The game's keys 0 to 5 fill 100 to 600 in the same way, so a new part
        // must avoid both ranges.
        AddGameDataPart<ScriptData>(700, 6, WriteScriptData, ReadScriptData);
        AddGameDataPart<LocalizedStringDataOptimized>(800, 7, WriteLocalizedStringDataOptimized, ReadLocalizedStringDataOptimized);
        AddGameDataPart<AchievementData>(900, 8, WriteAchievementData, ReadAchievementData);
        AddGameDataPart<LocalizedStringData>(1000, 9, WriteLocalizedStringData, ReadLocalizedStringData);
        AddGameDataPart<PackageData>(1100, 10, WritePackageData, ReadPackageData);
        AddGameDataPart<PackageGroup>(1200, 11, WritePackageGroup, ReadPackageGroup);
        AddGameDataPart<SoundData>(1300, 12, WriteSoundData, ReadSoundData);

        Known<TimeData>(31, new MessageCodec<TimeData>(TimeDataMessage));
        Known<ByteData>(32, new MessageCodec<ByteData>(ByteDataMessage));
        Known<Achievement>(33, new MessageCodec<Achievement>(AchievementMessage));
        Known<InAppBundleData>(34, new MessageCodec<InAppBundleData>(InAppBundleDataMessage));
        Known<SpineSwitchableData>(35, new MessageCodec<SpineSwitchableData>(SpineSwitchableDataMessage));
        Known<SpineSwitchablePresetData>(36, new MessageCodec<SpineSwitchablePresetData>(SpineSwitchablePresetDataMessage));
        Known<StringData>(37, new MessageCodec<StringData>(StringDataMessage));
        Known<IntData>(38, new MessageCodec<IntData>(IntDataMessage));
        Known<FloatData>(39, new MessageCodec<FloatData>(FloatDataMessage));
        Known<Vector2Data>(40, new MessageCodec<Vector2Data>(Vector2DataMessage));
        Known<QuaternionData>(41, new MessageCodec<QuaternionData>(QuaternionDataMessage));
        Known<Vector3Data>(42, new MessageCodec<Vector3Data>(Vector3DataMessage));
        Known<Color3Data>(43, new MessageCodec<Color3Data>(Color3DataMessage));
        Known<Color4Data>(44, new MessageCodec<Color4Data>(Color4DataMessage));
        Known<TimeLength>(45, new MessageCodec<TimeLength>(TimeLengthMessage));
        Known<AssetsIndexTable>(46, new MessageCodec<AssetsIndexTable>(AssetsIndexTableMessage));
        Known<PackageInfo>(47, new MessageCodec<PackageInfo>(PackageInfoMessage));
        Known<GameDataReference>(48, new MessageCodec<GameDataReference>(GameDataReferenceMessage));
        Known<VLWBehaviorModel>(49, new MessageCodec<VLWBehaviorModel>(VLWBehaviorModelMessage));

        // Element kinds are registered flat under ElementModelKey, although button to blueprint
        // derive from the container, and edit text from the label. Each message covers only its
        // own level: VLWButtonModelMessage writes the button's fields 1 to 15, but neither the
        // children nor X and Y, which the container and element writers add around it.
        Known<VLWElementModel>(ElementModelKey, new MessageCodec<VLWElementModel>(VLWElementModelMessage));
        KnownDerived<VLWButtonModel>(ElementModelKey, 13, new MessageCodec<VLWButtonModel>(VLWButtonModelMessage));
        KnownDerived<VLWContainerModel>(ElementModelKey, 14, new MessageCodec<VLWContainerModel>(VLWContainerModelMessage));
        KnownDerived<VLWReferenceModel>(ElementModelKey, 15, new MessageCodec<VLWReferenceModel>(VLWReferenceModelMessage));
        KnownDerived<VLWSkeletonModel>(ElementModelKey, 16, new MessageCodec<VLWSkeletonModel>(VLWSkeletonModelMessage));
        KnownDerived<VLWToggleModel>(ElementModelKey, 17, new MessageCodec<VLWToggleModel>(VLWToggleModelMessage));
        KnownDerived<VLWImageModel>(ElementModelKey, 18, new MessageCodec<VLWImageModel>(VLWImageModelMessage));
        KnownDerived<VLWLabelModel>(ElementModelKey, 19, new MessageCodec<VLWLabelModel>(VLWLabelModelMessage));
        KnownDerived<VLWEditTextModel>(ElementModelKey, 20, new MessageCodec<VLWEditTextModel>(VLWEditTextModelMessage));
        KnownDerived<VLWProgressBarModel>(ElementModelKey, 21, new MessageCodec<VLWProgressBarModel>(VLWProgressBarModelMessage));
        KnownDerived<VLWScrollAreaModel>(ElementModelKey, 22, new MessageCodec<VLWScrollAreaModel>(VLWScrollAreaModelMessage));
        KnownDerived<VLWScrollBarModel>(ElementModelKey, 23, new MessageCodec<VLWScrollBarModel>(VLWScrollBarModelMessage));
        KnownDerived<VLWSpriteModel>(ElementModelKey, 24, new MessageCodec<VLWSpriteModel>(VLWSpriteModelMessage));
        KnownDerived<VLWBlueprintModel>(ElementModelKey, 25, new MessageCodec<VLWBlueprintModel>(VLWBlueprintModelMessage));

        // The number given to an enumeration's codec is the one its field passes to Wire.WriteEnum
        // and Wire.ReadEnum, 2 here and for TimeData.Config. Change them together, or the same
        // value is treated differently on its own and inside a record.
        Known<TimeData.TimeType>(55, new EnumCodec<TimeData.TimeType>(2, true));
        // Map entries have keys of their own, one for each value type, and reuse the pair messages
        // that write the maps of AssetsIndexTable.
        Known<KeyValuePair<string, string>>(56, new PairCodec<string>(StringPairMessage));
        Known<TimeUnit>(57, new EnumCodec<TimeUnit>(6, true));
        Known<KeyValuePair<string, PackageInfo>>(58, new PairCodec<PackageInfo>(PackageInfoPairMessage));
        Known<PackageType>(59, new EnumCodec<PackageType>(2, true));
        Known<VLWTextAlignment>(60, new EnumCodec<VLWTextAlignment>(3, true));
        Known<VLWLabelOverflow>(61, new EnumCodec<VLWLabelOverflow>(4, true));
        Known<VLWLabelEffect>(62, new EnumCodec<VLWLabelEffect>(3, true));
        Known<VLWStretch>(63, new EnumCodec<VLWStretch>(7, true));
        Known<VLWLabelVerticalAlign>(64, new EnumCodec<VLWLabelVerticalAlign>(3, true));
        Known<VLWInputType>(65, new EnumCodec<VLWInputType>(3, true));
        Known<VLWKeyboardType>(66, new EnumCodec<VLWKeyboardType>(8, true));
        Known<VLWValidationType>(67, new EnumCodec<VLWValidationType>(6, true));
        Known<VLWReturnKeyBehaviour>(68, new EnumCodec<VLWReturnKeyBehaviour>(3, true));
        Known<VLWScrollMovement>(69, new EnumCodec<VLWScrollMovement>(4, true));
        // The exception among the enumerations: it gets 0 and false, which fits
        // WriteVLWScrollAreaModel, where the anchor point travels as a plain int32 and not through
        // Wire.WriteEnum.
        Known<VLWAnchorPoint>(70, new EnumCodec<VLWAnchorPoint>(0, false));
        Known<VLWScrollBarDirection>(71, new EnumCodec<VLWScrollBarDirection>(4, true));
        Known<VLWCameraMode>(72, new EnumCodec<VLWCameraMode>(2, true));
    }
}
