/*
 * Start records the rest position and wing indices, then Update recomputes the whole pose from one
 * running clock, so offsets never accumulate.
 */
using System.Numerics;
using Fireline.Engine.Animation;
using Fireline.Engine.Core;

namespace Fireline.Game.Startup;

/// <summary>Makes the logo's mosquito hover about its start point and beat its wings.</summary>
public sealed class LogoFlight : Behaviour
{
    Vector3 home;
    Model? model;
    /// <summary>
    /// Stays -1 when the object has no model; Update skips a wing whose index is negative.
    /// </summary>
    int wingL = -1, wingR = -1;
    float t;

    protected override void Start()
    {
        home = Transform.LocalPosition;
        model = Owner.GetComponent<Model>();
        wingL = model?.IndexOf("wingL") ?? -1;
        wingR = model?.IndexOf("wingR") ?? -1;
    }

    protected override void Update()
    {
        t += DeltaTime;
        Transform.LocalPosition = home + new Vector3(MathF.Sin(t * 1.7f) * 1.2f, MathF.Sin(t * 3.1f) * 0.35f, 0);
        Transform.LocalRotation = Rotations.FromEuler(MathF.Sin(t * 2.3f) * 8f, MathF.Cos(t * 1.7f) * 25f, MathF.Sin(t * 1.3f) * 10f);
        if (model == null) return;
        // 90 radians a second is about 14 beats a second; the right wing takes the negated angle,
        // mirroring the left.
        float flap = MathF.Sin(t * 90f) * 35f;
        if (wingL >= 0) model.Parts[wingL].PoseRotation = Rotations.FromEuler(0, 0, flap);
        if (wingR >= 0) model.Parts[wingR].PoseRotation = Rotations.FromEuler(0, 0, -flap);
    }
}
