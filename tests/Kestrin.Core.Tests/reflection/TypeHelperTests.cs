/*
 * Checks TypeHelper: readable type names, conversion guided by a default value, recognition of
 * open generic interfaces, and the search for methods that carry an attribute. The first two run
 * from tables, while the attribute search runs over the nested Marked and DerivedMarked classes.
 * One test changes the current culture and puts it back, and the others only read.
 */
using System.Globalization;
using Framework;
using VelmScript;

namespace Kestrin.Core.Tests.reflection;

public class TypeHelperTests
{
    public sealed class Nested
    {
    }

    public enum Mood
    {
        Calm = 0,
        Angry = 2,
    }

    /// <summary>
    /// Names are built recursively, so type arguments and array elements get the same treatment as
    /// the outer type. Nested types are joined with a dot where the runtime's own full name has a
    /// plus sign.
    /// </summary>
    public static TheoryData<Type, string> FriendlyNames => new()
    {
        { typeof(int), "int" },
        { typeof(VelmScriptCompiler.VoidType), "void" },
        { typeof(List<int>), "System.Collections.Generic.List<int>" },
        { typeof(Dictionary<string, List<float>>), "System.Collections.Generic.Dictionary<string, System.Collections.Generic.List<float>>" },
        { typeof(int[]), "int[]" },
        { typeof(Nested[]), "Kestrin.Core.Tests.reflection.TypeHelperTests.Nested[]" },
        { typeof(Nested), "Kestrin.Core.Tests.reflection.TypeHelperTests.Nested" },
    };

    [Theory]
    [MemberData(nameof(FriendlyNames))]
    public void FriendlyNamesReadLikeSource(Type type, string expected) => Assert.Equal(expected, TypeHelper.GetFriendlyName(type));

    public static TheoryData<object?, object, object> Conversions => new()
    {
        { "12", 0, 12 },
        { 3, 0.5f, 3f },
        { 3, 0.5, 3.0 },
        { "true", false, true },
        { 7L, (short)0, (short)7 },
        { null, 42, 42 },
        { "x", "d", "x" },
        { 5, "d", 5 },
    };

    [Theory]
    [MemberData(nameof(Conversions))]
    public void FriendlyConvertTakesTheKindOfTheDefault(object? value, object defaultValue, object expected)
    {
        // T is object, so only the runtime type of defaultValue can choose the target: 7L with a
        // short default gives (short)7, and null gives the default itself. A string default leaves
        // the number 5 as it is.
        var result = TypeHelper.FriendlyConvert<object>(value, defaultValue);

        Assert.Equal(expected, result);
        // The result arrives boxed, so its exact type is checked as well as its value.
        Assert.IsType(expected.GetType(), result);
    }

    [Fact]
    public void FriendlyConvertParsesWithTheCurrentCultureAndConvertsEnumerations()
    {
        var saved = CultureInfo.CurrentCulture;
        try
        {
            // French writes the decimal separator as a comma, so "1,5" gives 1.5 only if parsing
            // uses the current culture. The finally block restores the culture even when the
            // assertion fails.
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("fr-FR");
            Assert.Equal(1.5f, TypeHelper.FriendlyConvert("1,5", 0f));
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }

        // A long reaches the enumeration through its number: 2L is Angry, whose value is not its
        // position in the list.
        Assert.Equal(Mood.Angry, TypeHelper.FriendlyConvert(2L, Mood.Calm));
        Assert.Equal("abc", TypeHelper.FriendlyConvert<string>("abc", null!));
    }

    [Fact]
    public void FriendlyConvertFailuresReachTheCaller()
    {
        Assert.Throws<InvalidCastException>(() => TypeHelper.FriendlyConvert(new Nested(), 0));
        Assert.Throws<FormatException>(() => TypeHelper.FriendlyConvert("twelve", 0));
        // Here T is string, so the number 5 cannot be handed back unchanged as it is when T is
        // object.
        Assert.Throws<InvalidCastException>(() => TypeHelper.FriendlyConvert<string>(5, null!));
    }

    [Fact]
    public void ImplementInterfaceRecognisesOpenGenericInterfaces()
    {
        // The second argument is an open definition such as IEnumerable<>, which plain
        // assignability would not match against a closed List<int>.
        Assert.True(TypeHelper.ImplementInterface(typeof(List<int>), typeof(IEnumerable<>)));
        Assert.True(TypeHelper.ImplementInterface(typeof(Dictionary<int, string>), typeof(IReadOnlyDictionary<,>)));
        Assert.False(TypeHelper.ImplementInterface(typeof(string[]), typeof(IDictionary<,>)));
    }

    [AttributeUsage(AttributeTargets.Method, AllowMultiple = true, Inherited = true)]
    public sealed class MarkAttribute(string name) : Attribute
    {
        public string name { get; } = name;
    }

    public class Marked
    {
        [Mark("first")]
        [Mark("second")]
        public void Public(int a)
        {
        }

        [Mark("hidden")]
        private void Private(string s)
        {
        }

        public void Plain(int a)
        {
        }

        [Mark("static")]
        public static void Static(int a)
        {
        }

        [Mark("virtual")]
        public virtual void Virtual()
        {
        }
    }

    /// <summary>
    /// Overrides Virtual without repeating the attribute, to show whether an inherited mark counts.
    /// </summary>
    public class DerivedMarked : Marked
    {
        public override void Virtual()
        {
        }
    }

    [Fact]
    public void GetMethodByAttributeListsInstanceMethodsWithTheirFirstAttribute()
    {
        // Public carries two marks but is listed once, with "first". Static is marked yet left
        // out, and Plain has no mark. The parameter list [int] then leaves only Public, since
        // Private takes a string and Virtual takes nothing.
        var all = TypeHelper.GetMethodByAtttribute<MarkAttribute>(typeof(Marked));
        var withInt = TypeHelper.GetMethodByAtttribute<MarkAttribute>(typeof(Marked), [typeof(int)]);
        var derived = TypeHelper.GetMethodByAtttribute<MarkAttribute>(typeof(DerivedMarked));

        // Names are sorted first because reflection promises no order for methods.
        Assert.Equal(["Private", "Public", "Virtual"], all.Select(pair => pair.method.Name).Order());
        Assert.Equal("first", Assert.Single(withInt).attribute.name);
        // The override is left out although MarkAttribute is declared as inherited: only a mark on
        // the method itself counts.
        Assert.DoesNotContain(derived, pair => pair.method.Name == "Virtual");
    }
}
