using Helm;

namespace Framework.VelmWin;

/// <summary>An ambient light setting: the scene's ambient sky colour.</summary>
public struct AmbientSetting
{
    public Color AmbientColor;

    public AmbientSetting(Color ambientColor) => AmbientColor = ambientColor;
}

/// <summary>
/// On a blueprint view's camera: lights the filmed object with an ambient colour of its own (opaque black) while
/// the camera renders, and gives the scene back its own ambient colour right after, so other cameras see no change.
/// </summary>
public sealed class VLWBlueprintCamera : Behaviour
{
    private AmbientSetting _sceneSettings;
    private AmbientSetting _baseSettings;

    /// <summary>Applies the view's own setting.</summary>
    public void SetSceneSettings() => ApplySettings(_sceneSettings);

    /// <summary>Applies the scene's setting saved before the last render.</summary>
    public void Revert() => ApplySettings(_baseSettings);

    public static void ApplySettings(AmbientSetting settings) => RenderSettings.ambientSkyColor = settings.AmbientColor;

    protected override void Start() => _sceneSettings.AmbientColor = Color.black;

    protected override void OnPreRender()
    {
        _baseSettings.AmbientColor = RenderSettings.ambientSkyColor;
        SetSceneSettings();
    }

    protected override void OnPostRender() => Revert();
}
