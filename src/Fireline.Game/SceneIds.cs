namespace Fireline.Game;

/// <summary>
/// Who each scene is: its name (as scripts load it and the command line gives it), its build index (its place in
/// <see cref="FirelineGame.Scenes"/>), and how many maps the battle holds. Every feature reads them here, so none
/// depends on the scene builders.
/// </summary>
public static class SceneIds
{
    public const string LogoName = "Logo";
    public const string MenuName = "MenuStart";
    public const string BattleName = "Battle";

    public const int LogoIndex = 0;
    public const int MenuIndex = 1;
    public const int BattleIndex = 2;

    /// <summary>Scenes in the list.</summary>
    public const int Count = 3;

    /// <summary>Built-in maps: level files map00 to map19, one map root each in the battle, one card each on the map screen.</summary>
    public const int MapCount = 20;
}
