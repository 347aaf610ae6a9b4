using System.Collections;
using System.Numerics;
using Fireline.Engine.Core;

namespace Fireline.Game.Battle;

/// <summary>
/// Copies of one short timed sequence: an opening step that may end it at once, one wait, then a closing step.
/// The battle starts some sequences on every frame (the result screens, the count-ups) and with every shot, so the
/// copies come from a pool, made ahead, and go back to it when the engine disposes them: a sequence started each
/// frame makes no garbage.
/// </summary>
internal sealed class RoutinePool
{
    readonly Stack<Routine> free;
    readonly Func<bool>? open;
    readonly float seconds;
    readonly Action? close;

    /// <param name="open">Runs when the copy starts; false ends the copy there. Null: always go on.</param>
    /// <param name="seconds">The wait between the two steps, in seconds.</param>
    /// <param name="close">Runs once the wait is over.</param>
    /// <param name="copies">Copies made now: as many as may run at once (one more while a copy starts the next).</param>
    public RoutinePool(Func<bool>? open, float seconds, Action? close, int copies = 1)
    {
        this.open = open;
        this.seconds = seconds;
        this.close = close;
        // Room for copies made later too, so that handing them back never grows the stack.
        free = new Stack<Routine>(2 * copies);
        for (int i = 0; i < copies; i++) free.Push(new Routine(this));
    }

    /// <summary>A fresh copy, ready to be started.</summary>
    public IEnumerator<Wait> Rent()
    {
        var r = free.Count > 0 ? free.Pop() : new Routine(this);
        r.Begin();
        return r;
    }

    sealed class Routine(RoutinePool pool) : IEnumerator<Wait>
    {
        int state;
        bool returned;

        public Wait Current { get; private set; }

        object IEnumerator.Current => Current;

        public void Begin()
        {
            state = 0;
            returned = false;
        }

        public bool MoveNext()
        {
            switch (state)
            {
                case 0:
                    if (pool.open != null && !pool.open())
                    {
                        state = 2;
                        return false;
                    }
                    state = 1;
                    Current = Wait.ForSeconds(pool.seconds);
                    return true;
                case 1:
                    state = 2;
                    pool.close?.Invoke();
                    return false;
                default:
                    return false;
            }
        }

        public void Reset() => state = 0;

        public void Dispose()
        {
            if (returned) return;
            returned = true;
            state = 2;
            pool.free.Push(this);
        }
    }
}

/// <summary>Where a copy of a <see cref="StepRoutinePool"/> stands: the step to run next and one value it keeps.</summary>
internal struct RoutineState
{
    /// <summary>0 for the first step; the step function moves it on.</summary>
    public int Step;

    /// <summary>A rotation carried from one step to the next.</summary>
    public Quaternion Rotation;
}

/// <summary>
/// Copies of a timed sequence of several steps, written as one step function instead of an iterator (an iterator
/// is a new object with every start): the function runs a step and returns the wait before the next, or null to end.
/// </summary>
internal sealed class StepRoutinePool
{
    public delegate Wait? StepFunction(ref RoutineState state);

    readonly Stack<Routine> free;
    readonly StepFunction step;

    public StepRoutinePool(StepFunction step, int copies = 1)
    {
        this.step = step;
        free = new Stack<Routine>(2 * copies);
        for (int i = 0; i < copies; i++) free.Push(new Routine(this));
    }

    public IEnumerator<Wait> Rent()
    {
        var r = free.Count > 0 ? free.Pop() : new Routine(this);
        r.Begin();
        return r;
    }

    sealed class Routine(StepRoutinePool pool) : IEnumerator<Wait>
    {
        RoutineState state;
        bool ended;
        bool returned;

        public Wait Current { get; private set; }

        object IEnumerator.Current => Current;

        public void Begin()
        {
            state = default;
            ended = false;
            returned = false;
        }

        public bool MoveNext()
        {
            if (ended) return false;
            if (pool.step(ref state) is { } wait)
            {
                Current = wait;
                return true;
            }
            ended = true;
            return false;
        }

        public void Reset() => Begin();

        public void Dispose()
        {
            if (returned) return;
            returned = true;
            ended = true;
            pool.free.Push(this);
        }
    }
}
