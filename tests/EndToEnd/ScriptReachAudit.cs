using System.Reflection;
using System.Reflection.Emit;
using System.Runtime.CompilerServices;
using VelmScript;

namespace EndToEnd;

/// <summary>
/// Walks the code scripts can reach: every member of the game's modules that the reach rules let a script bind,
/// then every method that code calls, reads through, hands to the run time as a delegate or leaves to the run time
/// to call later, through the game's modules (the run time's own code is not walked). It records each call into the
/// run time that opens, makes, moves or deletes files or folders, reads or changes the environment, starts
/// processes, talks to the network, invokes or loads code by reflection or calls native code; and each read of a
/// field that holds a secret.
/// </summary>
internal sealed class ScriptReachAudit
{
    private static readonly Dictionary<short, OpCode> OpCodesByValue = typeof(OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(field => (OpCode)field.GetValue(null)!)
        .ToDictionary(code => code.Value);

    // The fields whose value is a secret: the development store's token, the remote commands' secret, the device's.
    private static readonly (string type, string field)[] SecretFields =
    [
        ("Framework.SystemConfiguration", "DevelopmentStoreToken"), ("Framework.SystemConfiguration", "RemoteCommandsSecret"),
        ("Helm.DeviceIdentity", "secret"),
    ];

    private const BindingFlags Declared = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static | BindingFlags.Instance | BindingFlags.DeclaredOnly;

    private readonly Assembly[] project;
    private readonly Assembly engine = typeof(Helm.Behaviour).Assembly;
    private readonly Dictionary<MethodBase, MethodBase?> reachedFrom = [];
    private readonly Queue<MethodBase> pending = new();
    private readonly Dictionary<(Module, int), List<MethodBase>> overrides = [];
    private readonly Dictionary<MethodBase, HashSet<MethodBase>> callees = [];
    private readonly Dictionary<MethodBase, HashSet<string>> directCalls = [];
    private readonly HashSet<Type> made = [];
    private readonly HashSet<Type> madeBases = [];
    private readonly HashSet<(Module, int)> calledVirtuals = [];
    private readonly Dictionary<Type, List<(MethodBase target, MethodBase from)>> waiting = [];
    private HashSet<string>? reachedNames;

    public ScriptReachAudit(IEnumerable<Assembly> project)
    {
        this.project = [.. project];
        IndexOverrides();
    }

    /// <summary>Each reachable call into a sink: the sink, the method of the game's modules that calls it.</summary>
    public List<(string sink, MethodBase caller)> Sinks { get; } = [];

    /// <summary>Each reachable read of a secret: the field, the method that reads it.</summary>
    public List<(string field, MethodBase reader)> SecretReads { get; } = [];

    public int ReachedCount => reachedFrom.Count;

    /// <summary>The names ("Type.Method") of the methods reached.</summary>
    public HashSet<string> ReachedNames => reachedNames ??= [.. reachedFrom.Keys.Select(Name)];

    /// <summary>The methods <paramref name="start"/> reaches in at most <paramref name="steps"/> calls, itself included.</summary>
    public HashSet<MethodBase> ReachedWithin(MethodBase start, int steps)
    {
        var seen = new HashSet<MethodBase> { Definition(start) };
        var front = new List<MethodBase>(seen);
        for (var step = 0; step < steps && front.Count > 0; step++)
        {
            var next = new List<MethodBase>();
            foreach (var method in front)
            {
                foreach (var callee in callees.GetValueOrDefault(method) ?? [])
                {
                    if (seen.Add(callee))
                    {
                        next.Add(callee);
                    }
                }
            }

            front = next;
        }

        return seen;
    }

    /// <summary>Whether the method's own code calls <paramref name="callee"/> (a method of any module, by declaring type and name).</summary>
    public bool CallsDirectly(MethodBase method, string callee) => directCalls.GetValueOrDefault(Definition(method))?.Contains(callee) == true;

    /// <summary>The members a script may bind that the walk started from.</summary>
    public List<MethodBase> Entries { get; } = [];

    /// <summary>The route from a script's entry to the method, entry first.</summary>
    public IEnumerable<string> Route(MethodBase method)
    {
        var route = new List<string>();
        for (MethodBase? step = method; step is not null && route.Count < 40; step = reachedFrom.GetValueOrDefault(step))
        {
            route.Add(Name(step));
        }

        route.Reverse();
        return route;
    }

    public static string Name(MethodBase method) => (method.DeclaringType?.FullName ?? "?") + "." + method.Name;

    /// <summary>
    /// Walks from every member a script may bind (or, with <paramref name="toolEntries"/>, from the developer tools'
    /// entry points). A call of a virtual or interface member of the game's modules lands on each override of a class
    /// that reached code can make (a class whose object is made with "new", or a class that can be made named as a
    /// type argument or by "typeof"). An object the reached code makes may be handed to the run time or the engine,
    /// which may call any member it overrides of theirs later: an iterator's MoveNext, a comparer's Compare, a task's
    /// continuation, a component's Update or OnDestroy; those are reached when the object's class is first made.
    /// </summary>
    public void WalkFromScriptEntries(bool toolEntries)
    {
        foreach (var type in project.SelectMany(SafeTypes))
        {
            foreach (var member in type.GetMembers(BindingFlags.Public | BindingFlags.Static | BindingFlags.Instance | BindingFlags.FlattenHierarchy))
            {
                // A developer tool's entry point is reachable through a class scripts may not otherwise use.
                if (!ScriptReach.IsMemberReachable(member, type) || toolEntries == ScriptReach.IsTypeReachable(type))
                {
                    continue;
                }

                MethodBase?[] methods = member switch
                {
                    MethodBase method => [method],
                    PropertyInfo property => [property.GetMethod, property.SetMethod],
                    EventInfo handler => [handler.AddMethod, handler.RemoveMethod],
                    _ => [],
                };
                foreach (var method in methods.OfType<MethodBase>())
                {
                    Entries.Add(method);
                    Reach(method, null);
                }

                Reach(member.DeclaringType?.TypeInitializer, null);
            }
        }

        while (pending.TryDequeue(out var method))
        {
            Walk(method);
        }
    }

    private HashSet<MethodBase> Calls(MethodBase from)
    {
        if (!callees.TryGetValue(from, out var set))
        {
            callees[from] = set = [];
        }

        return set;
    }

    private void Reach(MethodBase? method, MethodBase? from)
    {
        if (method is null)
        {
            return;
        }

        method = Definition(method);
        if (!IsProject(method.Module.Assembly))
        {
            return;
        }

        if (from is not null)
        {
            Calls(from).Add(method);
        }

        if (reachedFrom.ContainsKey(method))
        {
            return;
        }

        reachedFrom[method] = from;
        pending.Enqueue(method);
        if (method.DeclaringType is { } type)
        {
            Reach(type.TypeInitializer, method);
            if (method.IsConstructor && !method.IsStatic)
            {
                Made(type, method);
            }
        }

        if (method.IsVirtual || method.DeclaringType is { IsInterface: true })
        {
            Dispatch(method, method);
        }
    }

    // A virtual call: every override on a class that can be made, now or once it is.
    private void Dispatch(MethodBase method, MethodBase from)
    {
        method = Definition(method is MethodInfo info ? info.GetBaseDefinition() : method);
        if (!calledVirtuals.Add((method.Module, method.MetadataToken)) || !overrides.TryGetValue((method.Module, method.MetadataToken), out var found))
        {
            return;
        }

        foreach (var target in found)
        {
            var owner = target.DeclaringType!;
            owner = owner.IsGenericType ? owner.GetGenericTypeDefinition() : owner;
            if (owner.IsValueType || madeBases.Contains(owner))
            {
                Reach(target, from);
            }
            else
            {
                if (!waiting.TryGetValue(owner, out var list))
                {
                    waiting[owner] = list = [];
                }

                list.Add((target, from));
            }
        }
    }

    // A class reached code can make: the overrides waiting on it and on its bases are reached, and so are its
    // overrides of members the run time or the engine call.
    private void Made(Type type, MethodBase from)
    {
        if (type.IsGenericParameter || type.HasElementType)
        {
            return;
        }

        type = type.IsGenericType ? type.GetGenericTypeDefinition() : type;
        if (!IsProject(type.Assembly))
        {
            return;
        }

        // A class that cannot be made is named to find or to look up objects, not to make one. (Classes that the
        // framework finds by a base and makes by reflection, such as the game logics, it makes at start-up.)
        if (type.IsAbstract || type.IsInterface)
        {
            return;
        }

        if (!made.Add(type))
        {
            return;
        }

        for (Type? step = type; step is not null && IsProject(step.Assembly); step = step.BaseType)
        {
            var definition = step.IsGenericType ? step.GetGenericTypeDefinition() : step;
            madeBases.Add(definition);
            if (waiting.Remove(definition, out var list))
            {
                foreach (var (target, by) in list)
                {
                    Reach(target, by);
                }
            }
        }

        ReachCallbacks(type, from);
    }

    private void Walk(MethodBase method)
    {
        if ((method.MethodImplementationFlags & MethodImplAttributes.InternalCall) != 0 || method.Attributes.HasFlag(MethodAttributes.PinvokeImpl))
        {
            Sinks.Add(("native interop " + Name(method), method));
            return;
        }

        byte[]? il;
        try
        {
            il = method.GetMethodBody()?.GetILAsByteArray();
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or BadImageFormatException)
        {
            return;
        }

        if (il is null)
        {
            return;
        }

        var typeArguments = method.DeclaringType is { IsGenericType: true } declaring ? declaring.GetGenericArguments() : null;
        var methodArguments = method is MethodInfo { IsGenericMethod: true } ? method.GetGenericArguments() : null;
        for (var at = 0; at < il.Length;)
        {
            OpCode code;
            if (il[at] == 0xFE)
            {
                code = OpCodesByValue[unchecked((short)(0xFE00 | il[at + 1]))];
                at += 2;
            }
            else
            {
                code = OpCodesByValue[il[at]];
                at += 1;
            }

            var operandSize = code.OperandType switch
            {
                OperandType.InlineNone => 0,
                OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
                OperandType.InlineVar => 2,
                OperandType.InlineI8 or OperandType.InlineR => 8,
                OperandType.InlineSwitch => 4 + (4 * BitConverter.ToInt32(il, at)),
                _ => 4,
            };

            if (code.OperandType is OperandType.InlineMethod or OperandType.InlineField or OperandType.InlineTok)
            {
                Operand(method, code, BitConverter.ToInt32(il, at), typeArguments, methodArguments);
            }

            at += operandSize;
        }
    }

    private void Operand(MethodBase caller, OpCode code, int token, Type[]? typeArguments, Type[]? methodArguments)
    {
        MemberInfo? member;
        try
        {
            member = caller.Module.ResolveMember(token, typeArguments, methodArguments);
        }
        catch (Exception e) when (e is ArgumentException or BadImageFormatException or TypeLoadException or MissingMemberException or FileNotFoundException)
        {
            return;
        }

        switch (member)
        {
            case FieldInfo field:
                if (IsSecret(field) && code != OpCodes.Stfld && code != OpCodes.Stsfld)
                {
                    SecretReads.Add((field.DeclaringType?.FullName + "." + field.Name, caller));
                }

                Reach(field.DeclaringType?.TypeInitializer, caller);
                break;
            case Type named when code == OpCodes.Ldtoken:
                Made(named, caller);
                break;
            case MethodBase called:
                if (!directCalls.TryGetValue(caller, out var names))
                {
                    directCalls[caller] = names = [];
                }

                names.Add(Name(called));

                // Type arguments name classes the callee may make: new T(), a component added by its type, a
                // record read into a T, a singleton of T.
                foreach (var argument in called is MethodInfo { IsGenericMethod: true } ? called.GetGenericArguments() : [])
                {
                    Made(argument, caller);
                }

                if (!IsProject(called.Module.Assembly))
                {
                    if (ScriptReachSinks.Classify(called) is { } sink)
                    {
                        Sinks.Add((sink, caller));
                    }

                    break;
                }

                foreach (var argument in called.DeclaringType is { IsConstructedGenericType: true } generic ? generic.GetGenericArguments() : [])
                {
                    Made(argument, caller);
                }

                Reach(called, caller);
                break;
        }
    }

    // An object of the class may be handed to the run time or to the engine, which call what it overrides of
    // theirs: the members of the run time's classes and interfaces, and the engine's callbacks.
    private void ReachCallbacks(Type type, MethodBase from)
    {
        for (Type? step = type; step is not null && IsProject(step.Assembly); step = step.BaseType)
        {
            foreach (var method in step.GetMethods(Declared))
            {
                if (method.IsVirtual && IsCalledFromOutside(method.GetBaseDefinition()))
                {
                    Reach(method, from);
                }
            }
        }

        if (type.IsInterface)
        {
            return;
        }

        foreach (var contract in type.GetInterfaces().Where(contract => !IsProject(contract.Assembly) || contract.Assembly == engine))
        {
            foreach (var (_, target) in SafeMap(type, contract))
            {
                Reach(target, from);
            }
        }
    }

    private bool IsCalledFromOutside(MethodInfo root) => !IsProject(root.Module.Assembly) || root.Module.Assembly == engine;

    // Every override and every interface implementation in the game's modules, keyed by the first declaration of
    // the member it overrides or implements. A call of any override of that declaration may land on each of them.
    private void IndexOverrides()
    {
        // The compiler's own classes (iterators, routines, closures) are made only by the method they belong to, so
        // their overrides are reached from where that method makes one, not from every call of the interface.
        foreach (var type in project.SelectMany(SafeTypes).Where(type => !type.IsInterface && !IsCompilerMade(type)))
        {
            foreach (var method in type.GetMethods(Declared).Where(method => method.IsVirtual))
            {
                Add(method.GetBaseDefinition(), method);
            }

            foreach (var contract in type.GetInterfaces())
            {
                foreach (var (implemented, by) in SafeMap(type, contract))
                {
                    Add(implemented, by);
                }
            }
        }
    }

    private static IEnumerable<(MethodInfo implemented, MethodInfo by)> SafeMap(Type type, Type contract)
    {
        try
        {
            var map = type.GetInterfaceMap(contract);
            return map.InterfaceMethods.Zip(map.TargetMethods);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or NotSupportedException)
        {
            return [];
        }
    }

    private void Add(MethodInfo implemented, MethodInfo by)
    {
        implemented = (MethodInfo)Definition(implemented);
        var key = (implemented.Module, implemented.MetadataToken);
        if (!overrides.TryGetValue(key, out var list))
        {
            overrides[key] = list = [];
        }

        list.Add(by);
    }

    // The open declaration of a method reached through a constructed type or with type arguments.
    private static MethodBase Definition(MethodBase method)
    {
        if (method is MethodInfo { IsGenericMethod: true, IsGenericMethodDefinition: false } generic)
        {
            method = generic.GetGenericMethodDefinition();
        }

        if (method.DeclaringType is { IsConstructedGenericType: true })
        {
            return method.Module.ResolveMethod(method.MetadataToken)!;
        }

        return method;
    }

    private static bool IsSecret(FieldInfo field)
    {
        var owner = field.DeclaringType?.FullName;
        foreach (var (type, name) in SecretFields)
        {
            if (owner == type && (field.Name == name || field.Name == "<" + name + ">k__BackingField"))
            {
                return true;
            }
        }

        return false;
    }

    private static bool IsCompilerMade(Type type)
    {
        for (Type? step = type; step is not null; step = step.DeclaringType)
        {
            if (step.IsDefined(typeof(CompilerGeneratedAttribute), false))
            {
                return true;
            }
        }

        return false;
    }

    private bool IsProject(Assembly assembly) => Array.IndexOf(project, assembly) >= 0;

    private static Type[] SafeTypes(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            return [.. e.Types.OfType<Type>()];
        }
    }
}
