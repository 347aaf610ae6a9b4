namespace Fireline.Engine.Core;

/// <summary>An entry of the runtime's scene list: a name and the builder that fills a fresh scene.</summary>
public sealed class SceneDefinition
{
    public SceneDefinition(string name, Action<Scene> build)
    {
        Name = name;
        Build = build;
    }

    public string Name { get; }

    /// <summary>Creates the scene's objects. Runs inside a build batch, so creation calls follow it.</summary>
    public Action<Scene> Build { get; }
}
