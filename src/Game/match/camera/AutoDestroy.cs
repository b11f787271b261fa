using Helm;

namespace Game.Match;

/// <summary>Removes an effect once it has lived <see cref="lifeTime"/> seconds.</summary>
public sealed class AutoDestroy : Behaviour
{
    public float lifeTime { get; set; } = 1f;

    public float currentLifeTimer { get; private set; }

    protected override void Update()
    {
        currentLifeTimer += MatchTime.deltaTime;
        if (currentLifeTimer > lifeTime)
        {
            Destroy(sceneObject);
        }
    }
}
