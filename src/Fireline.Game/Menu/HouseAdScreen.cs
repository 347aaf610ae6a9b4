using Fireline.Engine.Ads;
using Fireline.Engine.Core;
using Fireline.Engine.UI;

namespace Fireline.Game.Menu;

/// <summary>
/// Puts the offline service's rewarded video on screen: while it plays, <see cref="screen"/> covers the menu with
/// the house ad and a countdown, and the video plays on with the frame time until it completes. <see cref="Close"/>
/// ends it early, which pays nothing. With another advertising service the screen stays hidden.
/// </summary>
public sealed class HouseAdScreen : Behaviour
{
    /// <summary>Length of the house's rewarded video for players.</summary>
    public const float VideoSeconds = 5f;

    public SceneObject? screen;
    public Text? countdown;
    int shownSeconds = -1;

    protected override void Update()
    {
        bool playing = false;
        if (Runtime.Ads is HouseAdService house && house.IsPlayingRewarded)
        {
            house.Advance(DeltaTime);
            playing = house.IsPlayingRewarded;
            if (playing) ShowCountdown((int)MathF.Ceiling(house.RewardedSecondsLeft));
        }
        if (screen != null && screen.ActiveSelf != playing) screen.SetActive(playing);
    }

    /// <summary>The close button: the video ends before its reward.</summary>
    public void Close()
    {
        if (Runtime.Ads is HouseAdService house) house.CloseRewarded();
        screen?.SetActive(false);
    }

    void ShowCountdown(int seconds)
    {
        if (countdown == null || seconds == shownSeconds) return;
        shownSeconds = seconds;
        countdown.Value = seconds == 1 ? "REWARD IN 1 SECOND" : $"REWARD IN {seconds} SECONDS";
    }
}
