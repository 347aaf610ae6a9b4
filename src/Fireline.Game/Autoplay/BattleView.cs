using System.Numerics;
using Fireline.Engine.Controls;
using Fireline.Engine.Core;
using Fireline.Engine.UI;
using Fireline.Game.Opponents;

namespace Fireline.Game.Autoplay;

/// <summary>
/// What the demo bot can see of a battle: the soldier, the opponents and what they look like (a soldier, a zombie
/// still under its grave or one walking), the camera, the controls on the screen and the soldier's health bar when it
/// shows. It looks and never touches: nothing here writes to the game.
/// </summary>
internal sealed class BattleView : IDangerSource
{
    /// <summary>Height above the ground at which bullets fly, the player's and the enemies' alike.</summary>
    public const float GunHeight = 1.1f;

    readonly List<SceneObject> tagged = new();
    readonly List<UiElement> controls = new();
    Sighting[] sightings = new Sighting[32];

    public BattleView(Scene scene)
    {
        Scene = scene;
        foreach (var o in scene.Objects)
        {
            foreach (var c in o.Components)
            {
                if (c is Joystick j) Joystick = j;
                if (c is UiElement e && e.RaycastTarget && e.Canvas is { WorldSpace: false }) controls.Add(e);
            }
        }
        Heal = Control(scene, "HoiMau");
        Buy = Control(scene, "Buy");
        Close = Control(scene, "exit_hoimau");
        RestorePanel = scene.FindByName("Panel_medical");
        Warning = scene.FindByName("warning");
    }

    /// <summary>The HEAL button that opens the restore panel.</summary>
    public UiElement? Heal { get; }

    /// <summary>The restore panel's BUY button, and its close button.</summary>
    public UiElement? Buy { get; }

    public UiElement? Close { get; }

    /// <summary>The restore panel, and the notice that shows in its place when the coins fall short.</summary>
    public SceneObject? RestorePanel { get; }

    public SceneObject? Warning { get; }

    static UiElement? Control(Scene scene, string name) => scene.FindByName(name)?.GetComponent<UiElement>();

    public Scene Scene { get; }

    public Joystick? Joystick { get; }

    public SceneObject? Soldier { get; private set; }

    /// <summary>The soldier's position on the ground.</summary>
    public Vector3 SoldierPosition { get; private set; }

    public Camera? Camera => Scene.MainCamera;

    /// <summary>The share of life left, as the soldier's health bar last showed it (it shows only after a hit).</summary>
    public float Life { get; private set; } = 1f;

    /// <summary>Joystick mode: the joystick is on the screen.</summary>
    public bool JoystickMode => Joystick != null && Joystick.IsActive;

    public int Count { get; private set; }

    public ref Sighting this[int i] => ref sightings[i];

    Image? lifeBar;

    /// <summary>Looks again at frame <paramref name="now"/>: where the soldier and the opponents stand, and which of them the soldier could hit.</summary>
    public bool Look(long now)
    {
        Soldier = Scene.FindWithTag(Tags.Player);
        Count = 0;
        if (Soldier == null) return false;
        var at = Soldier.Transform.Position;
        SoldierPosition = at with { Y = 0f };
        ReadLife(now);

        Scene.FindAllWithTag(Tags.Enemy, tagged);
        if (sightings.Length < tagged.Count) sightings = new Sighting[tagged.Count * 2];
        for (int i = 0; i < tagged.Count; i++)
        {
            // A crowd's opponents lie far apart in memory: the objects this step reads are asked for ahead.
            if (i + 6 < tagged.Count)
            {
                CacheHint.Fetch(tagged[i + 6]);
                CacheHint.Fetch(sightings[Count + 6].Bar);
            }
            if (i + 3 < tagged.Count)
            {
                CacheHint.Fetch(tagged[i + 3].Transform);
                ref var ahead = ref sightings[Count + 3];
                CacheHint.Fetch(ahead.ZombieScript?.ene);
                CacheHint.Fetch(ahead.Bar?.Owner);
            }
            var o = tagged[i];
            var p = o.Transform.Position;
            ref var s = ref sightings[Count++];
            // Objects only ever gain components, so the same object with as many as before has the same script.
            if (!ReferenceEquals(s.Object, o) || s.ComponentsSeen != o.ComponentCount)
            {
                if (!ReferenceEquals(s.Object, o)) s.Health = 1f;
                s.ZombieScript = o.GetComponent<ControllerZombie>();
                s.ComponentsSeen = o.ComponentCount;
                s.Bar = FindFill(o.GetComponent<Opponent>()?.canvasBar);
            }
            // The bar shows only for a while after a hit: what it showed then is what a player remembers.
            if (s.Bar is { } bar && bar.Owner.ActiveInHierarchy) s.Health = bar.FillAmount;
            var zombie = s.ZombieScript;
            s.Object = o;
            s.Position = p with { Y = 0f };
            s.Zombie = zombie != null;
            s.Dormant = zombie?.ene is { } body && !body.ActiveInHierarchy;
            s.Distance = Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(at.X, at.Z));
            s.Sight = 0;
        }
        return true;
    }

    /// <summary>
    /// A bullet from the soldier would reach opponent <paramref name="i"/>: nothing solid lies between at gun height.
    /// Its rays are cast the first time this is asked after <see cref="Look"/>, since most frames ask about few
    /// opponents; nothing moves between the look and the bot's decisions, so the answer is the one a look would give.
    /// </summary>
    public bool InSight(int i)
    {
        ref var s = ref sightings[i];
        // Beyond the bullets' reach nothing can be shot: no rays for those.
        if (s.Sight == 0) s.Sight = s.Distance <= BulletFlight && ClearShot(SoldierPosition, s.Object) ? (byte)1 : (byte)2;
        return s.Sight == 1;
    }

    /// <summary>
    /// A bullet from <paramref name="standing"/> (on the ground) would fly to <paramref name="target"/> unstopped. Bullets
    /// leave from a gun held to one side (both sides, for soldier 2) and are not thin, so the lines from either side
    /// must be clear as far as the target's body too.
    /// </summary>
    public bool ClearShot(Vector3 standing, SceneObject target)
    {
        var origin = standing with { Y = GunHeight };
        var to = target.Transform.Position with { Y = GunHeight };
        var line = to - origin;
        float length = line.Length();
        if (length < 1e-3f) return true;
        if (!Scene.Physics.Raycast(origin, line, out var hit, length + 1f, ignore: Soldier) || hit.Object != target) return false;
        var side = Vector3.Normalize(new Vector3(-line.Z, 0f, line.X)) * GunSide;
        return Unblocked(origin + side, line, length, target) && Unblocked(origin - side, line, length, target);
    }

    /// <summary>The straight line at gun height from <paramref name="standing"/> to <paramref name="target"/> is clear: a cheaper, thinner test.</summary>
    public bool ClearLine(Vector3 standing, SceneObject target)
    {
        var origin = standing with { Y = GunHeight };
        var line = target.Transform.Position with { Y = GunHeight } - origin;
        float length = line.Length();
        if (length < 1e-3f) return true;
        return Scene.Physics.Raycast(origin, line, out var hit, length + 1f, ignore: Soldier) && hit.Object == target;
    }

    /// <summary>How far the soldier's bullets fly, in units.</summary>
    const float BulletFlight = 50f;

    /// <summary>How far to either side of the soldier's middle the bullets' paths are checked, in units.</summary>
    const float GunSide = 0.6f;

    bool Unblocked(Vector3 origin, Vector3 line, float length, SceneObject target)
    {
        float reach = length - 0.6f;
        if (reach <= 0f) return true;
        return !Scene.Physics.Raycast(origin, line, out var hit, reach, ignore: Soldier) || hit.Object == target;
    }

    /// <summary>Enemy soldiers shoot from up to 54 units.</summary>
    const float SoldierReach = 55f;

    /// <summary>
    /// How dangerous it is to stand at <paramref name="point"/>: one for each enemy soldier in range whose line of fire
    /// reaches it, and for each walking zombie near it a share that grows as it gets nearer.
    /// </summary>
    public float DangerAt(Vector3 point)
    {
        float danger = 0f;
        var at = point with { Y = GunHeight };
        for (int i = 0; i < Count; i++)
        {
            ref var s = ref sightings[i];
            if (s.Zombie)
            {
                if (!s.Dormant)
                {
                    float d = Vector2.Distance(new Vector2(point.X, point.Z), new Vector2(s.Position.X, s.Position.Z));
                    if (d < 12f) danger += (12f - d) / 6f;
                }
                continue;
            }
            var from = s.Position with { Y = GunHeight };
            var line = at - from;
            float length = line.Length();
            if (length > SoldierReach) continue;
            if (length < 1e-3f || !Scene.Physics.Raycast(from, line, out var hit, length, ignore: Soldier)) danger += 1f;
        }
        return danger;
    }

    /// <summary>True when a soldier standing at <paramref name="standing"/> would see <paramref name="point"/> on the screen.</summary>
    public bool OnScreenFrom(Vector3 standing, Vector3 point, Vector2 screen, float margin)
    {
        // The camera follows the soldier rigidly (its framing eases on top), so the view from elsewhere is about the
        // view from here, shifted.
        var cam = Camera;
        if (cam == null) return false;
        var shifted = point - standing + SoldierPosition;
        if (!cam.WorldToScreenPoint(shifted with { Y = point.Y }, screen, out var at)) return false;
        return at.X >= margin && at.Y >= margin && at.X <= screen.X - margin && at.Y <= screen.Y - margin;
    }

    /// <summary>True when a press at this window point would land on an on-screen control (the restore button, say).</summary>
    public bool OverControl(Vector2 point, Vector2 screen)
    {
        foreach (var e in controls)
        {
            if (!e.IsActive) continue;
            var r = e.ScreenRect(screen);
            // A little slack round each control, as a finger would keep.
            if (point.X >= r.X - 12 && point.X <= r.X + r.Width + 12 && point.Y >= r.Y - 12 && point.Y <= r.Y + r.Height + 12) return true;
        }
        return false;
    }

    void ReadLife(long now)
    {
        if (lifeBar == null && Soldier != null) lifeBar = FindFill(Soldier.FindChild("CanvasBar"));
        if (lifeBar == null || !lifeBar.IsActive) return;
        float life = lifeBar.FillAmount;
        if (life < Life) StruckAt = now;
        Life = life;
    }

    /// <summary>The frame at which the health bar last showed less life than before.</summary>
    public long StruckAt { get; private set; } = long.MinValue / 2;

    static Image? FindFill(SceneObject? o)
    {
        if (o == null) return null;
        if (o.GetComponent<Image>() is { Fill: FillMethod.Horizontal } fill) return fill;
        foreach (var child in o.Transform.Children)
            if (FindFill(child.Owner) is { } found) return found;
        return null;
    }
}
