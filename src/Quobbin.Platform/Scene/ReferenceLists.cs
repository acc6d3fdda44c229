using System.Runtime.InteropServices;

namespace Quobbin.Platform;

/// <summary>List removal by reference, for the engine's own lists of objects and behaviours.</summary>
internal static class ReferenceLists
{
    /// <summary>
    /// Removes the first occurrence of <paramref name="item"/>, as <see cref="List{T}.Remove"/> does
    /// for these types (none of which overrides equality), comparing references instead of calling
    /// Equals on every element: the lists of drawn sprites and updated behaviours are long, and
    /// every piece that leaves the board goes through them.
    /// </summary>
    public static bool RemoveReference<T>(this List<T> list, T item) where T : class
    {
        var items = CollectionsMarshal.AsSpan(list);
        for (var i = 0; i < items.Length; i++)
        {
            if (ReferenceEquals(items[i], item))
            {
                list.RemoveAt(i);
                return true;
            }
        }

        return false;
    }
}
