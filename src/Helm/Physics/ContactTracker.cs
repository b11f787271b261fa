using System.Runtime.CompilerServices;

namespace Helm;

/// <summary>
/// The pairs of shapes that touch, from step to step. The physics step marks every pair it finds touching; after
/// the step, <see cref="Dispatch"/> tells both sides that the pair began (first step found), lasts (found again)
/// or ended (not found this step). Pair records and the <see cref="Collision"/> objects they hand out are pooled,
/// so a steady set of contacts allocates nothing.
/// </summary>
internal sealed class ContactTracker
{
    private static readonly Action<Contact, ContactPhase> SendContact = Send;
    private readonly ContactPairs<Contact> pairs = new();

    public void BeginStep() => pairs.BeginStep();

    /// <summary>Marks the pair as touching in this step; the order of the two shapes does not matter.</summary>
    public void Touch(Collider a, Rigidbody? bodyA, Collider b, Rigidbody? bodyB, bool trigger)
    {
        var touching = pairs.Touching;
        for (var i = 0; i < touching.Count; i++)
        {
            var contact = touching[i];
            if (contact.trigger == trigger && ((contact.a == a && contact.b == b) || (contact.a == b && contact.b == a)))
            {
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
        added.aboutB.collider = b;
        added.aboutB.rigidbody = bodyB;
        added.aboutA.collider = a;
        added.aboutA.rigidbody = bodyA;
    }

    /// <summary>Moves the pairs not found in this step to the ended list.</summary>
    public void EndStep() => pairs.EndStep();

    /// <summary>Raises enter or stay for the touching pairs, in the order they began, then exit for the ended ones.</summary>
    public void Dispatch() => pairs.Dispatch(SendContact);

    private static void Send(Contact contact, ContactPhase phase)
    {
        SendSide(contact.a, contact.bodyA, contact.b, contact.aboutB, contact.trigger, phase);
        SendSide(contact.b, contact.bodyB, contact.a, contact.aboutA, contact.trigger, phase);
    }

    private static void SendSide(Collider own, Rigidbody? body, Collider other, Collision aboutOther, bool trigger, ContactPhase phase)
    {
        Deliver(own.sceneObject, other, aboutOther, trigger, phase);
        if (body is not null && body.sceneObject != own.sceneObject)
        {
            Deliver(body.sceneObject, other, aboutOther, trigger, phase);
        }
    }

    private static void Deliver(SceneObject target, Collider other, Collision aboutOther, bool trigger, ContactPhase phase)
    {
        if (target.IsDestroyed)
        {
            return;
        }

        // Only classes with a contact callback are told: the others' callbacks are the empty ones of the base class.
        var components = target.components;
        for (var i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (!component.isBehaviour)
            {
                continue;
            }

            var behaviour = Unsafe.As<Behaviour>(component);
            if ((behaviour.callbacks & Callbacks.Contacts) == 0 || behaviour.IsDestroyed || !behaviour.isActiveAndEnabled)
            {
                continue;
            }

            if (trigger)
            {
                var message = phase switch { ContactPhase.Enter => Message.OnTriggerEnter, ContactPhase.Stay => Message.OnTriggerStay, _ => Message.OnTriggerExit };
                MessageDispatcher.Send(behaviour, new TriggerCall(message, other));
            }
            else
            {
                var message = phase switch { ContactPhase.Enter => Message.OnCollisionEnter, ContactPhase.Stay => Message.OnCollisionStay, _ => Message.OnCollisionExit };
                MessageDispatcher.Send(behaviour, new CollisionCall(message, aboutOther));
            }
        }
    }

    private sealed class Contact : ContactPair
    {
        public readonly Collision aboutA = new();
        public readonly Collision aboutB = new();
        public Collider a = null!;
        public Collider b = null!;
        public Rigidbody? bodyA;
        public Rigidbody? bodyB;
        public bool trigger;

        public override void Release()
        {
            a = null!;
            b = null!;
            bodyA = null;
            bodyB = null;
            aboutA.collider = null!;
            aboutA.rigidbody = null;
            aboutB.collider = null!;
            aboutB.rigidbody = null;
        }
    }
}
