/*
 * Exercises the helpers for sequences, lists, linked lists, queues, reactive collections and
 * numbers. Where chance is involved, a scripted random supplies the drawn values, so the element
 * picked or the order after a shuffle can be worked out by hand; seeded randoms serve where the
 * draw doesn't matter or many are needed. A headless host provides the runtime whose log is
 * captured, because some helpers answer an empty collection with a log entry, and the tests check
 * that text and its severity.
 */
using ChromaRoll.Common.Collections;
using ChromaRoll.Engine.Hosting;
using ChromaRoll.Engine.Logging;
using ChromaRoll.Engine.Reactive;
using ChromaRoll.Tests.Common.Support;

namespace ChromaRoll.Tests.Common.Collections;

public sealed class CollectionHelperTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly LogCapture _log;

    public CollectionHelperTests() => _log = new LogCapture(_host.Runtime);

    /// <summary>
    /// The capture was built on the host's runtime, so it is released before the host goes.
    /// </summary>
    public void Dispose()
    {
        _log.Dispose();
        _host.Dispose();
    }

    [Fact]
    public void GetRandomElement_WalksToTheDrawnIndex_AndAnEmptySourceIsLoggedAndRaises()
    {
        // The source is an iterator with no index or count, so the helper has to step through it;
        // a draw of 2 lands on the third item.
        Assert.Equal("c", Letters().GetRandomElement(new ScriptedRandom(2)));

        Assert.Throws<IndexOutOfRangeException>(() => Enumerable.Empty<int>().GetRandomElement(new Random(1)));
        Assert.Equal([(LogType.Error, "Couldn't get random element. Source IEnumerable is empty.")], _log.Entries);

        static IEnumerable<string> Letters()
        {
            yield return "a";
            yield return "b";
            yield return "c";
        }
    }

    /// <summary>
    /// An empty target contains nothing that could be missing, so "all" is true, while "any" is
    /// false because nothing can match. The second row separates the two: 3 is present and 4 is
    /// not.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1, 2, 3 }, new[] { 3, 1 }, true, true)]
    [InlineData(new[] { 1, 2, 3 }, new[] { 3, 4 }, false, true)]
    [InlineData(new[] { 1, 2, 3 }, new[] { 4, 5 }, false, false)]
    [InlineData(new[] { 1, 2, 3 }, new int[0], true, false)]
    public void ContainsAllAndAnyItems(int[] source, int[] target, bool all, bool any)
    {
        Assert.Equal(all, source.ContainsAllItems(target));
        Assert.Equal(any, source.ContainsAnyItems(target));
    }

    [Fact]
    public void ListForAndForEach_VisitByIndex_RereadingTheCount()
    {
        var seen = new List<string>();
        IList<string> list = new List<string> { "a", "b", "c" };
        list.For((item, i) => seen.Add($"{i}{item}"));
        Assert.Equal(["0a", "1b", "2c"], seen);

        seen.Clear();
        // Visiting "a" removes "c", and since the count is read again before each step, the walk
        // ends after "b". A foreach over the same list would throw once it had been changed.
        list.ForEach(item =>
        {
            seen.Add(item);
            if (item == "a")
            {
                list.RemoveAt(list.Count - 1);
            }
        });
        Assert.Equal(["a", "b"], seen);
    }

    [Fact]
    public void ListRandomHelpers_UseTheDrawnIndex()
    {
        IList<string> list = new List<string> { "a", "b", "c" };

        Assert.Equal("b", list.RandomElement(new ScriptedRandom(1)));
        // Returns the element and shortens the list, so GetLast below gives "b".
        Assert.Equal("c", list.GetRandomAndRemove(new ScriptedRandom(2)));
        Assert.Equal(["a", "b"], list);
        Assert.Equal("a", list.GetFirst());
        Assert.Equal("b", list.GetLast());
    }

    [Fact]
    public void EmptyListAndLinkedList_WarnAndGiveNothing_WhileIndexedAccessIsTheCallersError()
    {
        IList<string> list = new List<string>();
        Assert.Null(list.GetRandomAndRemove(new Random(1)));
        Assert.Null(new LinkedList<string>().RandomElement(new Random(1)));
        Assert.Null(new LinkedList<string>().GetRandomAndRemove(new Random(1)));

        // One warning for each of the three calls above. The two calls below throw instead, so an
        // empty list is handled differently by RandomElement and GetRandomAndRemove.
        Assert.Equal(3, _log.Entries.Count);
        Assert.All(_log.Entries, e => Assert.Equal((LogType.Warning, "Trying to get random from empty collection!"), e));
        Assert.ThrowsAny<ArgumentOutOfRangeException>(() => list.GetFirst());
        Assert.ThrowsAny<ArgumentOutOfRangeException>(() => list.RandomElement(new Random(1)));
    }

    [Fact]
    public void Shuffle_IsFisherYatesOverTheDrawnIndices_AndAOneElementListDrawsNothing()
    {
        // i = 0 swaps with 0 + 2, i = 1 swaps with 1 + 0 (itself), i = 2 swaps with 2 + 1.
        IList<string> list = new List<string> { "a", "b", "c", "d" };
        // Each draw is an offset from the current position. Starting from a b c d, the first swap
        // gives c b a d, the second changes nothing and the third gives c b d a. The last element
        // has no partner left, so four items take three draws.
        var random = new ScriptedRandom(2, 0, 1);
        list.Shuffle(random);
        Assert.Equal(["c", "b", "d", "a"], list);
        Assert.Equal(3, random.DrawCount);

        IList<string> single = new List<string> { "only" };
        var none = new ScriptedRandom();
        single.Shuffle(none);
        Assert.Equal(["only"], single);
        Assert.Equal(0, none.DrawCount);
    }

    [Fact]
    public void LinkedListHelpers_ForEachInOrder_AndRemoveTheDrawnNode()
    {
        var list = new LinkedList<int>([10, 20, 30]);
        var seen = new List<int>();
        list.ForEach(seen.Add);
        Assert.Equal([10, 20, 30], seen);

        Assert.Equal(30, list.RandomElement(new ScriptedRandom(2)));
        // The draw counts nodes from the head, so 1 removes the middle node and its neighbours
        // keep their order.
        Assert.Equal(20, list.GetRandomAndRemove(new ScriptedRandom(1)));
        Assert.Equal([10, 30], list);
    }

    [Fact]
    public void QueueAndReactiveCollectionHelpers()
    {
        var queue = new Queue<string>(["front", "back"]);
        var seen = new List<string>();
        queue.ForEach(seen.Add);
        Assert.Equal(["front", "back"], seen);
        // Walking the queue must not dequeue anything.
        Assert.Equal(2, queue.Count);

        using var collection = new ReactiveCollection<string>(["a", "b", "c"]);
        seen.Clear();
        collection.ForEach(seen.Add);
        Assert.Equal(["a", "b", "c"], seen);

        seen.Clear();
        // Each unordered pair is visited once, earlier item first and never with itself: three
        // items give three pairs.
        collection.ForEachPair((x, y) => seen.Add(x + y));
        Assert.Equal(["ab", "ac", "bc"], seen);
    }

    [Fact]
    public void IntAndBoolHelpers()
    {
        var seen = new List<int>();
        3.Every(seen.Add);
        Assert.Equal([0, 1, 2], seen);

        // The upper bound is included, since a draw of 4 is a valid result for 4; with 0 the only
        // possible result is 0.
        Assert.Equal(4, 4.RandomInRange(new ScriptedRandom(4)));
        Assert.Equal(0, 0.RandomInRange(new Random(1)));
        Assert.Throws<ArgumentOutOfRangeException>(() => (-1).RandomInRange(new Random(1)));

        var random = new Random(3);
        Assert.All(Enumerable.Range(0, 1000), _ => Assert.False(0f.RandomBool(random)));
        Assert.All(Enumerable.Range(0, 1000), _ => Assert.True(1f.RandomBool(random)));
        // Chances outside 0 to 1 act like the nearest bound: 5 always hits and -2 never does.
        Assert.All(Enumerable.Range(0, 100), _ => Assert.True(5f.RandomBool(random)));
        Assert.All(Enumerable.Range(0, 100), _ => Assert.False((-2f).RandomBool(random)));
        // A chance of 0.25 over 10,000 draws should give about 2,500 hits with a standard
        // deviation near 43, so the 200 allowed either way is generous. The fixed seed keeps the
        // count repeatable.
        int hits = Enumerable.Range(0, 10_000).Count(_ => 0.25f.RandomBool(random));
        Assert.InRange(hits, 2_300, 2_700);
    }
}
