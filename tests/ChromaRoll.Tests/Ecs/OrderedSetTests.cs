/*
 * Pins down the two promises of OrderedSet that systems lean on: items come out in the order they
 * were added, and the set may be changed while a foreach runs over it. The first test works on a
 * set at rest, the second changes it from inside the loop and compares the items visited.
 */
using ChromaRoll.Ecs;

namespace ChromaRoll.Tests.Ecs;

public sealed class OrderedSetTests
{
    private static OrderedSet<string> Of(params string[] items)
    {
        var set = new OrderedSet<string>();
        foreach (var item in items)
        {
            set.Add(item);
        }

        return set;
    }

    [Fact]
    public void Items_KeepInsertionOrder_AndAreHeldOnce()
    {
        var set = Of("a", "b", "c");

        Assert.False(set.Add("b"));
        Assert.True(set.Remove("a"));
        Assert.False(set.Remove("a"));
        // A removed item loses its place, so adding it again puts it last, whereas the refused
        // second "b" above left the order as it was.
        set.Add("a");

        Assert.Equal(["b", "c", "a"], set);
        Assert.Equal(3, set.Count);
        Assert.True(set.Contains("c"));
        // Asking for null answers false instead of throwing.
        Assert.False(set.Contains(null!));
    }

    // Removed items ahead are skipped; an item added behind a removed last item is not reached.
    [Theory]
    [InlineData("b", "remove b", "a,b,c,d")]
    [InlineData("b", "remove c", "a,b,d")]
    [InlineData("b", "remove b,c", "a,b,d")]
    [InlineData("a", "remove all", "a")]
    [InlineData("b", "clear", "a,b")]
    [InlineData("d", "add e", "a,b,c,d,e")]
    [InlineData("c", "add e", "a,b,c,d,e")]
    [InlineData("d", "remove d,add e", "a,b,c,d")]
    public void ChangesDuringALoop_NeverBreakIt(string at, string change, string visited)
    {
        var set = Of("a", "b", "c", "d");
        var seen = new List<string>();

        foreach (var item in set)
        {
            seen.Add(item);
            // The change is made once, while the loop stands on this item. With "remove c" at b,
            // the loop goes on to d and c is never seen.
            if (item != at)
            {
                continue;
            }

            switch (change)
            {
                case "remove all":
                    foreach (var each in new[] { "a", "b", "c", "d" })
                    {
                        set.Remove(each);
                    }

                    break;
                case "clear":
                    set.Clear();
                    break;
                case "add e":
                    set.Add("e");
                    break;
                default:
                    // The set compares references: look the literals up as the interned strings they were added as.
                    foreach (var each in change["remove ".Length..].Split(','))
                    {
                        // Only the leading "remove " has been cut off, so "remove d,add e" arrives
                        // here as "d" and then "add e", and the last item is gone before the new
                        // one comes.
                        if (each.StartsWith("add ", StringComparison.Ordinal))
                        {
                            set.Add(string.Intern(each["add ".Length..]));
                        }
                        else
                        {
                            set.Remove(string.Intern(each));
                        }
                    }

                    break;
            }
        }

        Assert.Equal(visited.Split(','), seen);
    }
}
