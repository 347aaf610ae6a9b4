using Fireline.Engine.Core;
using Fireline.Engine.UI;

namespace Fireline.Game.Menu;

/// <summary>Which of the player's on-off settings a toggle sets.</summary>
public enum ToggleKind
{
    VSync,
    InterstitialAds,
}

/// <summary>An ON / OFF button for one of the player's settings: a press turns it over; it shows the state it is in.</summary>
public sealed class SettingsToggle : Behaviour
{
    public static readonly Rgba OnColour = new(56, 150, 84);
    public static readonly Rgba OffColour = new(150, 52, 48);

    public Image? face;
    public Text? caption;
    public ToggleKind kind;
    int shown = -1;

    bool State
    {
        get => kind == ToggleKind.VSync ? Runtime.Settings.VSync : Runtime.Settings.InterstitialAds;
        set
        {
            if (kind == ToggleKind.VSync) Runtime.Settings.VSync = value;
            else Runtime.Settings.InterstitialAds = value;
        }
    }

    /// <summary>The button's press.</summary>
    public void Flip()
    {
        State = !State;
        Show();
    }

    protected override void Start() => Show();

    protected override void Update() => Show();

    void Show()
    {
        int s = State ? 1 : 0;
        if (s == shown) return;
        shown = s;
        if (caption != null) caption.Value = State ? "ON" : "OFF";
        if (face != null) face.Color = State ? OnColour : OffColour;
    }
}
