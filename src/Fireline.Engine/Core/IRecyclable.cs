namespace Fireline.Engine.Core;

/// <summary>
/// A script that may sit on a copy of a poolable template (<see cref="Prefab.Poolable"/>). When a destroyed copy is
/// handed out again, the engine puts its own components back as the template's build left them, then calls
/// <see cref="Recycle"/> on each such script, and only then the copy's creation calls, as for a new copy.
/// A copy whose scripts do not all implement this interface is never reused.
/// </summary>
public interface IRecyclable
{
    /// <summary>Puts the script's own fields back as the template's build left them (counters to zero, and so on).</summary>
    void Recycle();
}
