using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Helm;

/// <summary>
/// The engine's bookkeeping of components: waking, enabling and disabling them as objects change, the callback
/// lists the frame loop walks, the behaviours waiting for <c>Start</c>, blueprint staging and deferred destruction.
/// Walks that run callbacks (waking, enabling, disabling, destroying) visit a copy of the components and children
/// they began with, so a callback may add, destroy, enable or disable anything: what it destroyed is skipped, what
/// it added is handled by its own call.
/// </summary>
internal sealed class Lifecycle
{
    // The bytes a destroy reads from the start of each object: a transform's links and flags, a component's flags (and
    // a widget's places in the kit's lists), a list's count and array.
    private const int TransformBytes = 80;
    private const int ComponentBytes = 160;
    internal const int ListBytes = 32;

    [ThreadStatic]
    private static SceneObject? constructingOwner;

    private readonly List<Behaviour> pendingStart = new();
    private readonly List<HelmObject> pendingDestroy = new();
    private readonly List<SceneObject> staged = new();

    // The objects of the builds ending now that become active, each build's after those of the build it runs in (a
    // component woken by one build may make another): one list for all, not one a build.
    private readonly List<SceneObject> stagedTops = new();
    private readonly List<Component> componentWalk = new();
    private readonly List<Transform> childWalk = new();
    private int stagingDepth;

    public readonly CallbackList FixedUpdaters = new(Callbacks.FixedUpdate);
    public readonly CallbackList Updaters = new(Callbacks.Update);
    public readonly CallbackList LateUpdaters = new(Callbacks.LateUpdate);
    public readonly CallbackList GuiDrawers = new(Callbacks.OnGUI);
    public readonly CallbackList ApplicationListeners = new(Callbacks.Application);

    private readonly CallbackList[] callbackLists;

    public Lifecycle() => callbackLists = [FixedUpdaters, Updaters, LateUpdaters, GuiDrawers, ApplicationListeners];

    public bool IsStaging => stagingDepth > 0;

    public int PendingDestroyCount => pendingDestroy.Count;

    public static SceneObject? TakeConstructingOwner()
    {
        var owner = constructingOwner;
        constructingOwner = null;
        return owner;
    }

    public static Transform CreateTransform(SceneObject owner)
    {
        constructingOwner = owner;
        var transform = new Transform();
        owner.AppendComponent(transform);
        owner.componentVersion++;
        return transform;
    }

    public Component AddComponent(SceneObject owner, Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || type == typeof(Transform))
        {
            throw new ArgumentException("Cannot add a component of type " + type.FullName + ".", nameof(type));
        }

        if (owner.IsDestroyed)
        {
            throw new InvalidOperationException("Cannot add a component to the destroyed object " + owner.name + ".");
        }

        constructingOwner = owner;
        Component component;
        try
        {
            component = (Component)Activator.CreateInstance(type, nonPublic: true)!;
        }
        catch (System.Reflection.TargetInvocationException e) when (e.InnerException is not null)
        {
            throw e.InnerException;
        }
        finally
        {
            constructingOwner = null;
        }

        owner.AppendComponent(component);
        owner.componentVersion++;
        CountComponentChange(component);
        CountRenderer(component, 1);
        if (component is Behaviour { callbacks: var heard } && (heard & Callbacks.Visibility) != 0)
        {
            HelmWorld.Current.visibility.ListenerAdded(owner);
        }

        if (component is Behaviour behaviour && owner.activeCache)
        {
            Wake(behaviour);
            RefreshBehaviour(behaviour);
        }

        return component;
    }

    /// <summary>Brings an object's subtree in line with its active flags: wakes and enables, or disables.</summary>
    public void RefreshActivation(SceneObject target)
    {
        var parent = target.transform.parent;
        var active = target.activeSelf && !target.staged && !target.destroying && (parent is null || parent.sceneObject.activeCache);
        if (active == target.activeCache)
        {
            return;
        }

        target.activeCache = active;
        HelmWorld.Current.hierarchyVersion++;
        var first = componentWalk.Count;
        componentWalk.AddRange(target.components.AsSpan());
        for (var i = first; i < componentWalk.Count; i++)
        {
            if (componentWalk[i] is not Behaviour behaviour || behaviour.IsDestroyed || behaviour.destroying)
            {
                continue;
            }

            if (active)
            {
                if (!target.activeCache)
                {
                    break;
                }

                if (!behaviour.awoken)
                {
                    Wake(behaviour);
                }

                RefreshBehaviour(behaviour);
            }
            else if (behaviour.enabledActive)
            {
                Disable(behaviour);
            }
        }

        componentWalk.RemoveRange(first, componentWalk.Count - first);
        var firstChild = childWalk.Count;
        childWalk.AddRange(target.transform.children);
        for (var i = firstChild; i < childWalk.Count; i++)
        {
            var child = childWalk[i];
            if (ReferenceEquals(child.parent, target.transform) && !child.IsDestroyed)
            {
                RefreshActivation(child.sceneObject);
            }
        }

        childWalk.RemoveRange(firstChild, childWalk.Count - firstChild);
    }

    /// <summary>Enables or disables one behaviour to match its flag and its object.</summary>
    public void RefreshBehaviour(Behaviour behaviour)
    {
        var should = behaviour.enabled && behaviour.awoken && !behaviour.destroying && behaviour.sceneObject.activeCache;
        if (should && !behaviour.enabledActive)
        {
            Enable(behaviour);
        }
        else if (!should && behaviour.enabledActive)
        {
            Disable(behaviour);
        }
    }

    private void Enable(Behaviour behaviour)
    {
        behaviour.enabledActive = true;
        foreach (var list in callbackLists)
        {
            if (list.Hears(behaviour))
            {
                list.Add(behaviour);
            }
        }

        if (!behaviour.started && !behaviour.startQueued)
        {
            // A class with no Start and in no frame list (widgets, colliders) has nothing to wait for: it is started
            // at once rather than visited by the next start pass.
            if ((behaviour.callbacks & Callbacks.Started) == 0)
            {
                behaviour.started = true;
            }
            else
            {
                behaviour.startQueued = true;
                pendingStart.Add(behaviour);
            }
        }

        behaviour.EngineEnable();
        MessageDispatcher.Send(behaviour, Message.OnEnable);
    }

    private void Disable(Behaviour behaviour)
    {
        behaviour.enabledActive = false;
        FixedUpdaters.Remove(behaviour);
        Updaters.Remove(behaviour);
        LateUpdaters.Remove(behaviour);
        GuiDrawers.Remove(behaviour);
        ApplicationListeners.Remove(behaviour);
        behaviour.StopAllCoroutines();
        behaviour.EngineDisable();
        MessageDispatcher.Send(behaviour, Message.OnDisable);
    }

    /// <summary>Runs <c>Start</c> for every behaviour enabled since the last start pass, including ones enabled by a <c>Start</c>.</summary>
    public void RunStarts()
    {
        for (var i = 0; i < pendingStart.Count; i++)
        {
            var behaviour = pendingStart[i];
            behaviour.startQueued = false;
            if (behaviour.enabledActive && !behaviour.started && !behaviour.IsDestroyed)
            {
                behaviour.started = true;
                MessageDispatcher.Send(behaviour, Message.Start);
            }
        }

        pendingStart.Clear();
    }

    public void CommitLists()
    {
        FixedUpdaters.Commit();
        Updaters.Commit();
        LateUpdaters.Commit();
        GuiDrawers.Commit();
        ApplicationListeners.Commit();
    }

    public void QueueDestroy(HelmObject target)
    {
        target.destroyQueued = true;
        pendingDestroy.Add(target);
        HelmWorld.Current.widgets.MarkQueuedForDestroy(target);
    }

    /// <summary>Destroys what was queued this frame, including objects destroyed by <c>OnDestroy</c> callbacks.</summary>
    public void ProcessDestroyQueue()
    {
        for (var i = 0; i < pendingDestroy.Count; i++)
        {
            FetchAhead(i);
            HelmObject.DestroyImmediate(pendingDestroy[i]);
        }

        pendingDestroy.Clear();
    }

    // The objects of a window closed this frame were last used when it was made, and a large window's are in main
    // memory by now. While one queued object is destroyed, the memory the destroys of the next ones will read is asked
    // for a step of the chain at a time, each step read from what the step before brought in: the object sixteen places
    // ahead (its components held in place with it); what the one ten ahead points to (its transform, its components
    // beyond those and its name's carriers); one step further for the one five ahead (its components, its parent, its
    // place among its name's carriers); and the parent's last children for the one two ahead.
    private void FetchAhead(int i)
    {
        var queue = pendingDestroy;
        if (i + 16 < queue.Count)
        {
            CacheAhead.Fetch(queue[i + 16], CacheAhead.SceneObjectBytes);
        }

        if (i + 10 < queue.Count && queue[i + 10] is SceneObject next)
        {
            CacheAhead.Fetch(next.transform, TransformBytes);
            CacheAhead.Fetch(next.componentOverflow, ArrayBytes(next.componentCount));
            CacheAhead.Fetch(next.nameCarriers, ListBytes);
        }

        if (i + 5 < queue.Count && queue[i + 5] is SceneObject soon)
        {
            var components = soon.components.AsSpan();
            for (var c = 1; c < components.Length; c++)
            {
                CacheAhead.Fetch(components[c], ComponentBytes);
            }

            CacheAhead.Fetch(soon.transform.parent, TransformBytes);
            CacheAhead.FetchEntry(CollectionsMarshal.AsSpan(soon.nameCarriers), soon.nameSlot);
        }

        if (i + 2 < queue.Count && queue[i + 2] is SceneObject { transform.parent: { } parent })
        {
            var siblings = parent.children;
            CacheAhead.FetchEntry(siblings, siblings.Length - 1);
        }
    }

    private static int ArrayBytes(int count) => 16 + (8 * count);

    public void DestroyObject(SceneObject target)
    {
        if (target.IsDestroyed || target.destroying)
        {
            return;
        }

        MarkDestroying(target);
        var parent = target.transform.parent;
        if (target.activeCache)
        {
            RefreshActivationForDestroy(target);
        }

        CallDestroyCallbacks(target);
        if (parent is null)
        {
            SceneManager.RemoveRoot(target);
        }
        else
        {
            parent.RemoveChild(target.transform);
            target.transform.DetachFromParent();
        }

        MarkDestroyed(target);
    }

    public void DestroyComponent(Component component)
    {
        if (component.IsDestroyed || component.destroying)
        {
            return;
        }

        if (component is Transform)
        {
            HelmLog.Log(LogType.Error, "Cannot destroy the Transform of " + component.name + "; destroy the scene object instead.");
            return;
        }

        component.destroying = true;
        if (component is Behaviour behaviour)
        {
            if (behaviour.enabledActive)
            {
                Disable(behaviour);
            }

            behaviour.StopAllCoroutines();
            if (behaviour.awoken)
            {
                Room(behaviour, -1);
                MessageDispatcher.Send(behaviour, Message.OnDestroy);
            }
        }

        component.sceneObject.RemoveComponent(component);
        component.sceneObject.componentVersion++;
        component.IsDestroyed = true;
        CountComponentChange(component);
        CountRenderer(component, -1);
    }

    // A component added or destroyed changes the hierarchy's answers; one that is neither a widget nor a panel leaves
    // those of the widget pointer as they were (see WidgetCamera).
    private static void CountComponentChange(Component component)
    {
        var world = HelmWorld.Current;
        world.hierarchyVersion++;
        if (component is not (Widget or WidgetPanel))
        {
            world.plainComponentChanges++;
        }
    }

    /// <summary>
    /// Counts a renderer made (1) or destroyed (-1): the renderer list and the visibility test keep room for every
    /// one made, so renderers made hidden (a shot's aim preview, effects waiting for their moment) and shown for the
    /// first time in the middle of a match allocate nothing.
    /// </summary>
    private static void CountRenderer(Component component, int change)
    {
        if (component is not MeshRenderer)
        {
            return;
        }

        var world = HelmWorld.Current;
        world.rendererRoom += change;
        if (change > 0)
        {
            world.rendererList.Reserve(world.rendererRoom);
            world.visibility.Reserve(world.rendererRoom);
        }
    }

    public int BeginStaging()
    {
        stagingDepth++;
        return staged.Count;
    }

    public void AddStaged(SceneObject target) => staged.Add(target);

    /// <summary>Ends a blueprint build: the objects it made become active together, waking parents before children.</summary>
    public void EndStaging(int first)
    {
        stagingDepth--;
        var firstTop = stagedTops.Count;
        for (var i = first; i < staged.Count; i++)
        {
            var target = staged[i];
            var parent = target.transform.parent;
            if (!target.IsDestroyed && (parent is null || !parent.sceneObject.staged))
            {
                stagedTops.Add(target);
            }
        }

        for (var i = first; i < staged.Count; i++)
        {
            staged[i].staged = false;
        }

        staged.RemoveRange(first, staged.Count - first);
        var endTop = stagedTops.Count;
        try
        {
            for (var i = firstTop; i < endTop; i++)
            {
                var top = stagedTops[i];
                if (!top.IsDestroyed)
                {
                    RefreshActivation(top);
                }
            }
        }
        finally
        {
            stagedTops.RemoveRange(firstTop, stagedTops.Count - firstTop);
        }
    }

    private void Wake(Behaviour behaviour)
    {
        behaviour.awoken = true;
        Room(behaviour, 1);
        MessageDispatcher.Send(behaviour, Message.Awake);
    }

    /// <summary>Counts a woken behaviour in (1) or a destroyed one out (-1) of the room kept in each list it would join.</summary>
    private void Room(Behaviour behaviour, int change)
    {
        foreach (var list in callbackLists)
        {
            if (list.Hears(behaviour))
            {
                list.Room(change);
            }
        }
    }

    private void MarkDestroying(SceneObject target)
    {
        target.destroying = true;
        foreach (var child in target.transform.children)
        {
            MarkDestroying(child.sceneObject);
        }
    }

    private void RefreshActivationForDestroy(SceneObject target)
    {
        target.activeCache = false;
        HelmWorld.Current.hierarchyVersion++;
        var first = componentWalk.Count;
        componentWalk.AddRange(target.components.AsSpan());
        for (var i = first; i < componentWalk.Count; i++)
        {
            var component = componentWalk[i];
            if (component.isBehaviour && Unsafe.As<Behaviour>(component) is { enabledActive: true } behaviour)
            {
                Disable(behaviour);
            }
        }

        componentWalk.RemoveRange(first, componentWalk.Count - first);
        if (target.transform.childCount == 0)
        {
            return;
        }

        var firstChild = childWalk.Count;
        childWalk.AddRange(target.transform.children);
        for (var i = firstChild; i < childWalk.Count; i++)
        {
            if (childWalk[i].sceneObject.activeCache)
            {
                RefreshActivationForDestroy(childWalk[i].sceneObject);
            }
        }

        childWalk.RemoveRange(firstChild, childWalk.Count - firstChild);
    }

    private void CallDestroyCallbacks(SceneObject target)
    {
        var first = componentWalk.Count;
        componentWalk.AddRange(target.components.AsSpan());
        for (var i = first; i < componentWalk.Count; i++)
        {
            var component = componentWalk[i];
            if (component.isBehaviour && Unsafe.As<Behaviour>(component) is { IsDestroyed: false, destroying: false } behaviour)
            {
                behaviour.destroying = true;
                behaviour.StopAllCoroutines();
                if (behaviour.awoken)
                {
                    Room(behaviour, -1);
                    MessageDispatcher.Send(behaviour, Message.OnDestroy);
                }
            }
        }

        componentWalk.RemoveRange(first, componentWalk.Count - first);
        if (target.transform.childCount == 0)
        {
            return;
        }

        var firstChild = childWalk.Count;
        childWalk.AddRange(target.transform.children);
        for (var i = firstChild; i < childWalk.Count; i++)
        {
            CallDestroyCallbacks(childWalk[i].sceneObject);
        }

        childWalk.RemoveRange(firstChild, childWalk.Count - firstChild);
    }

    private void MarkDestroyed(SceneObject target)
    {
        if (!target.IsDestroyed)
        {
            target.ForgetName();
        }

        target.IsDestroyed = true;
        HelmWorld.Current.hierarchyVersion++;
        foreach (var component in target.components)
        {
            if (!component.IsDestroyed)
            {
                CountRenderer(component, -1);
            }

            component.IsDestroyed = true;
        }

        foreach (var child in target.transform.children)
        {
            MarkDestroyed(child.sceneObject);
        }
    }
}
