using Helm;

namespace Framework;

/// <summary>
/// A behaviour of which the first to wake is the instance; a later one logs "Destroying duplicate instance of "
/// with the surviving instance's object name and its whole scene object is destroyed. Derived classes that
/// override <see cref="Awake"/> must call it. Main thread only.
/// </summary>
public abstract class StrictComponentSingleton<T> : Behaviour
    where T : Behaviour
{
    private static readonly bool resetRegistered = FrameworkReset.Registered(ResetInstance);

    private static T? _instance;

    public static T? Instance => _instance;

    public static bool Exists => !HelmObject.IsNull(_instance);

    /// <summary>Forgets the held component so each test starts clean.</summary>
    public static void ResetInstance() => _instance = null;

    protected override void Awake()
    {
        if (HelmObject.IsNull(_instance))
        {
            _instance = (T)(Behaviour)this;
            return;
        }

        if (!ReferenceEquals(_instance, this))
        {
            Log.Error("Destroying duplicate instance of " + _instance!.sceneObject.name);
            Destroy(sceneObject);
        }
    }
}
