using Helm;

namespace Framework;

/// <summary>
/// A behaviour of which the loaded scenes hold one: <see cref="Instance"/> finds the first active component of
/// <typeparamref name="T"/> and holds it until the engine destroys it; finding none, it searches again only after
/// the scenes change (<see cref="SceneManager.structureVersion"/>). A new scene object is made only where the
/// derived class sets <see cref="canBeInstantiated"/>. Main thread only.
/// </summary>
public abstract class ComponentSingleton<T> : Behaviour
    where T : Behaviour
{
    private static readonly bool resetRegistered = FrameworkReset.Registered(ResetInstance);

    protected static bool canBeInstantiated;

    private static T? _instance;

    /// <summary>The scenes' structure at the last search that found none; -1 when there was no such search.</summary>
    private static long missedAt = -1;

    public static T? Instance
    {
        get
        {
            if (HelmObject.IsNull(_instance))
            {
                // Asked every frame while the scenes hold none: search again only once they may hold one.
                var structure = SceneManager.structureVersion;
                if (missedAt == structure && !canBeInstantiated)
                {
                    return null;
                }

                _instance = HelmObject.FindObjectOfType<T>();
                missedAt = _instance is null ? structure : -1;
                if (_instance is null && canBeInstantiated)
                {
                    _instance = new SceneObject(typeof(T).Name + " SceneObject").AddComponent<T>();
                }
            }

            return _instance;
        }
    }

    /// <summary>Whether a held instance is alive; it does not search.</summary>
    public static bool Exists => !HelmObject.IsNull(_instance);

    /// <summary>Forgets the held component so each test starts clean.</summary>
    public static void ResetInstance()
    {
        _instance = null;
        missedAt = -1;
    }
}
