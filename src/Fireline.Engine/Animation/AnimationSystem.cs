using Fireline.Engine.Core;

namespace Fireline.Engine.Animation;

/// <summary>The models and animators of one scene.</summary>
public sealed class AnimationSystem
{
    readonly List<Model> models = new();
    readonly List<Animator> animators = new();
    // Where an animator samples its clips before the pose goes on its parts; one for all, grown when one binds.
    PartPose[] sampleBuffer = new PartPose[16];

    internal AnimationSystem(Scene scene) => Scene = scene;

    public Scene Scene { get; }

    /// <summary>Every model in the scene, active or not, in creation order.</summary>
    public IReadOnlyList<Model> Models => models;

    /// <summary>Every animator in the scene, active or not, in creation order.</summary>
    public IReadOnlyList<Animator> Animators => animators;

    internal void Register(Model m) => models.Add(m);

    int reservedModels, reservedAnimators;

    internal void ReserveModels(int count) => reservedModels += count;

    internal void ReserveAnimators(int count) => reservedAnimators += count;

    /// <summary>Room for the reserved models and animators on top of those registered (see <see cref="Scene.Reserve"/>).</summary>
    internal void MakeReservedRoom()
    {
        models.EnsureCapacity(models.Count + reservedModels);
        animators.EnsureCapacity(animators.Count + reservedAnimators);
    }

    internal void Unregister(Model m) => Lists.RemoveSame(models, m);

    internal void Register(Animator a) => animators.Add(a);

    internal void Unregister(Animator a) => Lists.RemoveSame(animators, a);

    /// <summary>Advances the active animators by <paramref name="dt"/> seconds, in creation order (frame phase 7).</summary>
    internal void Advance(float dt)
    {
        // Animators added by a state-entered handler start next frame.
        int count = animators.Count;
        for (int i = 0; i < count && i < animators.Count; i++)
        {
            // A crowd's animators, their objects and the parts they pose lie far apart in memory: each is asked for
            // a few animators ahead, so that its load overlaps the posing of the ones before it.
            if (i + 8 < animators.Count) CacheHint.Fetch(animators[i + 8]);
            if (i + 5 < animators.Count) animators[i + 5].FetchBinding();
            if (i + 2 < animators.Count) animators[i + 2].FetchParts();
            var a = animators[i];
            if (a.IsActive) a.Advance(dt, this);
        }
    }

    internal PartPose[] SampleBuffer => sampleBuffer;

    /// <summary>Grows the shared sample buffer to hold an animator's poses; called when it binds, never in play.</summary>
    internal void EnsureSampleRoom(int slots)
    {
        if (sampleBuffer.Length < slots) sampleBuffer = new PartPose[Math.Max(slots, sampleBuffer.Length * 2)];
    }
}
