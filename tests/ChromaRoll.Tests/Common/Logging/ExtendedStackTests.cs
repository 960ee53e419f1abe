/*
 * Tests ExtendedStack, a stack with an optional capacity that can also take items at the bottom.
 * Push adds at the top and drops from the bottom when full, while Add does the reverse. Contents
 * are compared from top to bottom, the order in which the stack enumerates.
 */
using ChromaRoll.Common.Logging;

namespace ChromaRoll.Tests.Common.Logging;

public class ExtendedStackTests
{
    /// <summary>
    /// The last argument ends up on top, so expected arrays read in reverse of the call.
    /// </summary>
    private static ExtendedStack<string> StackOf(params string[] bottomToTop)
    {
        var stack = new ExtendedStack<string>();
        foreach (var item in bottomToTop)
            stack.Push(item);
        return stack;
    }

    [Fact]
    public void ZeroCapacity_PushAndAddLeaveItEmpty()
    {
        // Zero is a real limit here and does not mean unlimited.
        var stack = new ExtendedStack<string>(0);

        stack.Push("a");
        stack.Add("b");

        Assert.Equal(0, stack.Count);
        Assert.Null(stack.Peek());
    }

    [Fact]
    public void Push_PastCapacity_DropsBottom()
    {
        var stack = new ExtendedStack<int>(3);

        for (var i = 1; i <= 5; i++)
            stack.Push(i);

        Assert.Equal([5, 4, 3], stack.ToArray());
    }

    [Fact]
    public void Add_PastCapacity_DropsTop()
    {
        var stack = new ExtendedStack<int>(3);

        // The first three leave 1, 2, 3 from top to bottom; adding 4 drops 1 and adding 5 drops 2.
        for (var i = 1; i <= 5; i++)
            stack.Add(i);

        Assert.Equal([3, 4, 5], stack.ToArray());
    }

    [Fact]
    public void DefaultCapacity_KeepsEverything()
    {
        var stack = new ExtendedStack<int>();

        for (var i = 0; i < 1000; i++)
            stack.Push(i);

        Assert.Equal(1000, stack.Count);
        Assert.Equal(999, stack.Peek());
    }

    [Fact]
    public void Enumeration_AndToArray_RunTopToBottom()
    {
        var stack = StackOf("bottom", "middle", "top");
        stack.Add("under");

        Assert.Equal(["top", "middle", "bottom", "under"], stack.ToArray());
        Assert.Equal(["top", "middle", "bottom", "under"], stack.AsEnumerable());

        var viaStruct = new List<string>();
        // A foreach on the concrete type binds to its own public GetEnumerator if it has one,
        // whereas AsEnumerable above goes through the interface, so both paths are checked.
        foreach (var item in stack)
            viaStruct.Add(item);
        Assert.Equal(stack.ToArray(), viaStruct);
    }

    [Fact]
    public void RemoweAll_MatchingTwoEqualItems_RemovesBoth()
    {
        var stack = StackOf("x", "keep", "x", "other");

        stack.RemoweAll(item => item == "x");

        Assert.Equal(["other", "keep"], stack.ToArray());
    }

    [Fact]
    public void RemoweAll_NullPredicate_Clears()
    {
        var stack = StackOf("a", "b");

        stack.RemoweAll(null);

        Assert.Equal(0, stack.Count);
    }

    [Fact]
    public void Remove_TakesFirstOccurrenceFromTop()
    {
        var stack = new ExtendedStack<(string Key, int Id)>();
        stack.Push(("a", 1));
        stack.Push(("b", 2));
        stack.Push(("a", 1));

        // From the top the stack holds a, b, a; the upper a goes and the lower one stays, so
        // Contains still finds it.
        Assert.True(stack.Remove(("a", 1)));
        Assert.False(stack.Remove(("z", 9)));

        Assert.Equal([("b", 2), ("a", 1)], stack.ToArray());
        Assert.True(stack.Contains(("a", 1)));
        Assert.False(stack.Contains(("z", 9)));
    }

    [Fact]
    public void PopAndPeek_ReturnTop()
    {
        var stack = StackOf("a", "b");

        Assert.Equal("b", stack.Peek());
        Assert.Equal("b", stack.Pop());
        Assert.Equal("a", stack.Pop());
        // Peek on an empty stack gives the default value, null or 0, unlike Pop, which throws.
        Assert.Null(stack.Peek());
        Assert.Equal(0, new ExtendedStack<int>().Peek());
    }

    [Fact]
    public void PushOverride_ReplacesTopOnly()
    {
        var stack = StackOf("a", "b");

        stack.PushOverride("c");

        Assert.Equal(["c", "a"], stack.ToArray());
    }

    [Fact]
    public void PopAndPushOverride_OnEmpty_ThrowAndLeaveItEmpty()
    {
        var stack = new ExtendedStack<string>();

        Assert.Throws<InvalidOperationException>(() => stack.Pop());
        Assert.Throws<InvalidOperationException>(() => stack.PushOverride("a"));
        Assert.Equal(0, stack.Count);
    }

    [Fact]
    public void Clear_EmptiesAndStackStaysUsable()
    {
        var stack = new ExtendedStack<string>(2);
        stack.Push("a");
        stack.Push("b");

        // The stack is at its capacity of 2 here, so a lone c afterwards shows that nothing old
        // was left.
        stack.Clear();
        stack.Push("c");

        Assert.Equal(["c"], stack.ToArray());
    }
}
