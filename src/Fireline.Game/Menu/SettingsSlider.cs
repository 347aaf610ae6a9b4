using Fireline.Engine.Core;
using Fireline.Engine.Input;
using Fireline.Engine.UI;
using Fireline.Game.Controls;

namespace Fireline.Game.Menu;

/// <summary>Which of the player's volumes a slider sets.</summary>
public enum VolumeKind
{
    Master,
    Effects,
}

/// <summary>
/// A volume slider: a button over a track, so the pointer and the keyboard focus both reach it. Pressed and
/// dragged, the volume follows the pointer across the track; with the focus on it, Left and Right (keys and d-pad)
/// take it down or up by a tenth. It shows the volume as its filled part and in percent.
/// </summary>
public sealed class SettingsSlider : Behaviour
{
    /// <summary>How far one press of Left or Right moves the volume.</summary>
    public const float KeyStep = 0.1f;

    public Button? button;
    public Image? fill;
    public Text? percent;
    public VolumeKind kind;

    static readonly string[] Percents = MakePercents();
    int shown = -1;

    float Value
    {
        get => kind == VolumeKind.Master ? Runtime.Settings.MasterVolume : Runtime.Settings.EffectsVolume;
        set
        {
            // Whole percents, so what is shown is what is kept.
            float v = MathF.Round(Math.Clamp(value, 0f, 1f) * 100f) / 100f;
            if (kind == VolumeKind.Master) Runtime.Settings.MasterVolume = v;
            else Runtime.Settings.EffectsVolume = v;
        }
    }

    protected override void Update()
    {
        if (button == null) return;
        var input = Runtime.Input;
        if (button.IsPressed && input.PointerHeld && button.Owner.GetComponent<UiElement>() is { } track)
        {
            var r = track.DisplayRect();
            float x = input.PointerPosition.X / Canvas.ScaleFor(input.ScreenSize);
            if (r.Width > 0) Value = (x - r.X) / r.Width;
        }
        else if (Scene.Ui.Focus.Focused == button)
        {
            if (input.WasPressed(GameKeys.SliderDown) || input.WasPressed(PadButtons.DPadLeft)) Value -= KeyStep;
            else if (input.WasPressed(GameKeys.SliderUp) || input.WasPressed(PadButtons.DPadRight)) Value += KeyStep;
        }
        Show();
    }

    protected override void Start() => Show();

    void Show()
    {
        int p = (int)MathF.Round(Value * 100f);
        if (p == shown) return;
        shown = p;
        if (fill != null) fill.FillAmount = p / 100f;
        if (percent != null) percent.Value = Percents[Math.Clamp(p, 0, 100)];
    }

    static string[] MakePercents()
    {
        var texts = new string[101];
        for (int i = 0; i <= 100; i++) texts[i] = i + "%";
        return texts;
    }
}
