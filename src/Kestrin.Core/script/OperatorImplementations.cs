/*
 * Holds one overload for each operand type an operator supports, each applying the matching C#
 * operator, so the overload chosen fixes both the arithmetic and the result type. Two ints divide
 * as integers, for example, while two doubles keep the fraction. Equality is the exception: it
 * takes objects and compares numbers across kinds.
 */
namespace VelmScript;

/// <summary>
/// The operators on primitive operands, found by name and argument types. A pair of an int and a float is searched
/// as two floats; other mixed pairs widen to the overload that takes both without narrowing.
/// </summary>
public static class OperatorImplementations
{
    public static int operator_plus(int a, int b) => a + b;

    public static long operator_plus(long a, long b) => a + b;

    /// <summary>
    /// An int paired with a float loses precision beyond 24 bits: 16777217 becomes 16777216 before
    /// the addition.
    /// </summary>
    public static float operator_plus(float a, float b) => a + b;

    public static double operator_plus(double a, double b) => a + b;

    /// <summary>
    /// Null joins as empty text, so null and "a" give "a", and two nulls give an empty string
    /// rather than null.
    /// </summary>
    public static string operator_plus(string? a, string? b) => a + b;

    /// <summary>
    /// The other operand is turned into text by its ToString, so a fractional number follows the
    /// current culture.
    /// </summary>
    public static string operator_plus(string? a, object? b) => a + b;

    public static string operator_plus(object? a, string? b) => a + b;

    public static int operator_minus(int a, int b) => a - b;

    public static long operator_minus(long a, long b) => a - b;

    public static float operator_minus(float a, float b) => a - b;

    public static double operator_minus(double a, double b) => a - b;

    public static int operator_mul(int a, int b) => a * b;

    public static long operator_mul(long a, long b) => a * b;

    public static float operator_mul(float a, float b) => a * b;

    public static double operator_mul(double a, double b) => a * b;

    /// <summary>
    /// Truncates toward zero, so -7 / 2 gives -3. A zero divisor throws DivideByZeroException.
    /// </summary>
    public static int operator_div(int a, int b) => a / b;

    public static long operator_div(long a, long b) => a / b;

    /// <summary>
    /// A zero divisor does not throw here: it gives an infinity, or NaN for 0 / 0.
    /// </summary>
    public static float operator_div(float a, float b) => a / b;

    public static double operator_div(double a, double b) => a / b;

    /// <summary>
    /// The result takes the sign of the dividend: -7 % 3 gives -1. Zero on the right throws.
    /// </summary>
    public static int operator_mod(int a, int b) => a % b;

    public static long operator_mod(long a, long b) => a % b;

    public static float operator_mod(float a, float b) => a % b;

    public static double operator_mod(double a, double b) => a % b;

    /// <summary>
    /// Only the low five bits of the count are used, so 1 &lt;&lt; 33 gives 2.
    /// </summary>
    public static int operator_shiftleft(int a, int b) => a << b;

    /// <summary>
    /// The count stays an int, and its low six bits are used, so 1L &lt;&lt; 33 gives 8589934592.
    /// </summary>
    public static long operator_shiftleft(long a, int b) => a << b;

    /// <summary>
    /// The sign is kept: -8 &gt;&gt; 1 gives -4.
    /// </summary>
    public static int operator_shiftright(int a, int b) => a >> b;

    public static long operator_shiftright(long a, int b) => a >> b;

    public static int operator_and(int a, int b) => a & b;

    public static long operator_and(long a, long b) => a & b;

    /// <summary>
    /// Both operands are already evaluated when this runs, so it cannot short-circuit.
    /// </summary>
    public static bool operator_and(bool a, bool b) => a & b;

    public static int operator_or(int a, int b) => a | b;

    public static long operator_or(long a, long b) => a | b;

    public static bool operator_or(bool a, bool b) => a | b;

    public static int operator_xor(int a, int b) => a ^ b;

    public static long operator_xor(long a, long b) => a ^ b;

    public static bool operator_xor(bool a, bool b) => a ^ b;

    public static int operator_negate(int a) => -a;

    public static long operator_negate(long a) => -a;

    public static float operator_negate(float a) => -a;

    public static double operator_negate(double a) => -a;

    public static bool operator_not(bool a) => !a;

    /// <summary>Whether the value is an instance of the type; no value never is.</summary>
    public static bool operator_is(object? a, Type b) => b.IsInstanceOfType(a);

    public static bool operator_inf(int a, int b) => a < b;

    public static bool operator_inf(long a, long b) => a < b;

    /// <summary>
    /// Floats have no overload of their own and widen to double without loss. A comparison with NaN
    /// is false.
    /// </summary>
    public static bool operator_inf(double a, double b) => a < b;

    public static bool operator_infequal(int a, int b) => a <= b;

    public static bool operator_infequal(long a, long b) => a <= b;

    public static bool operator_infequal(double a, double b) => a <= b;

    public static bool operator_sup(int a, int b) => a > b;

    public static bool operator_sup(long a, long b) => a > b;

    public static bool operator_sup(double a, double b) => a > b;

    public static bool operator_supequal(int a, int b) => a >= b;

    public static bool operator_supequal(long a, long b) => a >= b;

    public static bool operator_supequal(double a, double b) => a >= b;

    /// <summary>Equality of values; two numbers of different kinds compare by value (1 == 1L).</summary>
    public static bool operator_equal(object? a, object? b) =>
        Equals(a, b) || (a is not null && b is not null && IsNumber(a) && IsNumber(b) && Convert.ToDouble(a) == Convert.ToDouble(b));

    public static bool operator_diff(object? a, object? b) => !operator_equal(a, b);

    /// <summary>
    /// Decimal, char and bool are left out, so they are equal only to a value of their own type.
    /// </summary>
    private static bool IsNumber(object value) => value is int or long or float or double or short or byte or sbyte or ushort or uint or ulong;
}
