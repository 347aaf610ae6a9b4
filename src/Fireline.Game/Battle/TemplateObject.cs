using System.Numerics;
using Fireline.Engine.Core;

namespace Fireline.Game.Battle;

/// <summary>
/// A template that carries a rotation of its own, as a template object standing in a scene would. Scripts may
/// turn it, and copy it at that rotation; every holder of the same instance sees the turn.
/// </summary>
public sealed class TemplateObject
{
    public TemplateObject(Prefab prefab) => Prefab = prefab;

    public Prefab Prefab { get; }

    /// <summary>The template's own world rotation.</summary>
    public Quaternion Rotation { get; set; } = Quaternion.Identity;

    public override string ToString() => Prefab.ToString();
}
