using Fireline.Engine.Core;

namespace Fireline.Game.Menu;

/// <summary>
/// The quit panel's QUIT button: the run ends after this frame the normal way, so the program closes the store
/// (every write finished) and exits 0.
/// </summary>
public sealed class QuitGame : Behaviour
{
    public void Quit() => Runtime.RequestQuit();
}
