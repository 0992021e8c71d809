/*
 * Checks that a Listeners list raises its handlers the way a C# event delegate does. The first
 * test plays the same subscriptions on both and compares the two logs; the others pin down
 * removal, a throwing handler and a nested raise. Each test builds its own list and log, so the
 * expected arrays are complete call sequences.
 */
using Pitlane.Engine;

namespace Pitlane.Engine.Tests.Core;

public class ListenersTests
{
    [Fact]
    public void A_raise_calls_those_subscribed_when_it_began_in_order_like_an_event()
    {
        var log = new List<string>();
        var listeners = new Listeners<int>();
        Action<int> late = n => log.Add($"late{n}");
        // Declared ahead of first because that lambda captures the variable, not its value; it has
        // to be assigned before the first raise, or Remove would be handed null.
        Action<int>? second = null;
        Action<int> first = n =>
        {
            log.Add($"first{n}");
            listeners.Add(late);        // from the next raise on
            listeners.Remove(second);   // still called in this raise
        };
        second = n => log.Add($"second{n}");
        listeners.Add(first);
        listeners.Add(second);

        // The same handlers on a plain event delegate give the reference behaviour.
        var expected = new List<string>();
        Action<int>? reference = null;
        Action<int> refLate = n => expected.Add($"late{n}");
        Action<int>? refSecond = null;
        Action<int> refFirst = n => { expected.Add($"first{n}"); reference += refLate; reference -= refSecond; };
        refSecond = n => expected.Add($"second{n}");
        reference += refFirst;
        reference += refSecond;

        listeners.Invoke(1);
        listeners.Invoke(2);
        reference(1);
        reference(2);
        Assert.Equal(expected, log);
        Assert.Equal(new[] { "first1", "second1", "first2", "late2" }, log);
    }

    [Fact]
    public void Removing_takes_the_last_equal_subscription_and_an_exception_ends_the_raise_leaving_the_list_intact()
    {
        var log = new List<string>();
        var listeners = new Listeners();
        var boom = true;
        void A() => log.Add("a");
        void B() { log.Add("b"); if (boom) throw new InvalidOperationException("b failed"); }
        listeners.Add(A);
        listeners.Add(B);
        listeners.Add(A);
        listeners.Remove(A);            // a fresh delegate of the same method: the last A goes
        Assert.Equal(2, listeners.Count);

        Assert.Throws<InvalidOperationException>(listeners.Invoke);
        // Had the first A been removed instead, B would run first and the log would hold only "b".
        Assert.Equal(new[] { "a", "b" }, log);

        boom = false;
        log.Clear();
        listeners.Add(A);
        listeners.Invoke();
        Assert.Equal(new[] { "a", "b", "a" }, log);
    }

    [Fact]
    public void A_handler_may_raise_the_same_list_again()
    {
        var log = new List<int>();
        var listeners = new Listeners<int>();
        // Invoke(2) logs 2, 1, 0 on the way down; each raise then goes on to its second handler as
        // the nested one returns, giving 100, 101, 102. The n > 0 check ends the recursion.
        listeners.Add(n => { log.Add(n); if (n > 0) listeners.Invoke(n - 1); });
        listeners.Add(n => log.Add(100 + n));
        listeners.Invoke(2);
        Assert.Equal(new[] { 2, 1, 0, 100, 101, 102 }, log);
    }
}
