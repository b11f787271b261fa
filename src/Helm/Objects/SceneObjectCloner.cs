using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Helm;

/// <summary>Marks a setting that is a view of other state (the object's pose, a renderer's own copy of its material), which a clone does not copy.</summary>
[AttributeUsage(AttributeTargets.Property)]
internal sealed class NotClonedAttribute : Attribute
{
}

/// <summary>
/// Copies a live object tree: every object (name, tag, layer, active flag, local pose) and every component, with
/// the values of its settings. The engine's own components copy their public settings; other components copy
/// their fields (readonly ones and delegates are the new component's own). A reference to an object or component of the copied tree points at its copy, in fields,
/// arrays and lists alike; any other reference is kept. The copy is built inactive and then activated, so its
/// components wake and enable with every value in place, as a blueprint's instance does.
/// </summary>
internal static class SceneObjectCloner
{
    private static readonly ConcurrentDictionary<Type, MemberInfo[]> membersByType = new();
    private static readonly Assembly engine = typeof(HelmObject).Assembly;

    public static SceneObject Clone(SceneObject original, Transform? parent)
    {
        ArgumentNullException.ThrowIfNull(original);
        if (original.IsDestroyed)
        {
            throw new ArgumentException("Cannot clone the destroyed object " + original.name + ".", nameof(original));
        }

        var copies = new Dictionary<HelmObject, HelmObject>();
        var components = new List<(Component Original, Component Copy)>();
        var lifecycle = HelmWorld.Current.lifecycle;
        var first = lifecycle.BeginStaging();
        try
        {
            var root = CopyTree(original, parent, copies, components);
            if (parent is null)
            {
                root.transform.SetPositionAndRotation(original.transform.position, original.transform.rotation);
            }

            foreach (var (from, to) in components)
            {
                CopySettings(from, to, copies);
            }

            return root;
        }
        finally
        {
            lifecycle.EndStaging(first);
        }
    }

    private static SceneObject CopyTree(SceneObject original, Transform? parent, Dictionary<HelmObject, HelmObject> copies, List<(Component, Component)> components)
    {
        var copy = new SceneObject(original.name, parent) { tag = original.tag, layer = original.layer };
        var from = original.transform;
        var to = copy.transform;
        to.localPosition = from.localPosition;
        to.localRotation = from.localRotation;
        to.localScale = from.localScale;
        copy.SetActive(original.activeSelf);
        copies[original] = copy;
        copies[from] = to;
        foreach (var component in original.components)
        {
            if (component is Transform || component.IsDestroyed || component.destroying)
            {
                continue;
            }

            try
            {
                var added = copy.AddComponent(component.GetType());
                copies[component] = added;
                components.Add((component, added));
            }
            catch (Exception e)
            {
                MessageDispatcher.Report(e, component);
            }
        }

        for (var i = 0; i < from.childCount; i++)
        {
            var child = from.GetChild(i);
            if (!child.IsDestroyed && !child.sceneObject.destroying)
            {
                CopyTree(child.sceneObject, to, copies, components);
            }
        }

        return copy;
    }

    private static void CopySettings(Component from, Component to, Dictionary<HelmObject, HelmObject> copies)
    {
        foreach (var member in membersByType.GetOrAdd(from.GetType(), Inspect))
        {
            try
            {
                if (member is FieldInfo field)
                {
                    field.SetValue(to, CopyValue(field.GetValue(from), copies));
                }
                else
                {
                    var property = (PropertyInfo)member;
                    property.SetValue(to, CopyValue(property.GetValue(from), copies));
                }
            }
            catch (Exception e)
            {
                MessageDispatcher.Report(e.InnerException ?? e, from);
            }
        }

        if (from is Renderer renderer)
        {
            ((Renderer)to).sharedMaterial = renderer.sharedMaterial;
        }

        if (from is Behaviour behaviour)
        {
            ((Behaviour)to).enabled = behaviour.enabled;
        }
    }

    /// <summary>The members copied for a component class, from its most derived class to the engine's base classes.</summary>
    private static MemberInfo[] Inspect(Type type)
    {
        const BindingFlags declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        var members = new List<MemberInfo>();
        for (var at = type; at is not null && at != typeof(Renderer) && at != typeof(Behaviour) && at != typeof(Component); at = at.BaseType)
        {
            if (at.Assembly == engine)
            {
                members.AddRange(at.GetProperties(declared).Where(static p =>
                    p.GetMethod is { IsPublic: true } && p.SetMethod is { IsPublic: true } && p.GetIndexParameters().Length == 0
                    && p.GetCustomAttribute<NotClonedAttribute>() is null && !typeof(Delegate).IsAssignableFrom(p.PropertyType)));
            }
            else
            {
                members.AddRange(at.GetFields(declared).Where(static f =>
                    !f.IsInitOnly && !typeof(Delegate).IsAssignableFrom(f.FieldType)));
            }
        }

        return [.. members];
    }

    private static object? CopyValue(object? value, Dictionary<HelmObject, HelmObject> copies)
    {
        switch (value)
        {
            case HelmObject target:
                return copies.TryGetValue(target, out var copy) ? copy : target;
            case Array { Rank: 1 } array:
            {
                var result = Array.CreateInstance(array.GetType().GetElementType()!, array.Length);
                for (var i = 0; i < array.Length; i++)
                {
                    result.SetValue(CopyValue(array.GetValue(i), copies), i);
                }

                return result;
            }

            case IList list when value.GetType() is { IsGenericType: true } listType && listType.GetGenericTypeDefinition() == typeof(List<>):
            {
                var result = (IList)Activator.CreateInstance(listType)!;
                foreach (var item in list)
                {
                    result.Add(CopyValue(item, copies));
                }

                return result;
            }

            default:
                return value;
        }
    }
}
