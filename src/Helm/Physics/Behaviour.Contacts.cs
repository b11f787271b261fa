namespace Helm;

/// <summary>
/// Contact callbacks. After each physics step the engine tells the enabled behaviours of both objects of every
/// contact (and of the objects holding their bodies) that it began, lasts or ended: enter once in the first step
/// the shapes touch, stay in each later step they still touch, exit once in the first step they no longer do
/// (also when a collider is disabled or destroyed). A pair with a trigger raises the trigger callbacks, a pair
/// of solid shapes with a dynamic body the collision callbacks.
/// </summary>
public abstract partial class Behaviour
{
    /// <summary>The first physics step in which this object's solid shape touches another with a dynamic body.</summary>
    protected virtual void OnCollisionEnter(Collision collision)
    {
    }

    /// <summary>Each later physics step in which the two solid shapes still touch.</summary>
    protected virtual void OnCollisionStay(Collision collision)
    {
    }

    /// <summary>The first physics step in which the two solid shapes no longer touch.</summary>
    protected virtual void OnCollisionExit(Collision collision)
    {
    }

    /// <summary>The first physics step in which a trigger of the pair overlaps <paramref name="other"/>.</summary>
    protected virtual void OnTriggerEnter(Collider other)
    {
    }

    /// <summary>Each later physics step in which the trigger and <paramref name="other"/> still overlap.</summary>
    protected virtual void OnTriggerStay(Collider other)
    {
    }

    /// <summary>The first physics step in which the trigger and <paramref name="other"/> no longer overlap.</summary>
    protected virtual void OnTriggerExit(Collider other)
    {
    }

    internal void Receive(Message message, Collision collision)
    {
        switch (message)
        {
            case Message.OnCollisionEnter:
                OnCollisionEnter(collision);
                break;
            case Message.OnCollisionStay:
                OnCollisionStay(collision);
                break;
            case Message.OnCollisionExit:
                OnCollisionExit(collision);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(message), message, "Not a collision message.");
        }
    }

    internal void Receive(Message message, Collider other)
    {
        switch (message)
        {
            case Message.OnTriggerEnter:
                OnTriggerEnter(other);
                break;
            case Message.OnTriggerStay:
                OnTriggerStay(other);
                break;
            case Message.OnTriggerExit:
                OnTriggerExit(other);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(message), message, "Not a trigger message.");
        }
    }
}

internal enum ContactPhase
{
    Enter,
    Stay,
    Exit,
}
