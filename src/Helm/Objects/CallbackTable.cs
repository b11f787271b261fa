using System.Collections.Concurrent;
using System.Reflection;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;

namespace Helm;

/// <summary>The per-frame callbacks a behaviour class overrides, one bit each, and whether it hears its renderers' visibility.</summary>
[Flags]
internal enum Callbacks
{
    None = 0,
    FixedUpdate = 1,
    Update = 2,
    LateUpdate = 4,
    OnGUI = 8,
    Application = 16,

    /// <summary>Not a frame list: the renderers of the behaviour's object have their visibility tested even when no frame is drawn.</summary>
    Visibility = 32,

    /// <summary>Not a frame list: the class has a collision or trigger callback, so contacts of its object are told to it.</summary>
    Contacts = 64,

    /// <summary>Not a frame list: the class has a <c>Start</c> to call before its first frame.</summary>
    Start = 128,

    /// <summary>What waits for the start: its call, and the frame lists whose passes call only started behaviours.</summary>
    Started = Start | FixedUpdate | Update | LateUpdate | OnGUI | Application,
}

/// <summary>
/// Finds, once per class and from <see cref="MessageTable"/>, which frame lists its overridden callbacks put it in,
/// so the frame loop calls only those, and whether it listens to visibility.
/// </summary>
internal static class CallbackTable
{
    private static readonly ConcurrentDictionary<Type, Callbacks> cache = new();
    private static readonly ConcurrentDictionary<Type, long> declaredNames = new();

    public static Callbacks For(Type type) => cache.GetOrAdd(type, Inspect);

    /// <summary>Finds the lists of every behaviour class the assembly defines, ahead of their first objects.</summary>
    public static void Prepare(Assembly assembly)
    {
        foreach (var type in SubtypeScan.FindOrList(assembly, typeof(Behaviour)))
        {
            if (type is { IsAbstract: false, ContainsGenericParameters: false } && type != typeof(Behaviour))
            {
                _ = For(type);
            }
        }
    }

    private static Callbacks Inspect(Type type)
    {
        var found = Callbacks.None;
        var named = NamedInChain(type);
        var rows = MessageTable.Rows;
        for (var i = 0; i < rows.Length; i++)
        {
            var row = rows[i];
            if (row.List != Callbacks.None && (found & row.List) == 0 && (named & (1L << i)) != 0 && Overrides(type, row.MethodName, row.Parameters))
            {
                found |= row.List;
            }
        }

        return found;
    }

    // A method overriding one of the behaviour's callbacks is declared by a class between the type and the behaviour,
    // so only the rows whose names those classes declare are asked by reflection, which costs far more than reading
    // the names in the modules' metadata. One bit per row of the message table; every bit for a class without metadata.
    private static long NamedInChain(Type type)
    {
        var named = 0L;
        for (var current = type; current is not null && current != typeof(Behaviour); current = current.BaseType)
        {
            named |= declaredNames.GetOrAdd(current.IsGenericType ? current.GetGenericTypeDefinition() : current, DeclaredNames);
        }

        return named;
    }

    private static long DeclaredNames(Type type)
    {
        if (ModuleMetadata.Of(type.Module) is not { } reader)
        {
            return -1L;
        }

        var named = 0L;
        var rows = MessageTable.Rows;
        var definition = reader.GetTypeDefinition((TypeDefinitionHandle)MetadataTokens.EntityHandle(type.MetadataToken));
        foreach (var method in definition.GetMethods())
        {
            var name = reader.GetMethodDefinition(method).Name;
            for (var i = 0; i < rows.Length; i++)
            {
                if (reader.StringComparer.Equals(name, rows[i].MethodName))
                {
                    named |= 1L << i;
                    break;
                }
            }
        }

        return named;
    }

    private static bool Overrides(Type type, string method, Type[] parameters)
    {
        var info = type.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, null, parameters, null);
        return info is not null && info.GetBaseDefinition().DeclaringType == typeof(Behaviour) && info.DeclaringType != typeof(Behaviour);
    }
}

/// <summary>
/// The behaviours one callback pass walks. Additions and removals are recorded during a pass and committed
/// after it, so the list never changes while it is walked; a removed behaviour is skipped at once.
/// </summary>
internal sealed class CallbackList
{
    private readonly int bit;
    private readonly List<Behaviour> items = new();
    private readonly List<Behaviour> added = new();
    private bool removedAny;

    // Woken behaviours that may join, enabled or not: the list keeps room for all of them at once.
    private int room;

    public CallbackList(Callbacks bit)
    {
        this.bit = (int)bit;
    }

    public int Count => items.Count;

    public Behaviour this[int index] => items[index];

    /// <summary>Whether the behaviour's class has the callback this list calls.</summary>
    public bool Hears(Behaviour behaviour) => ((int)behaviour.callbacks & bit) != 0;

    /// <summary>Whether the behaviour at <paramref name="index"/> is still in the list (not removed during this pass).</summary>
    public bool IsLive(int index) => (items[index].wantedLists & bit) != 0;

    public void Add(Behaviour behaviour)
    {
        if ((behaviour.wantedLists & bit) != 0)
        {
            return;
        }

        behaviour.wantedLists |= bit;
        if ((behaviour.presentLists & bit) == 0)
        {
            added.Add(behaviour);
        }
    }

    public void Remove(Behaviour behaviour)
    {
        if ((behaviour.wantedLists & bit) == 0)
        {
            return;
        }

        behaviour.wantedLists &= ~bit;
        removedAny = true;
    }

    /// <summary>
    /// Counts a woken behaviour that may join (<paramref name="change"/> 1) or one destroyed (-1); room is made
    /// for every counted one, so enabling them again, all at once, allocates nothing.
    /// </summary>
    public void Room(int change)
    {
        room += change;
        if (change > 0)
        {
            items.EnsureCapacity(room);
            added.EnsureCapacity(room);
        }
    }

    public void Commit()
    {
        if (removedAny)
        {
            removedAny = false;
            var kept = 0;
            for (var i = 0; i < items.Count; i++)
            {
                var item = items[i];
                if ((item.wantedLists & bit) != 0)
                {
                    items[kept++] = item;
                }
                else
                {
                    item.presentLists &= ~bit;
                }
            }

            items.RemoveRange(kept, items.Count - kept);
        }

        if (added.Count > 0)
        {
            for (var i = 0; i < added.Count; i++)
            {
                var item = added[i];
                if ((item.wantedLists & bit) != 0 && (item.presentLists & bit) == 0)
                {
                    item.presentLists |= bit;
                    items.Add(item);
                }
            }

            added.Clear();
        }
    }

    public void Clear()
    {
        items.Clear();
        added.Clear();
        removedAny = false;
    }
}
