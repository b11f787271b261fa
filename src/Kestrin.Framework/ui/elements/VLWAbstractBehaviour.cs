using Framework.VelmWin;
using Helm;

namespace Behaviors;

/// <summary>
/// A window behaviour: a component a window model attaches to an element by class name ("Behaviors." + name).
/// The element sets <see cref="Element"/> and then calls <see cref="OnCreated"/> once when it collects its
/// behaviours; <see cref="OnInit"/> follows the element's initialisation, <see cref="UpdateBehaviour"/> each of its
/// update and transform passes, <see cref="DestroyBehaviour"/> its destruction.
/// </summary>
public abstract class VLWAbstractBehaviour : Behaviour
{
    public VLWElement? Element { get; set; }

    public virtual void OnCreated()
    {
    }

    public virtual void OnInit()
    {
    }

    public virtual void UpdateBehaviour()
    {
    }

    public virtual void DestroyBehaviour()
    {
    }
}

/// <summary>Declares a script event a behaviour class raises, for tools; nothing reads it while the program runs.</summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = true)]
public sealed class VLWBehaviorEventAttribute : Attribute
{
    public string? EventName { get; set; }

    public string[]? ParamNameList { get; set; }

    public Type[]? ParamTypeList { get; set; }
}
