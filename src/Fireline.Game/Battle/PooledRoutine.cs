using System.Collections;
using Fireline.Engine.Core;

namespace Fireline.Game.Battle;

/// <summary>
/// Copies of one short timed sequence: an opening step that may end it at once, one wait, then a closing step.
/// The battle starts some sequences on every frame (the result screens, the count-ups), so the copies come from a
/// pool and go back to it when the engine disposes them, and a sequence started each frame makes no garbage.
/// </summary>
internal sealed class RoutinePool
{
    readonly Stack<Routine> free = new();
    readonly Func<bool>? open;
    readonly float seconds;
    readonly Action? close;

    /// <param name="open">Runs when the copy starts; false ends the copy there. Null: always go on.</param>
    /// <param name="seconds">The wait between the two steps, in seconds.</param>
    /// <param name="close">Runs once the wait is over.</param>
    public RoutinePool(Func<bool>? open, float seconds, Action? close)
    {
        this.open = open;
        this.seconds = seconds;
        this.close = close;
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
