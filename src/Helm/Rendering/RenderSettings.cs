namespace Helm;

/// <summary>
/// The scene's lighting settings. Meshes are lit by the ambient colour plus one fixed sun from above, the sum
/// capped at the meshes' own colour. The default ambient is white, so by default every mesh shows its own flat
/// colour; a darker ambient lets the sun shade the faces turned away from it.
/// </summary>
public static class RenderSettings
{
    public static readonly Color DefaultAmbientSkyColor = Color.white;

    /// <summary>The ambient light; each camera's view is lit with the colour in force while that camera renders.</summary>
    public static Color ambientSkyColor
    {
        get => HelmWorld.Current.ambientSkyColor;
        set => HelmWorld.Current.ambientSkyColor = value;
    }
}
