/*
 * Gives scripts C# methods whose effects a test can check afterwards. Results show which overload
 * ran or what was computed, while the static list and counter record calls and their order. Both
 * outlive a single test, so whoever reads them has to reset them first.
 */
namespace Kestrin.Core.Tests.script;

/// <summary>Native code that hand-built script trees call: overloads, variable-length tails, optional and generic parameters.</summary>
public sealed class Native
{
    public static readonly List<string> calls = [];

    public static int counter;

    public int value { get; set; }

    public string label = "n";

    public static int Twice(int x) => x * 2;

    /// <summary>
    /// The overloads return the name of their parameter type, so the result tells which one was
    /// picked.
    /// </summary>
    public static string Set(int x) => "int";

    public static string Set(long x) => "long";

    public static string Put(string? x) => "string";

    public static string Put(int x) => "int";

    public static string Join(string separator, params object?[] parts) => string.Join(separator, parts);

    public static int Sum(params int[] values) => values.Sum();

    public static int Optional(int a, int b = 7) => a + b;

    public static T First<T>(List<T> items) => items[0];

    /// <summary>
    /// Returns the name of the type bound to T, for example Int32 for an int.
    /// </summary>
    public static string Echo<T>(T item) => typeof(T).Name;

    public static void Record(string what) => calls.Add(what);

    public static void Fail() => throw new InvalidOperationException("native failure");

    /// <summary>
    /// Returns the new total, so calls on one instance build on each other.
    /// </summary>
    public int Add(int x) => value += x;

    public int AddBoth(int x, int y) => value += x + y;

    /// <summary>
    /// Dividing by 2f keeps the fraction: 5 gives 2.5.
    /// </summary>
    public static float Half(int x) => x / 2f;

    public static double Mix(double a, float b, long c) => a + b + c;

    public static bool IsEven(long x) => x % 2 == 0;

    public static void Count(string what) => counter += what.Length;

    /// <summary>Records <paramref name="what"/> and gives a new object: shows when a call's target is evaluated.</summary>
    public static Native Tagged(string what)
    {
        calls.Add(what);
        return new Native();
    }

    public static int Noted(string what)
    {
        calls.Add(what);
        return 1;
    }
}
