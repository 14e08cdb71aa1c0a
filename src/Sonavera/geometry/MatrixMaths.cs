using System.Numerics;
using Sonavera.Engine;

namespace Sonavera;

/// <summary>
/// A small matrix toolkit for the four-dimensional figures. Matrices are [row, column] float
/// arrays; a vector is a one-column matrix of x, y, z, w in rows 0 to 3.
/// </summary>
public static class MatrixMaths
{
    public const string SizeMismatch = "colums of a must meet rows of b";

    /// <summary>The product a·b, summed in single precision in index order; null (with a log line) when a's columns differ from b's rows.</summary>
    public static float[,]? MatMul(float[,] a, float[,] b)
    {
        int rows = a.GetLength(0), inner = a.GetLength(1), cols = b.GetLength(1);
        if (inner != b.GetLength(0))
        {
            Log.Error(SizeMismatch);
            return null;
        }
        var r = new float[rows, cols];
        for (int i = 0; i < rows; i++)
            for (int j = 0; j < cols; j++)
            {
                float sum = 0f;
                for (int k = 0; k < inner; k++) sum += a[i, k] * b[k, j];
                r[i, j] = sum;
            }
        return r;
    }

    /// <summary>
    /// The product a·b written into <paramref name="into"/> (rows of a × columns of b, not a or b
    /// itself), summed as <see cref="MatMul(float[,], float[,])"/> sums, so the figures are the same.
    /// </summary>
    public static void MatMulInto(float[,] a, float[,] b, float[,] into)
    {
        int rows = a.GetLength(0), inner = a.GetLength(1), cols = b.GetLength(1);
        for (int i = 0; i < rows; i++)
            for (int j = 0; j < cols; j++)
            {
                float sum = 0f;
                for (int k = 0; k < inner; k++) sum += a[i, k] * b[k, j];
                into[i, j] = sum;
            }
    }

    /// <summary>a (4 × 4) times the 4-D vector n, summed as the matrix product sums, without making matrices.</summary>
    public static Vector4 Transform(float[,] a, Vector4 n)
    {
        Span<float> r = stackalloc float[4];
        for (int i = 0; i < 4; i++)
        {
            float sum = 0f;
            sum += a[i, 0] * n.X;
            sum += a[i, 1] * n.Y;
            sum += a[i, 2] * n.Z;
            sum += a[i, 3] * n.W;
            r[i] = sum;
        }
        return new Vector4(r[0], r[1], r[2], r[3]);
    }

    /// <summary>a (four columns) times the 4-D vector n.</summary>
    public static Vector4 MatMul(float[,] a, Vector4 n) => MatrixToVec4(MatMul(a, VecToMatrix(n)));

    /// <summary>a times n widened with w = 0; the first three rows of the result.</summary>
    public static Vector3 MatMul(float[,] a, Vector3 n) => MatrixToVec3(MatMul(a, VecToMatrix(new Vector4(n, 0f))));

    public static float[,] VecToMatrix(Vector4 v) => new float[,] { { v.X }, { v.Y }, { v.Z }, { v.W } };

    public static Vector4 MatrixToVec4(float[,]? m) => m is null ? Vector4.Zero : new Vector4(m[0, 0], m[1, 0], m[2, 0], m[3, 0]);

    public static Vector3 MatrixToVec3(float[,]? m) => m is null ? Vector3.Zero : new Vector3(m[0, 0], m[1, 0], m[2, 0]);

    /// <summary>The 4 × 4 identity.</summary>
    public static float[,] Identity()
    {
        var m = new float[4, 4];
        for (int i = 0; i < 4; i++) m[i, i] = 1f;
        return m;
    }

    /// <summary>
    /// A turn of <paramref name="radians"/> in the plane of axes <paramref name="a"/> and
    /// <paramref name="b"/> (0 = x … 3 = w): a goes towards b.
    /// </summary>
    public static float[,] PlaneRotation(int a, int b, float radians)
    {
        var m = new float[4, 4];
        PlaneRotationInto(a, b, radians, m);
        return m;
    }

    /// <summary>The turn of <see cref="PlaneRotation"/> written into the 4 × 4 <paramref name="into"/>.</summary>
    public static void PlaneRotationInto(int a, int b, float radians, float[,] into)
    {
        Array.Clear(into);
        for (int i = 0; i < 4; i++) into[i, i] = 1f;
        float c = MathF.Cos(radians), s = MathF.Sin(radians);
        into[a, a] = c; into[a, b] = -s;
        into[b, a] = s; into[b, b] = c;
    }
}
