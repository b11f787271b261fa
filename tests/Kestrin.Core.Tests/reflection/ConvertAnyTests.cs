/*
 * Checks ConvertAny: the yes-or-no question CanConvert, the conversions ConvertByType and
 * ConvertByGeneric, and the instances made by Default. Two theories feed tables of type pairs and
 * values, and the facts use the nested Meters, Feet and Point types to reach user-defined
 * operators and the failure that comes when there is none. The tests share no mutable state, so
 * their order does not matter.
 */
using Framework;

namespace Kestrin.Core.Tests.reflection;

public class ConvertAnyTests
{
    public sealed class Meters(double value)
    {
        public double value { get; } = value;

        public static implicit operator Meters(Feet feet) => new(feet.value * 0.3048);
    }

    public sealed class Feet(double value)
    {
        public double value { get; } = value;

        /// <summary>
        /// Declared on the target type, like the implicit operator of Meters; the string operator
        /// below is on the source type, so the two cover both places where an operator can live.
        /// </summary>
        public static explicit operator Feet(Meters meters) => new(meters.value / 0.3048);

        /// <summary>
        /// A negative length gives null, which lets Feet(-1) test an operator that runs and returns
        /// no object.
        /// </summary>
        public static explicit operator string?(Feet feet) => feet.value < 0 ? null : feet.value + " ft";
    }

    public struct Point
    {
        public int x;
    }

    public enum Side
    {
        Left = 0,
        Right = 1,
    }

    public static TheoryData<Type, Type, bool> Tests => new()
    {
        { typeof(int), typeof(int), true },
        { typeof(int), typeof(string), true },
        { typeof(DateTime), typeof(double), true },
        { typeof(Side), typeof(int), true },
        { typeof(List<int>), typeof(IEnumerable<int>), true },
        { typeof(Feet), typeof(Meters), true },
        { typeof(Meters), typeof(Feet), true },
        { typeof(Meters), typeof(Point), false },
        { typeof(IEnumerable<int>), typeof(List<int>), false },
    };

    [Theory]
    [MemberData(nameof(Tests))]
    public void CanConvertAcceptsConvertiblesAssignablesAndOperators(Type from, Type to, bool expected) =>
        Assert.Equal(expected, ConvertAny.CanConvert(from, to));

    /// <summary>
    /// 2.6 becomes 3 because the platform conversion rounds to the nearest integer, where a cast
    /// would cut to 2. Null becomes the default of a value type and stays null for string.
    /// </summary>
    public static TheoryData<object?, Type, object?> Conversions => new()
    {
        { 5, typeof(string), "5" },
        { "7", typeof(int), 7 },
        { 2.6, typeof(int), 3 },
        { 1, typeof(Side), Side.Right },
        { "Right", typeof(Side), Side.Right },
        { null, typeof(int), 0 },
        { null, typeof(string), null },
        { null, typeof(Point), new Point() },
    };

    [Theory]
    [MemberData(nameof(Conversions))]
    public void ConvertByTypeUsesThePlatformConversions(object? value, Type to, object? expected) =>
        Assert.Equal(expected, ConvertAny.ConvertByType(value, to));

    [Fact]
    public void ConvertByTypeFallsBackOnConversionOperatorsOfEitherType()
    {
        var meters = Assert.IsType<Meters>(ConvertAny.ConvertByType(new Feet(10), typeof(Meters)));
        var feet = Assert.IsType<Feet>(ConvertAny.ConvertByType(new Meters(3.048), typeof(Feet)));
        var list = new List<int>();

        // 10 ft * 0.3048 = 3.048 m. Six decimals are compared because the factors are not exact in
        // binary.
        Assert.Equal(3.048, meters.value, 6);
        Assert.Equal(10, feet.value, 6);
        // A value that already fits the target comes back as the same object, not as a copy.
        Assert.Same(list, ConvertAny.ConvertByType(list, typeof(IEnumerable<int>)));
        Assert.Null(ConvertAny.ConvertByGeneric(new Feet(-1), typeof(string)));
    }

    [Fact]
    public void ConvertWithoutOperatorFailsWithTheInvalidCastText()
    {
        // Neither Meters nor Point declares an operator between them, matching the false row in
        // Tests.
        var error = Assert.Throws<InvalidCastException>(() => ConvertAny.ConvertByType(new Meters(1), typeof(Point)));

        Assert.Equal($"Invalid cast from {typeof(Meters)} to {typeof(Point)}", error.Message);
    }

    [Fact]
    public void DefaultMakesInstancesOfConstructibleTypes()
    {
        Assert.Equal(0, ConvertAny.Default<int>());
        Assert.NotNull(ConvertAny.Default<List<int>>());
        Assert.Null(ConvertAny.Default<string>());
    }
}
