using System.Numerics;
using Fireline.Engine.Animation;
using Fireline.Engine.Core;

namespace Fireline.Game.Battle;

/// <summary>
/// The mark of the opponent the soldier's fire goes to (<see cref="ControllPlayer.MarkedTarget"/>): four corner
/// brackets on the ground round it and a chevron over its head, throbbing gently. It is white while the fire keys
/// would pick the opponent themselves and gold once the target keys picked it, so the player sees what Space or
/// the fire button will shoot before pressing it.
/// </summary>
public sealed class TargetMarker : Behaviour
{
    public static readonly Rgba AutoColour = new(245, 248, 255);
    public static readonly Rgba PickedColour = new(255, 206, 60);

    /// <summary>Height of the chevron above the opponent's feet: over the head and its floating bar.</summary>
    const float ChevronHeight = 4.4f;

    /// <summary>Half the side of the square of brackets, in units: clear of an opponent's body.</summary>
    const float Reach = 1.5f;

    /// <summary>Throbs per second, and how far a throb swells.</summary>
    const float PulseRate = 1.5f, PulseDepth = 0.08f;

    public ControllPlayer? controller;

    Model model = null!;
    SceneObject shape = null!;
    float age;

    /// <summary>The opponent marked after the last frame, or null.</summary>
    public SceneObject? Marked { get; private set; }

    protected override void Awake()
    {
        // The shape sits on a child, so that this script keeps running while the shape is hidden.
        shape = Scene.Create("mark", Owner);
        model = shape.AddComponent<Model>();
        const float c = Reach, arm = 0.8f, thick = 0.22f;
        for (int k = 0; k < 4; k++)
        {
            // An L at each corner of a square round the opponent, its bend outward.
            var turn = Rotations.Yaw(k * 90f);
            model.Add(new ModelPart($"bracketX{k}", PartShape.Box, new Vector3(arm, 0.08f, thick), AutoColour)
            {
                Position = Vector3.Transform(new Vector3(c - arm / 2f, 0.06f, c), turn),
                Rotation = turn,
            });
            model.Add(new ModelPart($"bracketZ{k}", PartShape.Box, new Vector3(thick, 0.08f, arm), AutoColour)
            {
                Position = Vector3.Transform(new Vector3(c, 0.06f, c - arm / 2f), turn),
                Rotation = turn,
            });
        }
        model.Add(new ModelPart("chevronL", PartShape.Box, new Vector3(0.95f, 0.24f, 0.24f), AutoColour)
        {
            Position = new Vector3(-0.3f, ChevronHeight + 0.3f, 0f),
            Rotation = Rotations.FromEuler(0f, 0f, -40f),
        });
        model.Add(new ModelPart("chevronR", PartShape.Box, new Vector3(0.95f, 0.24f, 0.24f), AutoColour)
        {
            Position = new Vector3(0.3f, ChevronHeight + 0.3f, 0f),
            Rotation = Rotations.FromEuler(0f, 0f, 40f),
        });
        shape.SetActive(false);
    }

    protected override void Update()
    {
        var target = controller?.MarkedTarget;
        Marked = target;
        if (target == null)
        {
            if (shape.ActiveSelf) shape.SetActive(false);
            return;
        }
        if (!shape.ActiveSelf) shape.SetActive(true);
        model.Tint = controller!.IsSelected(target) ? PickedColour : AutoColour;
        age = (age + DeltaTime) % (1f / PulseRate);
        Transform.Position = target.Transform.Position;
        Transform.LocalScale = new Vector3(1f + PulseDepth * MathF.Sin(age * PulseRate * MathF.Tau));
    }
}
