using Helm;

namespace Game.Match;

/// <summary>Removes an effect once it has lived <see cref="lifeTime"/> seconds: gives it back to its pool, or destroys it when it is no pool's.</summary>
public sealed class AutoDestroy : Behaviour, IReusable
{
    public float lifeTime { get; set; } = 1f;

    public float currentLifeTimer { get; private set; }

    protected override void Update()
    {
        currentLifeTimer += MatchTime.deltaTime;
        if (currentLifeTimer > lifeTime)
        {
            BlueprintPool.Release(sceneObject);
        }
    }

    public void OnReuse() => currentLifeTimer = 0f;
}
