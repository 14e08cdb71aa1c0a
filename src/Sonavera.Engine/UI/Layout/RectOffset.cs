namespace Sonavera.Engine;

/// <summary>Space around the children of a layout group.</summary>
public readonly record struct RectOffset(int left, int right, int top, int bottom)
{
    public int horizontal => left + right;
    public int vertical => top + bottom;
    public static RectOffset All(int v) => new(v, v, v, v);
}
