using Fireline.Engine.Core;

namespace Fireline.Game.Menu;

/// <summary>
/// Shows the veil behind the about panel while the panel is out (its CLOSE is shown), so the menu beneath can be
/// neither read through the panel nor pressed past it; a click on the veil closes the panel.
/// </summary>
public sealed class AboutVeil : Behaviour
{
    public SceneObject? veil;
    public SceneObject? aboutBack;

    protected override void Update()
    {
        if (veil == null) return;
        bool up = aboutBack is { ActiveSelf: true };
        if (veil.ActiveSelf != up) veil.SetActive(up);
    }
}
