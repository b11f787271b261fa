using System.Runtime.CompilerServices;
using Framework;
using Framework.Reflection;
using Framework.SaveManagement;
using Helm;

namespace Game.Tests.Meta;

/// <summary>
/// The start-up finds the game's save records, game logics and asset processors by base type while reading only
/// the assemblies that can hold them: the answer must be the one a scan of every loaded type gives.
/// </summary>
public sealed class GameTypeSearchTests
{
    public static TheoryData<Type> Parents => new()
    {
        typeof(SaveData),
        typeof(IGameLogic),
        typeof(Framework.AssetManagement.IAssetProcessor),
        typeof(Behaviour),
        typeof(Component),
        typeof(IDisposable),
    };

    [Theory]
    [MemberData(nameof(Parents))]
    public void OnlyTheAssembliesThatCanHoldASubtypeAreRead(Type parent)
    {
        RuntimeHelpers.RunClassConstructor(typeof(Game.Meta.UserData).TypeHandle);
        var assemblies = new AssemblyDetector();
        var detector = new TypeDetector(assemblies);
        var search = typeof(TypeDetector).GetMethod(nameof(TypeDetector.GetTypeByParent))!.MakeGenericMethod(parent);
        var bySearch = (List<Type>)search.Invoke(detector, [true])!;
        var again = (List<Type>)search.Invoke(detector, [true])!;
        var helper = typeof(AssemblyHelper).GetMethod(nameof(AssemblyHelper.GetTypeByParent), [typeof(bool)])!.MakeGenericMethod(parent);
        var byHelper = (List<Type>)helper.Invoke(null, [true])!;

        var byScan = new List<Type>();
        foreach (var assembly in assemblies.Assemblies)
        {
            foreach (var type in AssemblyHelper.TryGetTypes(assembly))
            {
                if (type is not null && parent.IsAssignableFrom(type) && !type.IsAbstract && !type.IsInterface && !type.IsGenericType)
                {
                    byScan.Add(type);
                }
            }
        }

        Assert.NotEmpty(byScan);
        Assert.Equal(byScan, bySearch);
        Assert.Equal(byScan, again);
        Assert.NotSame(bySearch, again);
        Assert.Subset(byHelper.ToHashSet(), byScan.ToHashSet());
    }
}
