using Helm;

namespace Game.Match;

/// <summary>Keeps an effect (a trail) on the object it follows, without being its child.</summary>
public sealed class AnimTrail : Behaviour
{
    public SceneObject? parent { get; private set; }

    public void SetParent(SceneObject? newParent) => parent = newParent;

    protected override void Update()
    {
        if (!HelmObject.IsNull(parent))
        {
            transform.position = parent!.transform.position;
        }
    }
}
