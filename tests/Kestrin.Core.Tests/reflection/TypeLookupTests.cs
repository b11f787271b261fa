/*
 * Checks how types are found by name, parent or attribute across the loaded modules.
 * VelmScriptCompiler.FindType and AssemblyHelper.FindType search the emitted probe modules in
 * different orders and remember results, TypeIndex answers for a single module, and TypeDetector
 * searches the modules an AssemblyDetector lets through. Several tests compare the fast path with
 * a plain listing of the module's types, which serves as the expected answer. Caches, exclusion
 * settings, the log and the current detector are static, so the steps inside a test often depend
 * on their order.
 */
using System.Reflection;
using System.Reflection.Emit;
using System.Runtime.Loader;
using Framework;
using Framework.Reflection;
using VelmScript;

namespace Kestrin.Core.Tests.reflection;

/// <summary>
/// Classes in one xUnit collection do not run in parallel with each other, which matters because
/// the tests change static settings and caches.
/// </summary>
[Collection(StaticStateCollection.Name)]
public sealed class TypeLookupTests : IDisposable
{
    /// <summary>The names of the modules the tests here make and load on their own begin with it.</summary>
    private const string ProbePrefix = "Probe";

    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each test gets its own host and
    /// disposes it at the end.
    /// </summary>
    private readonly HeadlessHost host = new(FrameworkReset.ResetAll);

    /// <summary>
    /// Reading one field runs the static initialisers of EmittedModules in their written order, so
    /// all five probe modules are loaded before the test body starts.
    /// </summary>
    public TypeLookupTests() => _ = EmittedModules.Omega;

    public void Dispose() => host.Dispose();

    [Fact]
    public void ModuleOrderPutsPriorityModulesFirstAndLeavesExcludedOnesOut()
    {
        var core = typeof(TypeConversion).Assembly;
        var tests = typeof(TypeLookupTests).Assembly;

        // The core module is passed in before Game, yet Game must come out first. The modules
        // without priority keep the order they were given in, and Kestrin and Boo.Lang are
        // dropped.
        var order = VelmScriptCompiler.OrderModules([EmittedModules.Alpha, core, tests, EmittedModules.Kestrin, EmittedModules.Game, EmittedModules.BooLang, EmittedModules.Omega]);

        Assert.Equal([EmittedModules.Game, core, EmittedModules.Alpha, tests, EmittedModules.Omega], order);
    }

    [Fact]
    public void CompilerLookupPrefersThePriorityModuleAndCachesWhatItFinds()
    {
        // Alpha and Game both define ProbeShared, and Game wins although it was loaded later. With
        // arity 1 the name sought is "ProbeShared`1", which only Omega defines among the probe
        // modules.
        var shared = VelmScriptCompiler.FindType("ProbeShared", 0);

        Assert.Equal("Game", ModuleOf(shared));
        Assert.Equal("Omega", ModuleOf(VelmScriptCompiler.FindType("ProbeShared", 1)));
        Assert.Equal(typeof(int), VelmScriptCompiler.FindType("int", 0));
        Assert.Null(VelmScriptCompiler.FindType("void", 0));
        Assert.Null(VelmScriptCompiler.FindType("ProbeOnlyInKestrin", 0));
        Assert.Null(VelmScriptCompiler.FindType("ProbeOnlyInBoo", 0));
        // A hit is stored under the name that was asked for, while a miss is not stored.
        Assert.Same(shared, VelmScriptCompiler.ResolvedTypes["ProbeShared"]);
        Assert.Null(VelmScriptCompiler.FindType("NoSuchProbe", 0));
        Assert.False(VelmScriptCompiler.ResolvedTypes.ContainsKey("NoSuchProbe"));
    }

    [Fact]
    public void ExcludedNamespacesHideTypesUntilFoundAndResetForgetsThem()
    {
        // This lookup caches ProbeAlpha, which is why it is still found after its namespace is
        // excluded. ProbeGame was not looked up before the exclusion and is hidden.
        Assert.NotNull(VelmScriptCompiler.FindType("ProbeAlpha", 0));

        ScriptCompilerSettings.ExcludeNameSpace("probes");

        Assert.NotNull(VelmScriptCompiler.FindType("ProbeAlpha", 0));
        Assert.Null(VelmScriptCompiler.FindType("ProbeGame", 0));
        // The excluded text may stand anywhere in the namespace and in any case: "probes" matches
        // "My.PROBES.Thing".
        Assert.True(ScriptCompilerSettings.IsNameSpaceExcluded("My.PROBES.Thing"));

        // Reset also drops the cached types; without it the last assertion would still find
        // ProbeAlpha.
        ScriptCompilerSettings.Reset();
        ScriptCompilerSettings.ExcludeNameSpace(["Probes"]);

        Assert.Null(VelmScriptCompiler.FindType("ProbeAlpha", 0));
    }

    [Fact]
    public void ModulesExcludedAfterTheListIsBuiltAreStillSearched()
    {
        // This first lookup builds the module list. The exclusion made afterwards changes the
        // answer of IsAssemblyExcluded, but Alpha is still searched.
        Assert.NotNull(VelmScriptCompiler.FindType("ProbeGame", 0));

        ScriptCompilerSettings.Reset();
        ScriptCompilerSettings.ExcludeAssembly(["Alpha", "Omega"]);

        Assert.NotNull(VelmScriptCompiler.FindType("ProbeAlpha", 0));
        Assert.True(ScriptCompilerSettings.IsAssemblyExcluded("Alpha"));
        // Assembly names are matched by exact case, unlike excluded namespaces.
        Assert.False(ScriptCompilerSettings.IsAssemblyExcluded("alpha"));
    }

    [Fact]
    public void ANameThatFoundNothingIsFoundOnceAModuleHoldingItLoads()
    {
        // Each of the three lookups must miss first, so that the second round proves a miss is not
        // kept once a new module loads. An emitted module stays loaded for the rest of the run, so
        // no other test may define "Late" with ProbeLate.
        Assert.Null(AssemblyHelper.FindType(EmittedModules.NameSpace + ".ProbeLate"));
        Assert.Null(AssemblyHelper.FindType("probelate"));
        Assert.Null(AssemblyHelper.GetTypeFromPartialName("PROBELATE"));

        EmittedModules.Define("Late", "ProbeLate");

        Assert.Equal("Late", ModuleOf(AssemblyHelper.FindType(EmittedModules.NameSpace + ".ProbeLate")));
        Assert.Equal("Late", ModuleOf(AssemblyHelper.FindType("probelate")));
        Assert.Equal("Late", ModuleOf(AssemblyHelper.GetTypeFromPartialName("PROBELATE")));
    }

    [Fact]
    public void FindTypeWalksFromTheLastModuleAndStartsWhereTheLastSearchStopped()
    {
        // The walk starts at Omega, whose only similar name is "ProbeShared`1", and meets Game
        // before Alpha.
        var byFullName = AssemblyHelper.FindType(EmittedModules.NameSpace + ".ProbeShared");
        var byShortName = AssemblyHelper.FindType("probealpha");

        Assert.Equal("Game", ModuleOf(byFullName));
        Assert.Equal("Alpha", ModuleOf(byShortName));
        // The search for probealpha stopped at Alpha, so this one starts there and finds Alpha's
        // ProbeShared, where the first search gave Game's. The three calls must keep their order.
        Assert.Equal("Alpha", ModuleOf(AssemblyHelper.FindType(EmittedModules.NameSpace + ".ProbeShared")));
        Assert.Null(AssemblyHelper.FindType("ProbeOnlyInKestrin"));
        Assert.Null(AssemblyHelper.FindType("ProbeOnlyInBoo"));
    }

    [Fact]
    public void FindTypeNeverLoadsAnAssemblyByName()
    {
        // The names carry an assembly part, once at the top level and once inside a generic
        // argument, the two places where resolving a name could ask for an assembly.
        string[] names = ["Some.Type, Some.Missing.Assembly", "System.Collections.Generic.List`1[[Some.Type, Some.Missing.Assembly]]"];
        foreach (var name in names)
        {
            // A first walk reads every loaded module's type list, which may load what those modules depend on.
            AssemblyHelper.FindType(name);
        }

        var loads = 0;
        void Count(object? sender, AssemblyLoadEventArgs args) => loads++;
        // The event covers the whole process: a load on another thread would be counted too, and a
        // handler left in place would go on counting after the test, hence the finally block.
        AppDomain.CurrentDomain.AssemblyLoad += Count;
        try
        {
            foreach (var name in names)
            {
                Assert.Null(AssemblyHelper.FindType(name));
            }
        }
        finally
        {
            AppDomain.CurrentDomain.AssemblyLoad -= Count;
        }

        Assert.Equal(0, loads);
    }

    public static TheoryData<string> ModulesWithImages => new() { "KestrinFramework-Core", "Kestrin.Core.Tests", "System.Private.CoreLib" };

    /// <summary>
    /// Compares TypeIndex with Module listings from GetTypes for each distinct name, in exact case
    /// and ignoring case.
    /// </summary>
    [Theory]
    [MemberData(nameof(ModulesWithImages))]
    public void TheIndexOfAModuleImageAnswersEveryNameAsTheModulesTypeListDoes(string moduleName)
    {
        // Single throws if the module is not loaded or is loaded twice under one name, so a wrong
        // name in the table fails here.
        var module = AppDomain.CurrentDomain.GetAssemblies().Single(a => a.GetName().Name == moduleName);
        var listed = module.GetTypes();
        var index = TypeIndex.Of(module);

        // Types in different namespaces or nested in different classes can share a short name.
        // GroupBy keeps them in listing order, so the comparison checks order as well as content.
        foreach (var named in listed.GroupBy(t => t.Name))
        {
            Assert.Equal(named, index.Named(named.Key));
        }

        // Names that differ only in case fall together here, and the expected answer is the first
        // of them in the listing.
        foreach (var name in listed.Select(t => t.Name.ToUpperInvariant()).Distinct())
        {
            Assert.Same(listed.First(t => string.Equals(t.Name, name, StringComparison.InvariantCultureIgnoreCase)), index.FirstNamedIgnoringCase(name));
        }

        // The invariant culture ignores a soft hyphen: the index finds what the list finds for such a text too.
        var plain = listed.First(t => t.Name.Length > 1 && t.Name.All(char.IsAsciiLetter)).Name;
        // For a type named Probe this gives "P", a soft hyphen and "robe".
        var softened = plain[..1] + "\u00AD" + plain[1..].ToLowerInvariant();
        var expected = listed.FirstOrDefault(t => string.Equals(t.Name, softened, StringComparison.InvariantCultureIgnoreCase));
        // Makes sure the listing itself finds a type; otherwise two nulls would agree and prove
        // nothing.
        Assert.NotNull(expected);
        Assert.Same(expected, index.FirstNamedIgnoringCase(softened));

        // Metadata holds a "<Module>" entry for global members, which GetTypes does not list, so
        // the index must skip it.
        Assert.Empty(index.Named("<Module>"));
        Assert.Empty(index.Named("NoSuchProbeAnywhere"));
        Assert.Null(index.FirstNamedIgnoringCase("nosuchprobeanywhere"));
    }

    [Fact]
    public void AModuleImageWhoseTypesCannotAllLoadAnswersWithTheOnesThatCan()
    {
        using var folder = new TempFolder();
        var path = folder.PathOf("ProbeBroken.dll");
        // ProbeFine sits beside the class that cannot load, so the test can tell a partial answer
        // from none.
        SaveModuleWithAnUnloadableType(path, "ProbeBroken", module => module.DefineType("Probes.ProbeFine", TypeAttributes.Public | TypeAttributes.Class).CreateType());

        // A collectible context lets the saved module be unloaded again, so it does not stay in
        // the process for later tests.
        var context = new AssemblyLoadContext("ProbeBroken", isCollectible: true);
        try
        {
            var loaded = context.LoadFromAssemblyPath(path);
            var index = TypeIndex.Of(loaded);

            // Confirms the premise: listing this module's types really throws.
            Assert.Throws<ReflectionTypeLoadException>(loaded.GetTypes);
            // The metadata names ProbeDerived, but the type cannot load, so both lookups treat it
            // as absent instead of throwing.
            Assert.Empty(index.Named("ProbeDerived"));
            Assert.Null(index.FirstNamedIgnoringCase("probederived"));
            Assert.Equal("Probes.ProbeFine", Assert.Single(index.Named("ProbeFine")).FullName);
            Assert.Equal("Probes.ProbeFine", index.FirstNamedIgnoringCase("PROBEFINE")?.FullName);
        }
        finally
        {
            context.Unload();
        }
    }

    // Marks the invariant culture ignores when it compares: a soft hyphen and two control characters.
    [Theory]
    [InlineData("\u00AD")]
    [InlineData("\u0001")]
    [InlineData("\u007F")]
    public void IgnoringCaseTheFirstTypeInTheModulesOrderIsFoundWhateverItsName(string ignored)
    {
        using var folder = new TempFolder();
        var path = folder.PathOf("ProbeOrder.dll");
        var builder = new PersistedAssemblyBuilder(new AssemblyName("ProbeOrder"), typeof(object).Assembly);
        var module = builder.DefineDynamicModule("ProbeOrder");

        // The first name holds a mark the invariant culture ignores; the second is plain.
        module.DefineType("Probes.Probe" + ignored + "Order", TypeAttributes.Public | TypeAttributes.Class).CreateType();
        // Defined second on purpose: a lookup that took the plain exact spelling first would
        // return this type and fail the test.
        module.DefineType("Probes.ProbeOrder", TypeAttributes.Public | TypeAttributes.Class).CreateType();
        builder.Save(path);

        var context = new AssemblyLoadContext("ProbeOrder", isCollectible: true);
        try
        {
            var index = TypeIndex.Of(context.LoadFromAssemblyPath(path));

            // Ignoring case also ignores the mark, so both types match "PROBEORDER" and the first
            // defined wins. Named compares exactly and returns only the plain one.
            Assert.Equal("Probe" + ignored + "Order", index.FirstNamedIgnoringCase("PROBEORDER")?.Name);
            Assert.Equal("ProbeOrder", Assert.Single(index.Named("ProbeOrder")).Name);
        }
        finally
        {
            context.Unload();
        }
    }

    [Fact]
    public void GetAssemblyNeedsTheWholeShortName()
    {
        Assert.Equal("Game", AssemblyHelper.GetAssembly("Game")?.GetName().Name);
        Assert.Null(AssemblyHelper.GetAssembly("Gam"));
        Assert.Equal("Omega", ModuleOf(AssemblyHelper.GetTypeFromPartialName("PROBEOMEGA")));
        // With null as the first argument nothing is found, although the line above finds the same
        // type without it.
        Assert.Null(AssemblyHelper.GetTypeFromPartialName(null, "ProbeOmega"));
    }

    private static string? ModuleOf(Type? type) => type?.Assembly.GetName().Name;

    /// <summary>
    /// The interface, the abstract class and the sealed class form the smallest family that tells
    /// concrete types from the rest; adding another implementer changes the counts expected below.
    /// </summary>
    public interface IMarker
    {
    }

    public abstract class AbstractMarker : IMarker
    {
    }

    public sealed class ConcreteMarker : AbstractMarker
    {
    }

    [Fact]
    public void TypesByParentCanLeaveOutNonConcreteOnes()
    {
        var tests = typeof(TypeLookupTests).Assembly;

        Assert.Equal([typeof(ConcreteMarker)], AssemblyHelper.GetTypeByParent<IMarker>(tests, true));
        // The three are ConcreteMarker, AbstractMarker and IMarker itself: a parent counts among
        // its own matches unless non-concrete types are left out.
        Assert.Equal(3, AssemblyHelper.GetTypeByParent<IMarker>().Count);
        // TypeLookupTests qualifies because it carries the Collection attribute and implements
        // IDisposable.
        Assert.Contains(typeof(TypeLookupTests), AssemblyHelper.GetTypeByAttribute(tests, typeof(CollectionAttribute), typeof(IDisposable)));
    }

    /// <summary>
    /// Alpha exists only in memory and its classes carry no attribute, so both sides of the
    /// comparison are empty for it.
    /// </summary>
    public static TheoryData<Assembly, Type> DeclaredAttributes => new()
    {
        { typeof(TypeLookupTests).Assembly, typeof(MarkedAttribute) },
        { typeof(TypeLookupTests).Assembly, typeof(CollectionAttribute) },
        { typeof(TypeLookupTests).Assembly, typeof(ObsoleteAttribute) },
        { typeof(Xunit.FactAttribute).Assembly, typeof(AttributeUsageAttribute) },
        { EmittedModules.Alpha, typeof(MarkedAttribute) },
    };

    /// <summary>The types found from the module's metadata are those a listing of its types finds, in its order.</summary>
    [Theory]
    [MemberData(nameof(DeclaredAttributes))]
    public void TypesDeclaringAnAttributeAreThoseTheTypeListHolds(Assembly assembly, Type attribute)
    {
        // OfType skips null entries, and the false argument leaves out attributes that are only
        // inherited.
        var listed = AssemblyHelper.TryGetTypes(assembly).OfType<Type>().Where(type => type.IsDefined(attribute, false)).ToList();

        Assert.Equal(listed, AssemblyHelper.GetTypeDeclaringAttribute(assembly, attribute));
    }

    [Fact]
    public void TypesDeclaringAnAttributeLeaveOutTypesThatOnlyInheritIt()
    {
        var found = AssemblyHelper.GetTypeDeclaringAttribute(typeof(TypeLookupTests).Assembly, typeof(MarkedAttribute));

        // Nested comes last although it is written before MarkedGeneric, because the result
        // follows the module's own order and not the source. MarkedDerived is missing.
        Assert.Equal([typeof(MarkedBase), typeof(MarkedGeneric<>), typeof(MarkedHolder.Nested)], found);
        // Shows that MarkedDerived does inherit the attribute, so its absence above comes from the
        // search and not from the attribute's settings.
        Assert.True(typeof(MarkedDerived).IsDefined(typeof(MarkedAttribute), true));
    }

    [AttributeUsage(AttributeTargets.Class, Inherited = true)]
    public sealed class MarkedAttribute : Attribute
    {
    }

    [Marked]
    public class MarkedBase
    {
    }

    public sealed class MarkedDerived : MarkedBase
    {
    }

    public static class MarkedHolder
    {
        [Marked]
        public sealed class Nested
        {
        }
    }

    [Marked]
    public sealed class MarkedGeneric<T>
    {
    }

    [Fact]
    public void DetectorsLeaveOutSystemAssembliesUnlessIncludingAll()
    {
        // Empty lists still leave out the system assemblies; only the true flag of the next
        // detector brings them in.
        var filtered = new Framework.Reflection.AssemblyDetector([], []);
        var all = new Framework.Reflection.AssemblyDetector(null, null, true);
        // The first list holds module names and the second holds beginnings of names, so "Boo."
        // leaves out Boo.Lang.
        var withoutAlpha = new Framework.Reflection.AssemblyDetector(["Alpha"], ["Boo."]);

        Assert.DoesNotContain(typeof(object).Assembly, filtered.Assemblies);
        Assert.Contains(typeof(TypeConversion).Assembly, filtered.Assemblies);
        Assert.Contains(typeof(object).Assembly, all.Assemblies);
        Assert.Contains(all.Assemblies, a => a.GetName().Name == "Alpha");
        Assert.DoesNotContain(withoutAlpha.Assemblies, a => a.GetName().Name is "Alpha" or "Boo.Lang");
        Assert.Contains(withoutAlpha.Assemblies, a => a.GetName().Name == "Omega");
        Assert.True(withoutAlpha.CanInclude("Game"));
    }

    // Prepared for one kind of answer, asked for one kind: the detector answers as a detector never prepared.
    [Theory]
    [InlineData(true, true)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(false, false)]
    public async Task AnAnswerPreparedOnAWorkerIsTheOneASearchGives(bool preparedExcludingNonConcrete, bool askedExcludingNonConcrete)
    {
        // The probe modules the other tests here load (some with a type that cannot load, which a preparation gives
        // up on) stay out, whichever order the tests run in: they may still be loaded while their context unloads.
        var prepared = new Framework.Reflection.TypeDetector(new Framework.Reflection.AssemblyDetector([], [ProbePrefix]));
        // The preparation is awaited before the detector is asked, so the two do not run at the
        // same time.
        var answered = await Task.Run(() => prepared.PrepareTypeByParent<IMarker>(preparedExcludingNonConcrete));

        var fresh = new Framework.Reflection.TypeDetector(new Framework.Reflection.AssemblyDetector([], [ProbePrefix]));
        Assert.Equal(fresh.GetTypeByParent<IMarker>(askedExcludingNonConcrete), prepared.GetTypeByParent<IMarker>(askedExcludingNonConcrete));
        // Preparing with one flag must not leak into the other: a detector prepared for concrete
        // types only, with one match, must still give 3 when asked for all.
        Assert.Equal(askedExcludingNonConcrete ? 1 : 3, prepared.GetTypeByParent<IMarker>(askedExcludingNonConcrete).Count);
        Assert.Equal(fresh.GetTypeByParent<IMarker>(preparedExcludingNonConcrete), answered);
    }

    [Fact]
    public void APreparationMeetingAModuleWhoseTypesCannotLoadKeepsNothingAndReportsNothing()
    {
        // Runs a preparation and then a search on the same detector, with a module loaded whose
        // types cannot all load. The preparation must give up quietly, and the search must still
        // find the markers and log the warning.
        using var folder = new TempFolder();
        var path = folder.PathOf("ProbePreparedBroken.dll");
        SaveModuleWithAnUnloadableType(path, "ProbePreparedBroken", module =>
        {
            // A field of the marker's type makes the module reference the marker's, so a search for markers reads it.
            var holder = module.DefineType("Probes.ProbeHolder", TypeAttributes.Public | TypeAttributes.Class);
            holder.DefineField("marker", typeof(IMarker), FieldAttributes.Public);
            holder.CreateType();
        });
        var log = new script.RecordingLog();
        // The log is static, so the finally block sets it back to null even when an assertion
        // fails.
        CoreLog.Init(log);

        var context = new AssemblyLoadContext("ProbePreparedBroken", isCollectible: true);
        try
        {
            context.LoadFromAssemblyPath(path);
            // No prefix is excluded here, unlike in the test above, because the detector has to
            // meet the broken module.
            var detector = new Framework.Reflection.TypeDetector(new Framework.Reflection.AssemblyDetector([], []));

            // Null says that no answer was prepared, which differs from an empty list of matches.
            Assert.Null(detector.PrepareTypeByParent<IMarker>(true));
            Assert.Empty(log.warnings);

            // The search itself still meets the module and reports it, as a detector never prepared does.
            Assert.Equal([typeof(ConcreteMarker)], detector.GetTypeByParent<IMarker>(true));
            // The comma ends the short name within an assembly's full name, so a module whose name
            // merely begins the same way does not match.
            Assert.Contains(log.warnings, w => w.StartsWith("ProbePreparedBroken,", StringComparison.Ordinal));
        }
        finally
        {
            CoreLog.Init(null);
            context.Unload();
        }
    }

    [Fact]
    public void SettingTheCurrentDetectorToNullRestoresTheDefault()
    {
        // Kept so the end of the test can check that the very same default object returns, not a
        // new one.
        var defaultDetector = Framework.Reflection.TypeDetector.Current;
        var own = new Framework.Reflection.TypeDetector(new Framework.Reflection.AssemblyDetector(null, null));
        try
        {
            Framework.Reflection.TypeDetector.Current = own;
            Assert.Same(own, Framework.Reflection.TypeDetector.Current);
            Assert.Equal([typeof(ConcreteMarker)], own.GetTypeByParent<IMarker>(true));
        }
        finally
        {
            // The current detector is static, so leaving this one in place would change the
            // searches of later tests.
            Framework.Reflection.TypeDetector.Current = null;
        }

        Assert.Same(defaultDetector, Framework.Reflection.TypeDetector.Current);
    }

    [Fact]
    public void ModuleShortNamesDropFileExtensions()
    {
        Assert.Equal("KestrinFramework-Core", VelmScriptCompiler.GetModuleShortName(typeof(TypeConversion).Assembly));
        // ".Lang" looks like a file extension but is part of the name and must stay.
        Assert.Equal("Boo.Lang", VelmScriptCompiler.GetModuleShortName(EmittedModules.BooLang));
    }

    // A module saved at path whose class "Probes.ProbeDerived" cannot load: its base module is saved nowhere.
    private static void SaveModuleWithAnUnloadableType(string path, string name, Action<ModuleBuilder> defineMore)
    {
        // The base class exists only in this builder, which is not saved. The second module refers
        // to it by assembly name, so loading ProbeDerived fails when the runtime looks for its
        // parent.
        var missing = new PersistedAssemblyBuilder(new AssemblyName(name + "MissingBase"), typeof(object).Assembly);
        var baseType = missing.DefineDynamicModule(name + "MissingBase").DefineType("Probes.ProbeBase", TypeAttributes.Public | TypeAttributes.Class);
        baseType.CreateType();
        var broken = new PersistedAssemblyBuilder(new AssemblyName(name), typeof(object).Assembly);
        var module = broken.DefineDynamicModule(name);
        module.DefineType("Probes.ProbeDerived", TypeAttributes.Public | TypeAttributes.Class, baseType).CreateType();
        // Runs before Save, as only types defined by then reach the file; the caller must create
        // its own types inside the callback.
        defineMore(module);
        broken.Save(path);
    }
}
