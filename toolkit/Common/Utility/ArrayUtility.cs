/*
 * Tests an index against a collection's bounds, treating a null collection as empty, so true means
 * the index is unusable.
 */
namespace DQ_Tool.Common.Utility;

/// <summary>Index range checks used wherever an index comes from data.</summary>
public static class ArrayUtility
{
    public static bool IsOutOfArray<T>(T[]? array, int idx) => array == null || idx < 0 || idx >= array.Length;

    /// <summary>
    /// For a 2 by 3 array Length is 6, so 0 to 5 give false.
    /// </summary>
    public static bool IsOutOfArray(Array? array, int idx) => array == null || idx < 0 || idx >= array.Length;

    public static bool IsOutOfList<T>(IReadOnlyList<T>? list, int idx) => list == null || idx < 0 || idx >= list.Count;

    public static bool IsOutOfList<T>(List<T>? list, int idx) => list == null || idx < 0 || idx >= list.Count;
}
