/*
 * Checks ReflectionHelper and the CreateDelegate extension against two small nested classes.
 * Sample and its parent Base hold one member for each hard case: an inherited private field, a
 * getter that throws, a property without a getter, and static methods of different shapes. Each
 * test gets its members by name through reflection, so renaming a member of these classes breaks
 * the tests at run time and not at compile time.
 */
using System.Reflection;
using Framework.Reflection;
using Framework.Source.VelmScript.Tools;

namespace Kestrin.Core.Tests.reflection;

public class ReflectionHelperTests
{
    public class Base
    {
        /// <summary>
        /// Reflection on Sample does not list private fields of its parent, so a lookup must climb
        /// to Base to find this one.
        /// </summary>
        private int secret = 7;

        public int Secret => secret;
    }

    public sealed class Sample : Base
    {
        public static int shared = 3;

        public string Name { get; set; } = "n";

        public int Broken => throw new InvalidOperationException("no");

        public int WriteOnly
        {
            set { }
        }

        public static bool Compare(int a, int b) => a < b;

        public static void Touch(string s)
        {
        }

        public static int Answer() => 42;
    }

    [Fact]
    public void FieldValuesAreReadByNameIncludingInheritedPrivateOnes()
    {
        var sample = new Sample();

        // The last argument asks for an exact-case match: "NAME" finds Name when it is false and
        // gives null when it is true. The same call reads fields and properties.
        Assert.Equal(7, ReflectionHelper.GetObjectFieldValue(sample, "secret", true));
        Assert.Equal("n", ReflectionHelper.GetObjectFieldValue(sample, "NAME", false));
        Assert.Null(ReflectionHelper.GetObjectFieldValue(sample, "NAME", true));
    }

    [Fact]
    public void ReadingFailuresGiveTheTextNull()
    {
        var broken = typeof(Sample).GetProperty("Broken")!;
        var shared = typeof(Sample).GetField("shared")!;

        // A getter that throws and a missing getter both give the four-letter text "null", while a
        // null target for an instance property gives a real null. Callers can tell the two apart.
        Assert.Equal("null", ReflectionHelper.GetFieldOrPropertyValue(broken, new Sample()));
        Assert.Equal("null", ReflectionHelper.GetFieldOrPropertyValue(typeof(Sample).GetProperty("WriteOnly")!, new Sample()));
        Assert.Null(ReflectionHelper.GetFieldOrPropertyValue(typeof(Sample).GetProperty("Name")!, null));
        // A static field ignores the instance passed with it.
        Assert.Equal(3, ReflectionHelper.GetFieldOrPropertyValue(shared, new Sample()));
    }

    [Fact]
    public void MembersWithoutPublicGetterAreLeftOut()
    {
        var members = ReflectionHelper.GetMembers(typeof(Sample), BindingFlags.Instance | BindingFlags.Public, MemberTypes.Property);

        Assert.DoesNotContain(members, m => m.Name == "WriteOnly");
        Assert.Contains(members, m => m.Name == "Name");
    }

    [Fact]
    public void StaticTestsAndTypesFollowTheMemberKind()
    {
        Assert.True(ReflectionHelper.IsStatic(typeof(Sample).GetField("shared")!));
        // WriteOnly has no getter to inspect, so the answer cannot depend on one being there.
        Assert.False(ReflectionHelper.IsStatic(typeof(Sample).GetProperty("WriteOnly")!));
        Assert.Equal("Constructor is not handled by this function",
            Assert.Throws<NotImplementedException>(() => ReflectionHelper.IsStatic(typeof(Sample).GetConstructors()[0])).Message);
        Assert.Equal("Member type 'Method' is not valid.",
            Assert.Throws<ArgumentException>(() => ReflectionHelper.GetFieldOrPropertyType(typeof(Sample).GetMethod("Answer")!)).Message);
    }

    [Fact]
    public void TypedArraysKeepTheElements()
    {
        var typed = ReflectionHelper.ConvertToTypedArray(new object[] { "a", "b" }, typeof(string));

        Assert.Equal(new[] { "a", "b" }, Assert.IsType<string[]>(typed));
        // Elements are cast, not converted: the number 1 does not become "1".
        Assert.Throws<InvalidCastException>(() => ReflectionHelper.ConvertToTypedArray(new object[] { 1 }, typeof(string)));
    }

    [Fact]
    public void DelegatesOverStaticMethodsHaveTheMatchingGenericType()
    {
        // CreateDelegate takes no delegate type and derives it from the signature: (int, int)
        // returning bool gives funcArg2<int, int, bool>, and a void method with one string gives
        // actionArg1<string>.
        var compare = typeof(Sample).GetMethod("Compare")!.CreateDelegate();
        var touch = typeof(Sample).GetMethod("Touch")!.CreateDelegate();
        var answer = typeof(Sample).GetMethod("Answer")!.CreateDelegate();

        Assert.True(Assert.IsType<funcArg2<int, int, bool>>(compare)(1, 2));
        Assert.IsType<actionArg1<string>>(touch);
        Assert.Equal(42, Assert.IsType<funcNoArg<int>>(answer)());
    }
}
