using System.Collections;
using System.Numerics;
using Fireline.Engine.Core;

namespace Fireline.Game.Battle;

/// <summary>Where a copy of a <see cref="RoutinePool"/> stands: the step to run next and one value it keeps.</summary>
internal struct RoutineState
{
    /// <summary>0 for the first step; the step function moves it on.</summary>
    public int Step;

    /// <summary>A rotation carried from one step to the next.</summary>
    public Quaternion Rotation;
}

/// <summary>
/// Copies of one timed sequence, written as one step function instead of an iterator (an iterator is a new object
/// with every start): the function runs a step and returns the wait before the next, or null to end. The battle
/// starts some sequences on every frame (the result screens, the count-ups) and with every shot, so the copies come
/// from a pool, made ahead, and go back to it when the engine disposes them: a sequence started each frame makes no
/// garbage.
/// </summary>
internal sealed class RoutinePool
{
    public delegate Wait? StepFunction(ref RoutineState state);

    readonly Stack<Routine> free;
    readonly StepFunction step;

    /// <summary>The common short sequence: an opening step that may end it at once, one wait, then a closing step.</summary>
    /// <param name="open">Runs when the copy starts; false ends the copy there. Null: always go on.</param>
    /// <param name="seconds">The wait between the two steps, in seconds.</param>
    /// <param name="close">Runs once the wait is over.</param>
    /// <param name="copies">Copies made now: as many as may run at once (one more while a copy starts the next).</param>
    public RoutinePool(Func<bool>? open, float seconds, Action? close, int copies = 1)
        : this(OpenWaitClose(open, seconds, close), copies)
    {
    }

    /// <param name="step">Runs each step of a copy and says the wait before the next one.</param>
    /// <param name="copies">Copies made now: as many as may run at once (one more while a copy starts the next).</param>
    public RoutinePool(StepFunction step, int copies = 1)
    {
        this.step = step;
        // Room for copies made later too, so that handing them back never grows the stack.
        free = new Stack<Routine>(2 * copies);
        for (int i = 0; i < copies; i++) free.Push(new Routine(this));
    }

    static StepFunction OpenWaitClose(Func<bool>? open, float seconds, Action? close) =>
        (ref RoutineState state) =>
        {
            if (state.Step == 0)
            {
                if (open != null && !open()) return null;
                state.Step = 1;
                return Wait.ForSeconds(seconds);
            }
            close?.Invoke();
            return null;
        };

    /// <summary>A fresh copy, ready to be started.</summary>
    public IEnumerator<Wait> Rent()
    {
        var r = free.Count > 0 ? free.Pop() : new Routine(this);
        r.Begin();
        return r;
    }

    sealed class Routine(RoutinePool pool) : IEnumerator<Wait>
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
