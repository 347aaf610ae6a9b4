using System.Reflection;
using Fireline.Engine.Store;

namespace Fireline.Game;

/// <summary>The game's name and version, as shown on the logo and written into recordings.</summary>
public static class GameInfo
{
    public const string Name = "Fireline";

    /// <summary>The project's version (its <c>Version</c> property, in Directory.Build.props), as the build stamped it.</summary>
    public static string Version { get; } =
        typeof(GameInfo).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "unknown";

    /// <summary>The program's name, as typed on the command line and at the start of its messages.</summary>
    public const string ProgramName = "fireline";

    /// <summary>The folder under the user's data directory that holds the progress store.</summary>
    public const string DataFolder = "fireline";

    /// <summary>The store's owner, as the desktop program opens the store and its messages name it.</summary>
    public static StoreOwner StoreOwner => new(ProgramName, Name);
}
