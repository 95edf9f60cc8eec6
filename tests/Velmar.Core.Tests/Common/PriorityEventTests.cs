/*
 * Checks in which order PriorityEvent runs its actions, how a removal finds its item, and when
 * CachedList hands out a new array. The actions append names to one list, and Raise clears it
 * before invoking, so an assertion sees one raise alone. xUnit builds the class anew for each
 * test.
 */
using Velmar.Collection;
using Velmar.Common;

namespace Velmar.Core.Tests.Common;

public sealed class PriorityEventTests
{
    private readonly PriorityEvent _event = new();
    private readonly List<string> _calls = [];

    [Fact]
    public void Higher_priorities_run_first_and_equal_ones_in_the_order_of_adding()
    {
        // More than sixteen, where the library's own sort stops being stable.
        string[] ties = [.. Enumerable.Range(0, 40).Select(i => $"tie{i}")];
        _event.Add(Note("last"), int.MinValue);
        Array.ForEach(ties, tie => _event.Add(Note(tie)));
        Raise();
        _event.Add(Note("first"), int.MaxValue);

        Assert.Equal(["first", .. ties, "last"], Raise());
    }

    [Fact]
    public void Changes_made_during_a_raise_take_effect_at_the_next()
    {
        // Added first at equal priority, Rearrange runs before A, yet A still runs in that raise
        // and B waits for the next.
        _event.Add(Rearrange);
        _event.Add(A);

        Assert.Equal(["a"], Raise());
        Assert.Equal(["b"], Raise());

        void Rearrange()
        {
            _event.Remove(Rearrange);
            _event.Remove(A);
            _event.Add(B);
        }
    }

    [Fact]
    public void A_fresh_equal_action_removes_one_item_whatever_its_priority()
    {
        _event.Remove(A);
        _event.Add(A, 3);
        _event.Add(A, 3);

        _event.Remove(A, 7);

        Assert.Equal(["a"], Raise());
    }

    [Fact]
    public void A_joined_action_is_removed_by_its_last_member_only_at_its_own_priority()
    {
        _event.Add((Action)A + B, 3);

        // Neither call matches: A is not the last member, and 7 is not the priority it was added
        // with.
        _event.Remove(A);
        _event.Remove(B, 7);
        Assert.Equal(["a", "b"], Raise());

        _event.Remove(B, 3);
        Assert.Empty(Raise());
    }

    [Fact]
    public void A_cached_list_keeps_its_snapshot_until_it_really_changes()
    {
        CachedList<int> list = [1, 2, 3];
        Action[] changes =
            [() => list[0] = 9, () => list.Sort((a, b) => a - b), () => list.Remove(2), () => list.RemoveAt(0), list.Clear];
        int[][] expected = [[9, 2, 3], [2, 3, 9], [3, 9], [9], []];

        // The changes build on each other: [1, 2, 3] becomes [9, 2, 3], then is sorted, then loses
        // the 2. The failed Remove(-1) must leave the same array in place.
        foreach (var (change, content) in changes.Zip(expected))
        {
            int[] snapshot = list.ToArray();
            Assert.False(list.Remove(-1));
            Assert.Same(snapshot, list.ToArray());
            change();
            Assert.Equal(content, list);
        }
    }

    private void A() => _calls.Add("a");

    private void B() => _calls.Add("b");

    private Action Note(string name) => () => _calls.Add(name);

    private string[] Raise()
    {
        _calls.Clear();
        _event.Invoke();
        return [.. _calls];
    }
}
