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
    protected virtual void OnCollisionEnter(Collision collision)
    {
    }

    protected virtual void OnCollisionStay(Collision collision)
    {
    }

    protected virtual void OnCollisionExit(Collision collision)
    {
    }

    protected virtual void OnTriggerEnter(Collider other)
    {
    }

    protected virtual void OnTriggerStay(Collider other)
    {
    }

    protected virtual void OnTriggerExit(Collider other)
    {
    }

    internal void CallContact(ContactPhase phase, Collision collision)
    {
        try
        {
            switch (phase)
            {
                case ContactPhase.Enter:
                    OnCollisionEnter(collision);
                    break;
                case ContactPhase.Stay:
                    OnCollisionStay(collision);
                    break;
                default:
                    OnCollisionExit(collision);
                    break;
            }
        }
        catch (Exception e)
        {
            Lifecycle.Report(e, this);
        }
    }

    internal void CallTrigger(ContactPhase phase, Collider other)
    {
        try
        {
            switch (phase)
            {
                case ContactPhase.Enter:
                    OnTriggerEnter(other);
                    break;
                case ContactPhase.Stay:
                    OnTriggerStay(other);
                    break;
                default:
                    OnTriggerExit(other);
                    break;
            }
        }
        catch (Exception e)
        {
            Lifecycle.Report(e, this);
        }
    }
}

internal enum ContactPhase
{
    Enter,
    Stay,
    Exit,
}
