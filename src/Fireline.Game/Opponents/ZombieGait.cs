using Fireline.Engine.Core;

namespace Fireline.Game.Opponents;

/// <summary>
/// Part of a zombie's set-up: its walking speed follows the animation set it drew at creation, so a shuffling
/// zombie walks and a lurching one runs.
/// </summary>
public sealed class ZombieGait : Behaviour
{
    public ControllerZombie? zombie;

    /// <summary>Speed of the navigation agent by animation set, in units per second.</summary>
    public float[] Speeds = [];

    protected override void Start()
    {
        if (zombie?.agent is not { } agent || Speeds.Length == 0) return;
        agent.Speed = Speeds[Math.Clamp(zombie.anim_num, 0, Speeds.Length - 1)];
    }
}
