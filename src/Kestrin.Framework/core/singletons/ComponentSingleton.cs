using Helm;

namespace Framework;

/// <summary>
/// A behaviour of which the loaded scenes hold one: <see cref="Instance"/> finds the first active component of
/// <typeparamref name="T"/> and holds it until the engine destroys it. A new scene object is made only where the
/// derived class sets <see cref="canBeInstantiated"/>. Main thread only.
/// </summary>
public abstract class ComponentSingleton<T> : Behaviour
    where T : Behaviour
{
    static ComponentSingleton() => FrameworkReset.Register(ResetInstance);

    protected static bool canBeInstantiated;

    private static T? _instance;

    public static T? Instance
    {
        get
        {
            if (HelmObject.IsNull(_instance))
            {
                _instance = HelmObject.FindObjectOfType<T>();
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
    public static void ResetInstance() => _instance = null;
}
