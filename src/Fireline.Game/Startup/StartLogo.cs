using Fireline.Engine.Audio;
using Fireline.Engine.Core;
using Fireline.Game.Progress;

namespace Fireline.Game.Startup;

/// <summary>
/// The logo: a mosquito buzzes for 4 s, a shot swats it, and 3 s later the menu loads. It cannot be skipped.
/// </summary>
public sealed class StartLogo : Behaviour
{
    public SceneObject? live;
    public SceneObject? death;
    public AudioSource? audioSource;
    public AudioClip? mosquito_au;
    public AudioClip? shoot_au;

    protected override void Start()
    {
        if (audioSource != null && GameProgress.Registered is { } progress) audioSource.Volume = progress.Sound;
        StartSequence(Loading());
        audioSource?.PlayOneShot(mosquito_au);
    }

    IEnumerator<Wait> Loading()
    {
        yield return Wait.ForSeconds(4f);
        audioSource?.Stop();
        audioSource?.PlayOneShot(shoot_au);
        live?.SetActive(false);
        death?.SetActive(true);
        yield return Wait.ForSeconds(3f);
        Runtime.LoadScene(SceneIds.MenuName);
    }
}
