using Fireline.Engine.Core;

namespace Fireline.Game.Menu;

/// <summary>A panel of the menu that its buttons and the Esc key open and close: the quit question, the controls tables.</summary>
public sealed class MenuPanel : Behaviour
{
    public SceneObject? panel;

    public bool IsOpen => panel is { ActiveInHierarchy: true };

    public void Open() => panel?.SetActive(true);

    public void Close() => panel?.SetActive(false);
}
