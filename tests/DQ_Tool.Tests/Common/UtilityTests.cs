/*
 * Checks two static helpers: callback invocation that tolerates null for zero to four parameters,
 * and index range tests for arrays and lists. Both are called directly with no set-up, and each
 * case covers every overload it concerns with the same expectation.
 */
using DQ_Tool.Common.Utility;

namespace DQ_Tool.Tests.Common;

public sealed class UtilityTests
{
    [Fact]
    public void SafeInvokeActionWithAbsentCallbacksDoesNothing()
    {
        EventUtility.SafeInvokeAction(null);
        // The type arguments are written out because a null callback gives the compiler nothing to
        // infer them from.
        EventUtility.SafeInvokeAction<int>(null, 1);
        EventUtility.SafeInvokeAction<int, bool>(null, 1, true);
        EventUtility.SafeInvokeAction<int, bool, Vec2>(null, 1, true, Vec2.One);
        EventUtility.SafeInvokeAction<int, bool, Vec2, object?>(null, 1, true, Vec2.One, null);
    }

    [Fact]
    public void SafeInvokeActionPassesEveryParameterInOrder()
    {
        var calls = new List<string>();
        EventUtility.SafeInvokeAction(() => calls.Add("none"));
        EventUtility.SafeInvokeAction(a => calls.Add($"{a}"), 1);
        EventUtility.SafeInvokeAction((a, b) => calls.Add($"{a} {b}"), 1, true);
        EventUtility.SafeInvokeAction((a, b, c) => calls.Add($"{a} {b} {c.X},{c.Y}"), 1, true, new Vec2(2, 3));
        EventUtility.SafeInvokeAction((a, b, c, d) => calls.Add($"{a} {b} {c.X},{c.Y} {d}"), 1, true, new Vec2(2, 3), "x");

        Assert.Equal(["none", "1", "1 True", "1 True 2,3", "1 True 2,3 x"], calls);
    }

    /// <summary>
    /// Valid indices run from 0 to length - 1: with length 3, index 2 is inside while 3 and -1 are
    /// outside. An empty array has no valid index, so even 0 is out of range.
    /// </summary>
    [Theory]
    [InlineData(3, 3, true)]
    [InlineData(3, 2, false)]
    [InlineData(3, 0, false)]
    [InlineData(3, -1, true)]
    [InlineData(0, 0, true)]
    [InlineData(1, int.MaxValue, true)]
    [InlineData(1, int.MinValue, true)]
    public void IndexRangeChecksAgreeForArraysAndLists(int length, int idx, bool expected)
    {
        int[] array = new int[length];
        Assert.Equal(expected, ArrayUtility.IsOutOfArray(array, idx));
        // The casts here and below pick the overloads for the untyped Array and the read-only
        // list, which would otherwise go untested.
        Assert.Equal(expected, ArrayUtility.IsOutOfArray((Array)array, idx));
        Assert.Equal(expected, ArrayUtility.IsOutOfList(array.ToList(), idx));
        Assert.Equal(expected, ArrayUtility.IsOutOfList<int>((IReadOnlyList<int>)array, idx));
    }

    [Fact]
    public void AnAbsentArrayOrListIsOutOfRangeForEveryIndex()
    {
        Assert.True(ArrayUtility.IsOutOfArray<int>(null, 0));
        Assert.True(ArrayUtility.IsOutOfArray((Array?)null, 0));
        Assert.True(ArrayUtility.IsOutOfList<int>((List<int>?)null, 0));
        Assert.True(ArrayUtility.IsOutOfList<int>((IReadOnlyList<int>?)null, 0));
    }
}
