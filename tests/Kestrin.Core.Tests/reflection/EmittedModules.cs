using System.Reflection;
using System.Reflection.Emit;

namespace Kestrin.Core.Tests.reflection;

/// <summary>
/// Small in-memory modules, loaded once per test run, named like the modules the type lookup orders:
/// each holds empty public classes in the namespace "GameScripts.Probes".
/// </summary>
public static class EmittedModules
{
    public const string NameSpace = "GameScripts.Probes";

    private static readonly Dictionary<string, Assembly> modules = [];

    // Defined in this order, so "Game" comes after "Alpha" in the loaded list.
    public static readonly Assembly Alpha = Define("Alpha", "ProbeShared", "ProbeAlpha");

    public static readonly Assembly Game = Define("Game", "ProbeShared", "ProbeGame");

    public static readonly Assembly Kestrin = Define("Kestrin", "ProbeOnlyInKestrin");

    public static readonly Assembly BooLang = Define("Boo.Lang", "ProbeOnlyInBoo");

    public static readonly Assembly Omega = Define("Omega", "ProbeOmega", "ProbeShared`1");

    public static Assembly Define(string name, params string[] typeNames)
    {
        if (modules.TryGetValue(name, out var existing))
        {
            return existing;
        }

        var assembly = AssemblyBuilder.DefineDynamicAssembly(new AssemblyName(name), AssemblyBuilderAccess.Run);
        var module = assembly.DefineDynamicModule(name);
        foreach (var typeName in typeNames)
        {
            var builder = module.DefineType(NameSpace + "." + typeName, TypeAttributes.Public | TypeAttributes.Class);
            var arity = typeName.IndexOf('`');
            if (arity > 0)
            {
                builder.DefineGenericParameters("T");
            }

            builder.CreateType();
        }

        modules[name] = assembly;
        return assembly;
    }
}
