using Fireline.Engine.Core;
using Fireline.Engine.UI;

namespace Fireline.Game.Menu;

/// <summary>
/// The map screen's PLAY: it plays the map on show in the list, choosing it first if it is not the chosen one. A
/// locked map on show starts nothing; the screen says which map opens it, for <see cref="NoticeSeconds"/>.
/// </summary>
public sealed class MapPlayButton : Behaviour
{
    public const float NoticeSeconds = 2.5f;

    public Swipe_Map? swipe;
    public Text? notice;
    float noticeLeft;
    int noticeMap = -1;

    public void Play()
    {
        var score = ControllerScore.scorecontroll;
        if (score == null || swipe == null) return;
        int map = swipe.CentredMap;
        if (map > score.getLevel())
        {
            ShowNotice(map);
            return;
        }
        if (map != score.getLevelPLAY())
        {
            score.re_level(map);
            score.SetLevelPLAY(map);
        }
        score.StartPlay();
    }

    void ShowNotice(int map)
    {
        noticeLeft = NoticeSeconds;
        if (notice == null) return;
        if (map != noticeMap)
        {
            noticeMap = map;
            // Maps are numbered from 1 on screen: the one before map index i is "map i".
            notice.Value = $"Clear map {map} first";
        }
        notice.Owner.SetActive(true);
    }

    protected override void Update()
    {
        if (noticeLeft <= 0f) return;
        noticeLeft -= DeltaTime;
        // Browsing to another map ends the notice at once: it spoke of the one that was on show.
        if (noticeLeft <= 0f || swipe == null || swipe.CentredMap != noticeMap)
        {
            noticeLeft = 0f;
            notice?.Owner.SetActive(false);
        }
    }
}
