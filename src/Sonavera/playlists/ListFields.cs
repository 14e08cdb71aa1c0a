using System.Runtime.CompilerServices;

namespace Sonavera;

/// <summary>
/// The private fields of <see cref="List{T}"/> that the playlist file records as the list's
/// members: the item array (its length is the capacity) and the modification counter.
/// </summary>
internal static class ListFields<T>
{
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_items")]
    public static extern ref T[] Items(List<T> list);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_version")]
    public static extern ref int Version(List<T> list);
}
