using System.Numerics;
using Fireline.Engine.Animation;
using Fireline.Engine.Core;
using Fireline.Game.Opponents;

namespace Fireline.Game.Battle;

/// <summary>
/// A ring on the ground round a fighter in its team's colour (<see cref="BattlePalette"/>), with a rim that parts it
/// from the map's ground: seen from the battle camera's height the fighters are small, and in their own colours
/// easily lost against some grounds. A map's opponents' rings are watched by one script on the map's root, and
/// each goes when its opponent falls; the player's ring stays.
/// </summary>
public sealed class TeamRing : Behaviour
{
    readonly List<(SceneObject Opponent, SceneObject Ring)> rings = new();

    /// <summary>How many of the map's opponents' rings are still shown.</summary>
    public int Showing { get; private set; }

    /// <summary>Builds a ring under <paramref name="parent"/> (at its feet) and returns its object.</summary>
    public static SceneObject Create(Scene scene, SceneObject parent, Rgba colour, Rgba rim, float diameter = 2.6f)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var ring = scene.Create("ring", parent);
        var model = ring.AddComponent<Model>();
        model.Add("disc", PartShape.Cylinder, new Vector3(diameter, 0.02f, diameter), colour with { A = 70 }, new Vector3(0, 0.03f, 0));
        const int dashes = 12;
        float r = diameter / 2f;
        for (int k = 0; k < dashes; k++)
        {
            float yaw = k * 360f / dashes;
            var turn = Rotations.Yaw(yaw);
            // The rim under and a little outside each dash, so the dash reads on any ground.
            model.Add(new ModelPart($"rim{k}", PartShape.Box, new Vector3(0.62f, 0.03f, 0.26f), rim)
            {
                Position = Vector3.Transform(new Vector3(0, 0.035f, r), turn),
                Rotation = turn,
            });
            model.Add(new ModelPart($"dash{k}", PartShape.Box, new Vector3(0.5f, 0.045f, 0.14f), colour)
            {
                Position = Vector3.Transform(new Vector3(0, 0.045f, r), turn),
                Rotation = turn,
            });
        }
        return ring;
    }

    /// <summary>Puts a ring under each opponent of a map, in its team's colour for the map's ground, and the script that takes them away.</summary>
    public static void MarkOpponents(Scene scene, SceneObject map, Rgba ground)
    {
        ArgumentNullException.ThrowIfNull(map);
        var colours = BattlePalette.For(ground);
        var watch = map.AddComponent<TeamRing>();
        var opponents = new List<SceneObject>();
        foreach (var child in map.Transform.Children)
            if (child.Owner.CompareTag(Tags.Enemy)) opponents.Add(child.Owner);
        foreach (var o in opponents)
        {
            SceneObject? feet;
            Rgba colour;
            if (o.GetComponent<ControllerZombie>() is { } zombie)
            {
                // On the body, so that the ring comes up with the zombie and not before.
                feet = zombie.ene;
                colour = colours.Zombie;
            }
            else
            {
                feet = o.FindChild("model");
                colour = colours.Enemy;
            }
            if (feet == null) continue;
            watch.rings.Add((o, Create(scene, feet, colour, colours.Rim, 2.2f)));
        }
    }

    protected override void Update()
    {
        int showing = 0;
        for (int k = 0; k < rings.Count; k++)
        {
            var (opponent, ring) = rings[k];
            if (!ring.ActiveSelf) continue;
            // A fallen opponent is retagged; its body lies a while longer without its ring.
            if (opponent.CompareTag(Tags.Enemy)) showing++;
            else ring.SetActive(false);
        }
        Showing = showing;
    }
}
