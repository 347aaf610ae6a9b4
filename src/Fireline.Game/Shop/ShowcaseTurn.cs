using Fireline.Engine.Core;

namespace Fireline.Game.Shop;

/// <summary>
/// Turns a soldier on the shop's stage slowly to and fro about its facing, so its gear shows from both sides.
/// Each time it comes on show it starts again from its facing.
/// </summary>
public sealed class ShowcaseTurn : Behaviour
{
    /// <summary>Yaw in degrees about which the soldier turns.</summary>
    public float facing = 180f;

    /// <summary>Degrees to either side.</summary>
    public float sway = 28f;

    /// <summary>Seconds for one turn there and back.</summary>
    public float period = 8f;

    float time;

    protected override void OnEnable()
    {
        time = 0f;
        Apply();
    }

    protected override void Update()
    {
        time += DeltaTime;
        Apply();
    }

    void Apply() => Transform.LocalRotation = Rotations.Yaw(facing + sway * MathF.Sin(time * MathF.Tau / period));
}
