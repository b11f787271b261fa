/*
 * Holds the settings of each kind of window element on top of the layout, script and behaviours
 * that VLWElementModel gives them all. Kinds that can hold other elements derive from
 * VLWContainerModel, the rest directly from VLWElementModel. The classes are plain data:
 * initialisers give the values a model has when nothing is set, and other properties start at
 * null, zero or false. Buttons and labels keep their gradient, stroke and shadow settings in a
 * side object reached through TextEffectValues.For, so a plain text carries only an empty
 * reference.
 */
namespace Framework.VelmWin;

/// <summary>
/// Carries its own text settings rather than deriving from the label model, so a text setting added
/// to one must be added to the other by hand. Unlike a label, it has no vertical alignment.
/// </summary>
public class VLWButtonModel : VLWContainerModel
{
    // Made when a gradient, stroke or shadow setting is first set to other than its default.
    private TextEffectValues? effects;

    public string? Text { get; set; }
    public string? TextColor { get; set; }
    public string? FontPath { get; set; }
    public int TextSize { get; set; } = 12;
    public VLWTextAlignment TextAlignment { get; set; } = VLWTextAlignment.Center;
    public VLWLabelOverflow Overflow { get; set; } = VLWLabelOverflow.ShrinkContent;
    /// <summary>
    /// For returns null when the value is the default and no side object exists, and the
    /// conditional assignment then stores nothing. Once the object exists it stays: setting a
    /// colour and then null writes null into it, so the getter reads null either way.
    /// </summary>
    public string? TopGradientColor { get => effects?.topGradientColor; set => TextEffectValues.For(ref effects, value is not null)?.topGradientColor = value; }
    public string? BottomGradientColor { get => effects?.bottomGradientColor; set => TextEffectValues.For(ref effects, value is not null)?.bottomGradientColor = value; }
    public string? StrokeOrShadowColor { get => effects?.strokeOrShadowColor; set => TextEffectValues.For(ref effects, value is not null)?.strokeOrShadowColor = value; }
    /// <summary>
    /// The fallback in the getter must equal the default tested in the setter, since a skipped
    /// write is only invisible when both agree.
    /// </summary>
    public VLWLabelEffect Effect { get => effects?.effect ?? VLWLabelEffect.None; set => TextEffectValues.For(ref effects, value != VLWLabelEffect.None)?.effect = value; }
    /// <summary>
    /// Differs compares bits, so on a fresh model 0 stores nothing, 2 makes the side object, and -0
    /// makes it too and reads back as -0.
    /// </summary>
    public float EffectX { get => effects?.effectX ?? 0f; set => TextEffectValues.For(ref effects, Differs(value, 0f))?.effectX = value; }
    public float EffectY { get => effects?.effectY ?? 0f; set => TextEffectValues.For(ref effects, Differs(value, 0f))?.effectY = value; }
    public int SpaceX { get; set; }
    public int SpaceY { get; set; }
    public int MaxLine { get; set; }
}

/// <summary>
/// Its side object is separate from the button's but follows the same rule: the first value other
/// than a default makes it, and later defaults are written into it.
/// </summary>
public class VLWLabelModel : VLWContainerModel
{
    // Made when a gradient, stroke or shadow setting is first set to other than its default.
    private TextEffectValues? effects;

    public string? Text { get; set; }
    public int TextSize { get; set; } = 12;
    public string? FontPath { get; set; }
    public string? TextColor { get; set; }
    public VLWTextAlignment TextAlignment { get; set; } = VLWTextAlignment.Center;
    public string? TopGradientColor { get => effects?.topGradientColor; set => TextEffectValues.For(ref effects, value is not null)?.topGradientColor = value; }
    public string? BottomGradientColor { get => effects?.bottomGradientColor; set => TextEffectValues.For(ref effects, value is not null)?.bottomGradientColor = value; }
    public string? StrokeOrShadowColor { get => effects?.strokeOrShadowColor; set => TextEffectValues.For(ref effects, value is not null)?.strokeOrShadowColor = value; }
    public VLWLabelEffect Effect { get => effects?.effect ?? VLWLabelEffect.None; set => TextEffectValues.For(ref effects, value != VLWLabelEffect.None)?.effect = value; }
    public VLWLabelVerticalAlign VerticalAlign { get; set; }
    public VLWLabelOverflow Overflow { get; set; } = VLWLabelOverflow.ShrinkContent;
    public float EffectX { get => effects?.effectX ?? 0f; set => TextEffectValues.For(ref effects, Differs(value, 0f))?.effectX = value; }
    public float EffectY { get => effects?.effectY ?? 0f; set => TextEffectValues.For(ref effects, Differs(value, 0f))?.effectY = value; }
    public int SpaceX { get; set; }
    public int SpaceY { get; set; }
    public int MaxLine { get; set; }
}

/// <summary>
/// A label with editing settings added, so the text, font, alignment and effect defaults of
/// VLWLabelModel hold here too, such as text size 12 and centred text.
/// </summary>
public class VLWEditTextModel : VLWLabelModel
{
    public string? PlaceHolder { get; set; }
    public string? PlaceHolderColor { get; set; }
    public string? EditionColor { get; set; }
    public string? CaretColor { get; set; }
    public string? SelectionColor { get; set; }
    public VLWInputType InputType { get; set; }
    public VLWKeyboardType KeyboardType { get; set; }
    public VLWValidationType ValidationType { get; set; }
    public int MaxCharacters { get; set; }
    public VLWReturnKeyBehaviour ReturnKeyBehaviour { get; set; }
}

public class VLWImageModel : VLWContainerModel
{
    public string? Uri { get; set; }
    public float UVRectX { get; set; }
    public float UVRectY { get; set; }
    /// <summary>
    /// Width and height start at 1 and the offsets at 0, so an image that sets no UV values has the
    /// rectangle 0, 0, 1, 1 instead of an empty one.
    /// </summary>
    public float UVRectWidth { get; set; } = 1f;
    public float UVRectHeight { get; set; } = 1f;
    public bool PixelPefect { get; set; }
}

public class VLWProgressBarModel : VLWContainerModel
{
    public float Value { get; set; }
    public string? ProgressionColor { get; set; }
}

public class VLWScrollAreaModel : VLWContainerModel
{
    public float SoftnessX { get; set; }
    public float SoftnessY { get; set; }
    public float ContentOffsetX { get; set; }
    public float ContentOffsetY { get; set; }
    public string? ScrollHorizontalId { get; set; }
    public string? ScrollVerticalId { get; set; }
    /// <summary>
    /// Starts at Horizontal, the member numbered 0, so a vertical area has to set it.
    /// </summary>
    public VLWScrollMovement ScrollMovement { get; set; }
    public VLWAnchorPoint ContentAnchorPoint { get; set; }
    public bool InfiniteScroll { get; set; }
    public bool DisableDragIfFits { get; set; }
    public bool UseOptimisation { get; set; }
}

public class VLWScrollBarModel : VLWContainerModel
{
    public string? ScrollIndicatorColor { get; set; }
    public VLWScrollBarDirection Direction { get; set; }
}

public class VLWSpriteModel : VLWContainerModel
{
    public string? spriteName { get; set; }
    public string? AtlasName { get; set; }
    public bool PixelPefect { get; set; }
}

/// <summary>
/// Scale, camera mode, FOV and Static have starting values of their own; the offsets and rotations
/// start at 0.
/// </summary>
public class VLWBlueprintModel : VLWContainerModel
{
    public string? Blueprint { get; set; }
    public float OffsetX { get; set; }
    public float OffsetY { get; set; }
    public float OffsetZ { get; set; }
    public float RotationX { get; set; }
    public float RotationY { get; set; }
    public float RotationZ { get; set; }
    public float Scale { get; set; } = 1f;
    public VLWCameraMode CameraMode { get; set; } = VLWCameraMode.Perspective;
    public float FOV { get; set; } = 60f;
    public bool Static { get; set; } = true;
}

/// <summary>
/// Derives from VLWElementModel directly, so it has no child list and cannot be passed where a
/// container model is required.
/// </summary>
public class VLWReferenceModel : VLWElementModel
{
    public string? WindowId { get; set; }
    public bool AllowResize { get; set; }
}

public class VLWSkeletonModel : VLWElementModel
{
    public bool Loop { get; set; }
    public string? TexturePath { get; set; }
    public string? AtlasPath { get; set; }
    public string? JsonPath { get; set; }
    public string? AnimationName { get; set; }
    public float Scale { get; set; }
}

public class VLWToggleModel : VLWElementModel
{
    public bool Active { get; set; }
}
