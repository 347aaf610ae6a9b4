using System.Numerics;
using Fireline.Engine.Core;
using Fireline.Game.Opponents;

namespace Fireline.Game.Battle;

/// <summary>
/// What the HUD's looks read of the match's opponents, gathered once a frame for all of them: the edge markers and
/// the controls' fade walk the same crowd in the same frame, and in a crowd every opponent is a few cache misses
/// (its object, its transform, its script), so they read it once here and walk plain arrays after. Both run after
/// every opponent's tick and before anything that moves one, so what they read here is what they would read
/// themselves. Only looks read it: the game's own decisions (the camera, the targeting) read the opponents live.
/// </summary>
public sealed class OpponentGlance
{
    /// <summary>Still tagged "Enemy", active, and for a zombie out of its grave: one the controls fade over.</summary>
    public const byte Standing = 1;

    /// <summary>A threat now (<see cref="Opponent.IsThreat"/>): one an edge marker points at while it is off the screen.</summary>
    public const byte Threat = 2;

    SceneObject[] objects = [];
    Transform[] transforms = [];
    Opponent?[] scripts = [];
    ControllerZombie?[] zombies = [];
    Vector3[] positions = [];
    byte[] flags = [];
    List<SceneObject>? source;
    long frame = -1;

    /// <summary>How many opponents the match started with; indices follow the controller's list.</summary>
    public int Count => objects.Length;

    /// <summary>Opponent <paramref name="i"/>'s <see cref="Standing"/> and <see cref="Threat"/> bits this frame.</summary>
    public byte FlagsOf(int i) => flags[i];

    /// <summary>Opponent <paramref name="i"/>'s world position this frame; read only for one with a flag set.</summary>
    public Vector3 PositionOf(int i) => positions[i];

    /// <summary>
    /// Looks at the opponents of <paramref name="opponents"/> (the controller's list of the match, read again should
    /// it change) unless they were looked at already in frame <paramref name="now"/>.
    /// </summary>
    public void Refresh(List<SceneObject> opponents, long now)
    {
        ArgumentNullException.ThrowIfNull(opponents);
        if (!ReferenceEquals(source, opponents) || objects.Length != opponents.Count) Take(opponents);
        if (frame == now) return;
        frame = now;
        for (int i = 0; i < objects.Length; i++)
        {
            if (i + 6 < objects.Length)
            {
                CacheHint.Fetch(objects[i + 6]);
                CacheHint.FetchWide(scripts[i + 6]);
            }
            if (i + 3 < objects.Length)
            {
                CacheHint.Fetch(transforms[i + 3]);
                CacheHint.Fetch(zombies[i + 3]?.ene);
            }
            var o = objects[i];
            byte f = 0;
            if (o.Exists)
            {
                var script = scripts[i];
                var zombie = zombies[i];
                // A zombie's threat is its rising, which the fade asks as well: asked once.
                bool risen = zombie != null && zombie.HasRisen;
                if (o.ActiveInHierarchy && o.CompareTag(Tags.Enemy) && (zombie == null || risen)) f |= Standing;
                if (script != null && (ReferenceEquals(script, zombie) ? risen : script.IsThreat)) f |= Threat;
                if (f != 0) positions[i] = transforms[i].Position;
            }
            flags[i] = f;
        }
    }

    void Take(List<SceneObject> opponents)
    {
        source = opponents;
        int n = opponents.Count;
        objects = opponents.ToArray();
        transforms = new Transform[n];
        scripts = new Opponent?[n];
        zombies = new ControllerZombie?[n];
        positions = new Vector3[n];
        flags = new byte[n];
        for (int i = 0; i < n; i++)
        {
            transforms[i] = objects[i].Transform;
            scripts[i] = objects[i].GetComponent<Opponent>();
            zombies[i] = objects[i].GetComponent<ControllerZombie>();
        }
        frame = -1;
    }
}
