/*
 * Pins the scores TypeConversion.CanConvert gives for a pair of types, where -1 means no
 * conversion and 0 or 1 tells the two kinds of accepted pairs apart. One theory runs the whole
 * table.
 */
using VelmScript;

namespace Kestrin.Core.Tests.reflection;

public class TypeConversionTests
{
    public class Animal
    {
    }

    public sealed class Dog : Animal
    {
    }

    /// <summary>
    /// Direction matters: int to double scores 0 and double to int scores 1. The scores do not
    /// follow C# widening, as int to short is 0 and short to int is 1. The last two rows use the
    /// open type parameter of List&lt;&gt;.
    /// </summary>
    public static TheoryData<Type, Type, int> Scores => new()
    {
        { typeof(int), typeof(double), 0 },
        { typeof(double), typeof(int), 1 },
        { typeof(int), typeof(short), 0 },
        { typeof(short), typeof(int), 1 },
        { typeof(long), typeof(float), 0 },
        { typeof(bool), typeof(double), 0 },
        { typeof(object), typeof(int), 1 },
        { typeof(int), typeof(object), 0 },
        { typeof(char), typeof(int), -1 },
        { typeof(string), typeof(int), -1 },
        { typeof(int), typeof(string), -1 },
        { typeof(Dog), typeof(Animal), 0 },
        { typeof(Animal), typeof(Dog), -1 },
        { typeof(Dog[]), typeof(Dog[]), 0 },
        { typeof(List<int>), typeof(IList<int>), 1 },
        { typeof(string), typeof(object), 0 },
        { typeof(Action), typeof(Delegate), 0 },
        { typeof(Delegate), typeof(Action), 1 },
        { typeof(Action<int>), typeof(Action), 1 },
        { typeof(int), typeof(List<>).GetGenericArguments()[0], 1 },
        { typeof(List<>).GetGenericArguments()[0], typeof(List<>).GetGenericArguments()[0], 0 },
    };

    [Theory]
    [MemberData(nameof(Scores))]
    public void ScoresFollowRanksThenAssignabilityThenGenerics(Type from, Type to, int expected) =>
        Assert.Equal(expected, TypeConversion.CanConvert(from, to));
}
