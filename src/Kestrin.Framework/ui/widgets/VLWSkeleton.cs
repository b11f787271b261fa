using Helm;

namespace Framework.VelmWin;

/// <summary>
/// Records which skeletal animation an element shows: the animation's name, whether it loops, its scale, and the
/// animation to return to after a one-shot one. The factory builds none from window files; code constructs them.
/// </summary>
public class VLWSkeleton : VLWElement
{
    private string? defaultAnimation;

    public VLWSkeleton()
        : this(null, null, null)
    {
    }

    public VLWSkeleton(VLWElement element)
        : this(null, null, element)
    {
    }

    internal VLWSkeleton(SceneObject? sceneObject, VLWElementModel? model, VLWElement? element)
        : base(sceneObject, model, element)
    {
        if (model is not null)
        {
            if (model is VLWSkeletonModel skeletonModel)
            {
                AnimationName = skeletonModel.AnimationName;
                Loop = skeletonModel.Loop;
                Scale = skeletonModel.Scale;
            }
        }
        else if (element is not null)
        {
            if (element is not VLWSkeleton source)
            {
                throw new ArgumentException("Invalid argument, element is not a VLWSkeleton", nameof(element));
            }

            AnimationName = source.AnimationName;
            Loop = source.Loop;
            Scale = source.Scale;
            ResolveAsset();
        }
    }

    public bool Loop { get; set; } = true;

    public string? AnimationName { get; set; }

    public float Scale { get; set; }

    /// <summary>The animation to return to once the one-shot animation has played.</summary>
    public string? DefaultAnimation => defaultAnimation;

    /// <summary>Records a one-shot animation and the idle one after it; nothing plays at once.</summary>
    public void PlayAnimationOnce(string? animation, string? idle)
    {
        defaultAnimation = idle;
        AnimationName = animation;
    }
}
