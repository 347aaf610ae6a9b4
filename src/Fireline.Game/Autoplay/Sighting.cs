using System.Numerics;
using Fireline.Engine.Core;
using Fireline.Engine.UI;
using Fireline.Game.Opponents;

namespace Fireline.Game.Autoplay;

/// <summary>One opponent as the bot sees it this decision.</summary>
internal struct Sighting
{
    public SceneObject Object;

    /// <summary>The object's zombie script, or null for a soldier, as looked up when it had <see cref="ComponentsSeen"/> components.</summary>
    public ControllerZombie? ZombieScript;

    public int ComponentsSeen;

    /// <summary>The fill of the health bar over its head, which shows for a few seconds after each hit; null if it has none.</summary>
    public Image? Bar;

    /// <summary>The share of life its bar showed when last seen on the screen (1 until then).</summary>
    public float Health;
    public Vector3 Position;
    public bool Zombie;

    /// <summary>A zombie whose body has not come out of the ground yet.</summary>
    public bool Dormant;

    /// <summary>Distance from the player's soldier in the ground plane.</summary>
    public float Distance;

    /// <summary>
    /// Whether a bullet from the soldier would reach it (nothing solid between at gun height), once asked this frame:
    /// 0 not yet looked at, 1 yes, 2 no. Read it through <see cref="BattleView.InSight"/>.
    /// </summary>
    public byte Sight;
}
