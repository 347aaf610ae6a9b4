using System.Numerics;
using Fireline.Engine.Core;
using Fireline.Engine.Input;
using Fireline.Engine.UI;
using Fireline.Game;
using Fireline.Game.Autoplay;

namespace Fireline.Chaos;

/// <summary>
/// Seeded nonsense through the same input a player uses: taps on whatever button is on screen, taps anywhere,
/// drags, releases held for a while, keys, gamepad values and idle spells. Some battles are handed to the demo
/// bot so that wins (and their rewards) happen as well as losses. The same seed gives the same run.
/// </summary>
internal sealed class ChaosInput : IInputSource
{
    readonly Random random;
    readonly AutoplayInput bot = new();
    readonly List<(Button Button, UiElement Element)> buttons = new();
    Runtime? runtime;

    // The gesture under way: frames left, and what it holds.
    int framesLeft;
    Gesture gesture;
    Vector2 from, to;
    int dragFrames;
    Keys held;
    Vector2 stick;
    bool botBattle;
    Scene? lastScene;

    enum Gesture { Idle, Tap, Drag, Keys, Gamepad }

    public ChaosInput(int seed) => random = new Random(seed);

    public int ScreenWidth { get; } = 1280;

    public int ScreenHeight { get; } = 720;

    /// <summary>The name of the last button pressed on purpose, with its scene, for the coverage report.</summary>
    public string? LastButton { get; private set; }

    public void Attach(Runtime attached)
    {
        runtime = attached;
        bot.Attach(attached);
    }

    public void Poll(FrameInput input)
    {
        input.ClearEdges();
        input.ScreenWidth = ScreenWidth;
        input.ScreenHeight = ScreenHeight;
        LastButton = null;
        var scene = runtime?.CurrentScene;
        if (scene != lastScene)
        {
            lastScene = scene;
            // Half the battles are played by the bot, with chaos breaking in now and then.
            botBattle = scene?.Name == SceneIds.BattleName && random.Next(2) == 0;
            Release(input);
            framesLeft = 0;
        }
        if (botBattle)
        {
            if (random.Next(50) == 0)
            {
                // A one-frame break-in: whatever the chaos starts, the bot takes over again next frame.
                Choose(input, scene);
                framesLeft = 0;
                return;
            }
            bot.Poll(input);
            input.ScreenWidth = ScreenWidth;
            input.ScreenHeight = ScreenHeight;
            return;
        }
        if (framesLeft == 0)
        {
            // A gesture that starts this frame lasts framesLeft frames more.
            Choose(input, scene);
            return;
        }
        Continue(input);
        framesLeft--;
    }

    void Choose(FrameInput input, Scene? scene)
    {
        Release(input);
        int roll = random.Next(100);
        // The battle has few buttons, and the restore among them costs 2000 coins a press: pressing them as often
        // as the menu's would spend every coin before the shop could be tried.
        int buttonShare = scene?.Name == SceneIds.BattleName ? 6 : 45;
        if (roll < buttonShare && PickButton(scene) is { } target)
        {
            StartTap(input, target, random.Next(1, 4));
        }
        else if (roll < 60)
        {
            StartTap(input, RandomPoint(), random.Next(1, 20));
        }
        else if (roll < 72)
        {
            gesture = Gesture.Drag;
            from = RandomPoint();
            to = RandomPoint();
            dragFrames = framesLeft = random.Next(3, 40);
            input.PointerDown = true;
            input.PointerHeld = true;
            input.PointerPosition = from;
        }
        else if (roll < 82)
        {
            gesture = Gesture.Keys;
            Keys[] pool = [Keys.W, Keys.A, Keys.S, Keys.D, Keys.Up, Keys.Down, Keys.Left, Keys.Right, Keys.Space, Keys.Escape, Keys.Enter];
            held = Keys.None;
            for (int k = random.Next(1, 4); k > 0; k--) held |= pool[random.Next(pool.Length)];
            input.KeysPressed = held;
            input.KeysHeld = held;
            framesLeft = random.Next(1, 90);
        }
        else if (roll < 90)
        {
            gesture = Gesture.Gamepad;
            stick = new Vector2(random.NextSingle() * 2 - 1, random.NextSingle() * 2 - 1);
            input.GamepadStick = stick;
            input.GamepadAPressed = input.GamepadAHeld = random.Next(3) == 0;
            framesLeft = random.Next(1, 90);
        }
        else
        {
            gesture = Gesture.Idle;
            framesLeft = random.Next(1, 240);
        }
    }

    void StartTap(FrameInput input, Vector2 at, int frames)
    {
        gesture = Gesture.Tap;
        from = at;
        input.PointerDown = true;
        input.PointerHeld = true;
        input.PointerPosition = at;
        framesLeft = frames;
    }

    void Continue(FrameInput input)
    {
        switch (gesture)
        {
            case Gesture.Tap:
                input.PointerPosition = from;
                if (framesLeft == 1) input.PointerUp = true;
                else input.PointerHeld = true;
                break;
            case Gesture.Drag:
                float t = 1f - (framesLeft - 1) / (float)dragFrames;
                input.PointerPosition = Vector2.Lerp(from, to, t);
                if (framesLeft == 1) input.PointerUp = true;
                else input.PointerHeld = true;
                break;
            case Gesture.Keys:
                input.KeysHeld = held;
                break;
            case Gesture.Gamepad:
                input.GamepadStick = stick;
                input.GamepadAHeld = random.Next(2) == 0;
                break;
        }
    }

    static void Release(FrameInput input)
    {
        input.PointerHeld = false;
        input.KeysHeld = Keys.None;
        input.GamepadStick = Vector2.Zero;
        input.GamepadAHeld = false;
    }

    Vector2 RandomPoint() => new(random.NextSingle() * ScreenWidth, random.NextSingle() * ScreenHeight);

    /// <summary>A point inside a random button that is shown and can be pressed, or null when there is none.</summary>
    Vector2? PickButton(Scene? scene)
    {
        if (scene == null) return null;
        buttons.Clear();
        foreach (var o in scene.Objects)
        {
            if (!o.Exists || !o.ActiveInHierarchy) continue;
            if (o.GetComponent<Button>() is not { Interactable: true } button || o.GetComponent<UiElement>() is not { } element) continue;
            if (element.Canvas is { WorldSpace: true }) continue;
            buttons.Add((button, element));
        }
        if (buttons.Count == 0) return null;
        var (chosen, rect) = buttons[random.Next(buttons.Count)];
        var r = rect.ScreenRect(new Vector2(ScreenWidth, ScreenHeight));
        LastButton = scene.Name + "/" + chosen.Owner.Name;
        return new Vector2(r.X + r.Width * (0.2f + 0.6f * random.NextSingle()), r.Y + r.Height * (0.2f + 0.6f * random.NextSingle()));
    }
}
