/*
 * Finds an element's blueprint in two steps: GetBlueprint settles on a name, the caller's own or
 * the default for the element type, then tries the configured folder and after it the fallback
 * folder. Results are kept by name alone, so Initialize has to come before the lookups it should
 * affect; changing the folder leaves cached entries in place. Reset, which the static constructor
 * also registers with FrameworkReset, clears folder and cache and restores the default names.
 */
using Helm;

namespace Framework.VelmWin;

/// <summary>
/// The blueprint of each element kind's scene object: the default name per kind, the UI blueprint folder with
/// "GUI/Prefabs" behind it, and the loaded blueprints (a name found in neither is remembered as missing).
/// </summary>
public static class BlueprintCacheManager
{
    public const string DefaultBlueprint = "VelmWin_Area";
    public const string FallbackFolder = "GUI/Prefabs";

    private static readonly Dictionary<Type, string> DefaultBlueprintsMap = new();
    private static readonly Dictionary<string, Blueprint?> BlueprintsCache = new(StringComparer.Ordinal);
    private static string? _blueprintPath;

    static BlueprintCacheManager()
    {
        FillDefaults();
        FrameworkReset.Register(Reset);
    }

    public static void Initialize(string? blueprintPath) => _blueprintPath = blueprintPath;

    public static Blueprint? GetBlueprint(string? blueprintFile, Type element)
    {
        var name = string.IsNullOrEmpty(blueprintFile) ? GetDefaultBlueprint(element) : blueprintFile;
        // A cached null counts as a hit, so a missing name is not searched for again until Reset.
        if (BlueprintsCache.TryGetValue(name, out var cached))
        {
            return cached;
        }

        // With no folder set, Path.Join yields the bare name: "VelmWin_Button" is tried first,
        // then "GUI/Prefabs/VelmWin_Button".
        var blueprint = Blueprints.Load(Path.Join(_blueprintPath, name)) ?? Blueprints.Load(FallbackFolder + "/" + name);
        BlueprintsCache[name] = blueprint;
        return blueprint;
    }

    /// <summary>
    /// Matches the exact type only: a class derived from VLWButton without its own entry gets
    /// "VelmWin_Area".
    /// </summary>
    public static string GetDefaultBlueprint(Type type) => DefaultBlueprintsMap.GetValueOrDefault(type, DefaultBlueprint);

    public static void SetDefaultBlueprint(Type type, string blueprintName) => DefaultBlueprintsMap[type] = blueprintName;

    public static void Reset()
    {
        _blueprintPath = null;
        BlueprintsCache.Clear();
        FillDefaults();
    }

    private static void FillDefaults()
    {
        // Clearing first also drops names that SetDefaultBlueprint added for types not listed
        // below.
        DefaultBlueprintsMap.Clear();
        DefaultBlueprintsMap[typeof(VLWElement)] = "VelmWin_Area";
        DefaultBlueprintsMap[typeof(VLWButton)] = "VelmWin_Button";
        DefaultBlueprintsMap[typeof(VLWLabel)] = "VelmWin_Label";
        DefaultBlueprintsMap[typeof(VLWImage)] = "VelmWin_Image";
        DefaultBlueprintsMap[typeof(VLWSprite)] = "VelmWin_Sprite";
        DefaultBlueprintsMap[typeof(VLWEditText)] = "VelmWin_EditText";
        DefaultBlueprintsMap[typeof(VLWProgressBar)] = "VelmWin_ProgressBar";
        DefaultBlueprintsMap[typeof(VLWScrollArea)] = "VelmWin_ScrollArea";
        DefaultBlueprintsMap[typeof(VLWScrollBar)] = "VelmWin_ScrollBar";
        DefaultBlueprintsMap[typeof(VLWToggle)] = "VelmWin_Toggle";
        DefaultBlueprintsMap[typeof(VLWBlueprint)] = "VelmWin_Blueprint";
    }
}
