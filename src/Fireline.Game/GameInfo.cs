namespace Fireline.Game;

/// <summary>The game's name and version, as shown on the logo and written into recordings.</summary>
public static class GameInfo
{
    public const string Name = "Fireline";
    public const string Version = "1.0";
}
