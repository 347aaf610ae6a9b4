using System.Numerics;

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

    internal void BuildInto(SceneObject root) => build(root);

    public override string ToString() => $"template {Name}";
}
