/*
 * Checks that UiEvent tolerates changes to its listeners during a call and removes one
 * registration at a time.
 */
using Fireline.Engine.UI;

namespace Fireline.Tests.UI;

public sealed class UiEventTests
{
    [Fact]
    public void Invoke_RunsTheListenersOfItsStart_EvenWhenOneChangesTheList()
    {
        var e = new UiEvent();
        var calls = new List<string>();
        Action late = () => calls.Add("late");
        // Declared before it is assigned so that the lambda can refer to itself when it
        // unsubscribes.
        Action once = null!;
        once = () =>
        {
            calls.Add("once");
            e.RemoveListener(once);
            e.AddListener(late);
        };
        e.AddListener(once);
        e.AddListener(() => calls.Add("second"));

        // The first run still includes "second" and leaves out "late"; the changes show only in
        // the next.
        e.Invoke();
        Assert.Equal(["once", "second"], calls);

        calls.Clear();
        e.Invoke();
        Assert.Equal(["second", "late"], calls);
    }

    [Fact]
    public void RemoveListener_TakesTheLastEqualOneOnly()
    {
        var target = new Counter();
        var e = new UiEvent<int>();
        e.AddListener(target.Add);
        e.AddListener(target.Add);
        // Each use of target.Add creates a new delegate, so removal must compare by target and
        // method.
        e.RemoveListener(target.Add);

        e.Invoke(3);

        Assert.Equal(3, target.Total);
        Assert.Equal(1, e.ListenerCount);
        Assert.Throws<ArgumentNullException>(() => e.AddListener(null!));
    }

    private sealed class Counter
    {
        public int Total { get; private set; }

        public void Add(int n) => Total += n;
    }
}
