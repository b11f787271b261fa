using System.Numerics;
using Helm;

namespace Game.Match;

/// <summary>Spawns a particle effect where its object stands, on request (a goal shield that goes out).</summary>
public sealed class OnDestroy : Behaviour
{
    public Blueprint? particleDestroy { get; set; }

    public void ActiveParticle()
    {
        if (particleDestroy is not null)
        {
            BlueprintPool.Spawn(particleDestroy, transform.position, Quaternion.Identity);
        }
    }
}
