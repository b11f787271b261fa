/*
 * Turns the overlaps that a physics step finds into contact callbacks on the objects involved.
 * Physics2DStep.Run calls BeginStep, then Touch for each overlapping pair, then EndStep; Dispatch
 * follows through DispatchContacts, so listeners run once the walk over the shapes is over. Each
 * pair is held in one Contact with a view for either side, and Send reports it to shape a's side
 * and then to shape b's. One listener list is refilled for every delivery.
 */
namespace Helm;

/// <summary>
/// The pairs of 2D shapes that touch, from step to step: enter in the first step a pair is found, stay in each
/// later one, exit in the first step it is not (also when a shape is disabled or destroyed). Pair records and
/// their <see cref="Collision2D"/> views are pooled.
/// </summary>
internal sealed class ContactTracker2D
{
    private readonly ContactPairs<Contact> pairs = new();
    private readonly List<IContactListener2D> listeners = new();
    /// <summary>
    /// Kept in a field because passing the method itself would allocate a new delegate on every
    /// Dispatch.
    /// </summary>
    private readonly Action<Contact, ContactPhase> sendContact;

    public ContactTracker2D() => sendContact = Send;

    public void BeginStep() => pairs.BeginStep();

    public void Touch(Collider2D a, Rigidbody2D? bodyA, Collider2D b, Rigidbody2D? bodyB, bool trigger, Vector2 relativeVelocity)
    {
        var touching = pairs.Touching;
        for (var i = 0; i < touching.Count; i++)
        {
            var contact = touching[i];
            // Matches either order, since a shape that is disabled and enabled again moves to the
            // end of the collider list: a pair first found as (A, B) may come back as (B, A).
            if ((contact.a == a && contact.b == b) || (contact.a == b && contact.b == a))
            {
                // Only the mark changes: bodies, trigger flag and relative velocity stay as they
                // were at first touch, so a pair keeps its kind of callback until it ends.
                pairs.MarkSeen(contact);
                return;
            }
        }

        var added = pairs.Add();
        added.a = a;
        added.b = b;
        added.bodyA = bodyA;
        added.bodyB = bodyB;
        added.trigger = trigger;
        Fill(added.forA, a, bodyA, b, bodyB, relativeVelocity);
        // Each view holds the other's velocity minus its own: with a moving at (2, 0) and b at
        // rest, forA gets (-2, 0) and forB gets (2, 0).
        Fill(added.forB, b, bodyB, a, bodyA, -relativeVelocity);
    }

    public void EndStep() => pairs.EndStep();

    public void Dispatch() => pairs.Dispatch(sendContact);

    private static void Fill(Collision2D view, Collider2D own, Rigidbody2D? body, Collider2D other, Rigidbody2D? otherBody, Vector2 relative)
    {
        view.collider = own;
        view.rigidbody = body;
        view.otherCollider = other;
        view.otherRigidbody = otherBody;
        view.relativeVelocity = relative;
    }

    private void Send(Contact contact, ContactPhase phase)
    {
        SendSide(contact.a, contact.bodyA, contact.b, contact.forA, contact.trigger, phase);
        SendSide(contact.b, contact.bodyB, contact.a, contact.forB, contact.trigger, phase);
    }

    private void SendSide(Collider2D own, Rigidbody2D? body, Collider2D other, Collision2D view, bool trigger, ContactPhase phase)
    {
        Deliver(own.sceneObject, other, view, trigger, phase);
        // A body on a parent object hears of its child shape's contact too; when both sit on one
        // object, the test prevents a second call.
        if (body is not null && !body.IsDestroyed && body.sceneObject != own.sceneObject)
        {
            Deliver(body.sceneObject, other, view, trigger, phase);
        }
    }

    private void Deliver(SceneObject target, Collider2D other, Collision2D view, bool trigger, ContactPhase phase)
    {
        // Tested at each delivery, because an earlier listener may have destroyed the target.
        if (target.IsDestroyed)
        {
            return;
        }

        // A listener may add or remove components: the targets are listed first.
        listeners.Clear();
        var components = target.components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is IContactListener2D listener and Behaviour { IsDestroyed: false, isActiveAndEnabled: true })
            {
                listeners.Add(listener);
            }
        }

        for (var i = 0; i < listeners.Count; i++)
        {
            try
            {
                Call(listeners[i], other, view, trigger, phase);
            }
            catch (Exception exception)
            {
                // A listener that throws is logged and the rest are still called.
                HelmLog.Exception(exception, listeners[i]);
            }
        }

        listeners.Clear();
    }

    private static void Call(IContactListener2D listener, Collider2D other, Collision2D view, bool trigger, ContactPhase phase)
    {
        switch (phase)
        {
            case ContactPhase.Enter when trigger:
                listener.OnTriggerEnter2D(other);
                break;
            case ContactPhase.Stay when trigger:
                listener.OnTriggerStay2D(other);
                break;
            case ContactPhase.Exit when trigger:
                listener.OnTriggerExit2D(other);
                break;
            // Reached only by solid pairs, as the guarded cases above take the triggers.
            case ContactPhase.Enter:
                listener.OnCollisionEnter2D(view);
                break;
            case ContactPhase.Stay:
                listener.OnCollisionStay2D(view);
                break;
            default:
                listener.OnCollisionExit2D(view);
                break;
        }
    }

    private sealed class Contact : ContactPair
    {
        public readonly Collision2D forA = new();
        public readonly Collision2D forB = new();
        public Collider2D a = null!;
        public Collider2D b = null!;
        public Rigidbody2D? bodyA;
        public Rigidbody2D? bodyB;
        public bool trigger;

        /// <summary>
        /// Drops the references so that a pooled record keeps no shape or body alive. The trigger
        /// flag and velocities may stay, since Touch overwrites them on reuse.
        /// </summary>
        public override void Release()
        {
            a = null!;
            b = null!;
            bodyA = null;
            bodyB = null;
            forA.collider = null!;
            forA.otherCollider = null!;
            forB.collider = null!;
            forB.otherCollider = null!;
            forA.rigidbody = forA.otherRigidbody = forB.rigidbody = forB.otherRigidbody = null;
        }
    }
}
