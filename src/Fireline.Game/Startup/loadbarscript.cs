using Fireline.Engine.Core;
using Fireline.Engine.UI;

namespace Fireline.Game.Startup;

/// <summary>
/// The loading screen's bar: on its first shown frame it starts loading the battle scene in the background,
/// fills with the load's progress, and lets the battle take over once the scene is ready and no house ad is on
/// screen (the interstitial asked for on the way here is closed over the menu, not left behind it).
/// </summary>
// The game's own lower-case class name is kept as it is.
#pragma warning disable CS8981, IDE1006
public sealed class loadbarscript : Behaviour
#pragma warning restore CS8981, IDE1006
{
    /// <summary>Set in the scene; not read.</summary>
    public int Num_Scenes;
    public Image? slider;
    bool done;
    AsyncSceneLoad? async;

    protected override void Update()
    {
        if (done) return;
        StartSequence(LoadingScrean());
        done = true;
    }

    /// <summary>Starts the same load as the first shown frame does.</summary>
    public void LoadScreen() => StartSequence(LoadingScrean());

    IEnumerator<Wait> LoadingScrean()
    {
        async = Runtime.LoadSceneAsync(SceneIds.BattleIndex);
        async.AllowSceneActivation = false;
        SetFill(async.Progress);
        while (true)
        {
            if (async.AllowSceneActivation) yield break;
            SetFill(async.Progress);
            if (async.Progress == 0.9f && !Runtime.Ads.IsShowingAd)
            {
                SetFill(1f);
                async.AllowSceneActivation = true;
                yield break;
            }
            yield return Wait.NextFrame;
        }
    }

    void SetFill(float amount)
    {
        if (slider != null) slider.FillAmount = amount;
    }
}
