/*
 * Checks CallbackTable.For against a second, independent answer worked out by reflection from the
 * rows of MessageTable. The sweep covers the concrete behaviour classes of the engine and test
 * assemblies, including the nested fixtures below. The fixtures also have their expected flags
 * written out, so an error shared by both searches would still show. A last test asks about a
 * class emitted at run time.
 */
using System.Reflection;
using System.Reflection.Emit;

namespace Helm.Tests;

/// <summary>
/// The callbacks found for a behaviour class are those a reflection search of every callback finds: a method that
/// overrides the behaviour's own, declared by the class or a class between it and the behaviour.
/// </summary>
public sealed class CallbackTableTests
{
    /// <summary>
    /// GetTypes also returns nested and non-public classes, so a behaviour declared in a test joins
    /// the sweep by itself. Abstract classes and open generics such as Generic&lt;T&gt; are left
    /// out, as is Behaviour itself, which is no subclass of itself.
    /// </summary>
    public static IEnumerable<object[]> Classes() =>
        typeof(Behaviour).Assembly.GetTypes()
            .Concat(typeof(CallbackTableTests).Assembly.GetTypes())
            .Where(t => t.IsSubclassOf(typeof(Behaviour)) && !t.IsAbstract && !t.ContainsGenericParameters)
            .Select(t => new object[] { t });

    [Theory]
    [MemberData(nameof(Classes))]
    public void EveryBehaviourClassHearsWhatAReflectionSearchFinds(Type type)
    {
        Assert.Equal(ByReflection(type), CallbackTable.For(type));
    }

    /// <summary>
    /// HidesUpdate expects Start alone: its "new" Update hides the inherited override, and a lookup
    /// by name finds the hiding method first. ThirdInLine expects flags gathered from three levels,
    /// its own two overrides plus LateUpdate and OnApplicationQuit from the classes above it.
    /// </summary>
    [Theory]
    [InlineData(typeof(HidesUpdate), (int)Callbacks.Start)]
    [InlineData(typeof(OverridesThroughAGenericBase), (int)(Callbacks.Update | Callbacks.Start))]
    [InlineData(typeof(OverridesBelowAPrivateNamesake), (int)(Callbacks.LateUpdate | Callbacks.Application))]
    [InlineData(typeof(ThirdInLine), (int)(Callbacks.LateUpdate | Callbacks.Application | Callbacks.Contacts | Callbacks.Visibility))]
    public void TheFixturesHearTheCallbacksTheyOverride(Type type, int expected)
    {
        Assert.Equal((Callbacks)expected, CallbackTable.For(type));
    }

    [Fact]
    public void AClassBuiltInMemoryIsSearchedByReflection()
    {
        var built = AssemblyBuilder.DefineDynamicAssembly(new AssemblyName("CallbackBuilt"), AssemblyBuilderAccess.Run);
        // The emitted class declares no methods, so both flags have to come from UpdatesAndStarts,
        // reached through the constructed base Generic<int>.
        var made = built.DefineDynamicModule("CallbackBuilt").DefineType("Made", TypeAttributes.Public, typeof(Generic<int>)).CreateType();

        Assert.Equal(Callbacks.Update | Callbacks.Start, CallbackTable.For(made));
    }

    // Every row of the message table asked by reflection, as the table did before it read the classes' metadata.
    private static Callbacks ByReflection(Type type)
    {
        var found = Callbacks.None;
        foreach (var row in MessageTable.Rows)
        {
            // Passing the parameter types picks the exact signature, so an overload such as
            // FixedUpdate(int) is not taken for the callback.
            var info = type.GetMethod(row.MethodName, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, null, row.Parameters, null);
            // GetBaseDefinition goes back to the method that first declared the virtual slot. It
            // must belong to Behaviour, which rules out hiding methods, while the method found
            // must be declared elsewhere, which rules out callbacks nobody overrode.
            if (info is not null && info.GetBaseDefinition().DeclaringType == typeof(Behaviour) && info.DeclaringType != typeof(Behaviour))
            {
                found |= row.List;
            }
        }

        return found;
    }

    public class UpdatesAndStarts : Behaviour
    {
        protected override void Update()
        {
        }

        protected override void Start()
        {
        }
    }

    public sealed class HidesUpdate : UpdatesAndStarts
    {
        public new void Update()
        {
        }
    }

    public class Generic<T> : UpdatesAndStarts
    {
    }

    public sealed class OverridesThroughAGenericBase : Generic<string>
    {
    }

    public class PrivateNamesake : Behaviour
    {
        protected override void OnApplicationQuit()
        {
        }

        /// <summary>
        /// Shares only its name with the callback; the extra parameter means it overrides nothing
        /// and must add no flag.
        /// </summary>
        private void FixedUpdate(int unused)
        {
            _ = unused;
        }
    }

    public class OverridesBelowAPrivateNamesake : PrivateNamesake
    {
        protected override void LateUpdate()
        {
        }
    }

    public sealed class ThirdInLine : OverridesBelowAPrivateNamesake
    {
        protected override void OnTriggerEnter(Collider other)
        {
        }

        protected override void OnBecameVisible()
        {
        }
    }
}
