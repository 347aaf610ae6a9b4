using Fireline.Engine.Core;
using Fireline.Engine.UI;
using Fireline.Game.Progress;

namespace Fireline.Game.Menu;

/// <summary>Names the map the next battle plays, following <see cref="ControllerScore.LEVEL_PLAY"/> as the map screen changes it.</summary>
public sealed class ChosenMapLabel : Behaviour
{
    public Text? label;
    int shown = int.MinValue;
    GameProgress? progress;

    protected override void Update()
    {
        if (label == null) return;
        progress ??= new GameProgress(Runtime.Store);
        int map = progress.ChosenLevel;
        if (map == shown) return;
        shown = map;
        label.Value = map >= 0 && map < MapCatalog.Maps.Length ? MapCatalog.Title(map) : "";
    }
}
