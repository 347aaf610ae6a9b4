
namespace Fireline.Engine.Core;

/// <summary>
/// A template that scripts copy with <see cref="Scene.Instantiate"/>. There is no editor, so a template is
/// the code that builds one copy: it fills a fresh root object (components, children, references).
/// </summary>
public sealed class Prefab
{
    readonly Action<SceneObject> build;

    public Prefab(string name, Action<SceneObject> build)
    {
        Name = name;
        this.build = build;
    }

    public string Name { get; }

    /// <summary>
    /// Copies that are destroyed are kept and handed out again by a later <see cref="Scene.Instantiate"/> of this
    /// template in the same scene, instead of being built anew: for copies made and destroyed all the time (bullets,
    /// flashes, markers). Scripts see what they would see with new copies — creation calls, destruction at the end of
    /// the frame, <see cref="SceneObject.Exists"/> false, OnDisable and OnDestroy, sequences ended — with one
    /// difference: a handle kept past its copy's destruction refers to the next copy handed out, so mark only templates
    /// whose copies nobody holds on to. A copy is reused only if its build made a single object whose components all
    /// support it: colliders, rigid bodies, models, and scripts that implement <see cref="IRecyclable"/>; others are
    /// dropped as usual.
    /// </summary>
    public bool Poolable { get; set; }

    internal void BuildInto(SceneObject root) => build(root);

    public override string ToString() => $"template {Name}";
}
