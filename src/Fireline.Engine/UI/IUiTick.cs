using Fireline.Engine.Input;

namespace Fireline.Engine.UI;

/// <summary>
/// A control with per-frame upkeep in the pointer phase (layout of handles and items, inertia, key and
/// stick input), after the pointer has been routed, so scripts read the results in the same frame's ticks.
/// Controls register while active.
/// </summary>
internal interface IUiTick
{
    bool IsActive { get; }

    /// <param name="input">This frame's input.</param>
    /// <param name="dt">This frame's time step in seconds.</param>
    void Tick(FrameInput input, float dt);
}
