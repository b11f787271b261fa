using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.Arm;
using System.Runtime.Intrinsics.X86;

namespace Helm;

/// <summary>
/// The matrix and rotation products of <see cref="Matrix4x4"/>, <see cref="Quaternion"/> and <see cref="Vector3"/>,
/// giving the same bits, in a form the ahead-of-time compiler compiles. The runtime builds them on its estimated
/// multiply-add, whose result may differ from one processor to the next; the ahead-of-time compiler therefore leaves
/// it out, and the shipped precompiled code does each such product one float at a time, through calls to code
/// compiled at run time, until the runtime compiles the caller again. Here each multiply-add is fused exactly where
/// the runtime fuses it (wherever the processor has fused multiply-add), in the same order; the rotation products
/// only ever add a term times plus or minus one, which is exact either way.
/// </summary>
public static class MatrixMath
{
    /// <summary><paramref name="left"/> then <paramref name="right"/>, for row vectors: what <c>left * right</c> gives.</summary>
    public static Matrix4x4 Multiply(in Matrix4x4 left, in Matrix4x4 right)
    {
        var x = Row(in right.M11);
        var y = Row(in right.M21);
        var z = Row(in right.M31);
        var w = Row(in right.M41);
        var result = default(Matrix4x4);
        Combine(in left.M11, x, y, z, w).StoreUnsafe(ref result.M11);
        Combine(in left.M21, x, y, z, w).StoreUnsafe(ref result.M21);
        Combine(in left.M31, x, y, z, w).StoreUnsafe(ref result.M31);
        Combine(in left.M41, x, y, z, w).StoreUnsafe(ref result.M41);
        return result;
    }

    /// <summary>
    /// The local matrix of a pose, <paramref name="scale"/> then <paramref name="rotation"/> then
    /// <paramref name="translation"/>: what <c>Multiply(Multiply(CreateScale(scale), CreateFromQuaternion(rotation)),
    /// CreateTranslation(translation))</c> gives, bit for bit, without the two products. Of their terms only the
    /// rotation's numbers times the scale round; every other term multiplies by one or adds a zero, and the last of
    /// those adds a positive zero, which turns a negative zero positive and leaves any other number as it is. With a
    /// number that is not finite those terms give NaN instead, so the products run as they are.
    /// </summary>
    public static Matrix4x4 Pose(Vector3 scale, Quaternion rotation, Vector3 translation)
    {
        var turn = Matrix4x4.CreateFromQuaternion(rotation);
        float m11 = turn.M11 * scale.X, m12 = turn.M12 * scale.X, m13 = turn.M13 * scale.X;
        float m21 = turn.M21 * scale.Y, m22 = turn.M22 * scale.Y, m23 = turn.M23 * scale.Y;
        float m31 = turn.M31 * scale.Z, m32 = turn.M32 * scale.Z, m33 = turn.M33 * scale.Z;
        if (!float.IsFinite(m11 + m12 + m13 + m21 + m22 + m23 + m31 + m32 + m33 + translation.X + translation.Y + translation.Z))
        {
            return Multiply(Multiply(Matrix4x4.CreateScale(scale), turn), Matrix4x4.CreateTranslation(translation));
        }

        // Adding a positive zero turns a negative zero positive and leaves any other number as it is.
        return new Matrix4x4(
            m11 + 0f, m12 + 0f, m13 + 0f, 0f,
            m21 + 0f, m22 + 0f, m23 + 0f, 0f,
            m31 + 0f, m32 + 0f, m33 + 0f, 0f,
            translation.X + 0f, translation.Y + 0f, translation.Z + 0f, 1f);
    }

    /// <summary>A point through a matrix for row vectors, translation included: what <c>Vector3.Transform(point, matrix)</c> gives.</summary>
    public static Vector3 TransformPoint(Vector3 point, in Matrix4x4 matrix)
    {
        var sum = Row(in matrix.M11) * point.X;
        sum = MultiplyAdd(Row(in matrix.M21), Vector128.Create(point.Y), sum);
        sum = MultiplyAdd(Row(in matrix.M31), Vector128.Create(point.Z), sum);
        sum += Row(in matrix.M41);
        return sum.AsVector3();
    }

    /// <summary>What <c>left * right</c> gives.</summary>
    public static Quaternion Multiply(Quaternion left, Quaternion right)
    {
        var l = left.AsVector128();
        var r = right.AsVector128();
        var sum = r * l.GetElement(3);
        sum += Vector128.Shuffle(r, Vector128.Create(3, 2, 1, 0)) * l.GetElement(0) * Vector128.Create(1f, -1f, 1f, -1f);
        sum += Vector128.Shuffle(r, Vector128.Create(2, 3, 0, 1)) * l.GetElement(1) * Vector128.Create(1f, 1f, -1f, -1f);
        sum += Vector128.Shuffle(r, Vector128.Create(1, 0, 3, 2)) * l.GetElement(2) * Vector128.Create(-1f, 1f, 1f, -1f);
        return sum.AsQuaternion();
    }

    /// <summary>A vector turned by a rotation: what <c>Vector3.Transform(value, rotation)</c> gives.</summary>
    public static Vector3 Rotate(Vector3 value, Quaternion rotation)
    {
        var turned = Multiply(rotation, Multiply(new Quaternion(value, 1f), Quaternion.Conjugate(rotation)));
        return new Vector3(turned.X, turned.Y, turned.Z);
    }

    /// <summary>One row of the product: the left row's four numbers weighting the right matrix's rows, first to last.</summary>
    private static Vector128<float> Combine(in float leftRow, Vector128<float> x, Vector128<float> y, Vector128<float> z, Vector128<float> w)
    {
        var sum = x * leftRow;
        sum = MultiplyAdd(y, Vector128.Create(Unsafe.Add(ref Unsafe.AsRef(in leftRow), 1)), sum);
        sum = MultiplyAdd(z, Vector128.Create(Unsafe.Add(ref Unsafe.AsRef(in leftRow), 2)), sum);
        return MultiplyAdd(w, Vector128.Create(Unsafe.Add(ref Unsafe.AsRef(in leftRow), 3)), sum);
    }

    /// <summary>The four numbers of a matrix row, from its first.</summary>
    private static Vector128<float> Row(in float first) => Vector128.LoadUnsafe(ref Unsafe.AsRef(in first));

    /// <summary>a * b + c, rounded once where the processor fuses the two, as the runtime's estimate does there.</summary>
    private static Vector128<float> MultiplyAdd(Vector128<float> a, Vector128<float> b, Vector128<float> c) =>
        Fma.IsSupported || AdvSimd.IsSupported ? Vector128.FusedMultiplyAdd(a, b, c) : (a * b) + c;
}
