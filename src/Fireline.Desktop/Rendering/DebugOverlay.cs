using System.Diagnostics;
using System.Numerics;
using Fireline.Engine.Core;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Fireline.Desktop.Rendering;

/// <summary>
/// The F3 panel: frame time, the time of each frame phase, object counts and garbage collections.
/// Lines are formatted into a stack buffer, so showing it allocates nothing. Times are smoothed over
/// about ten frames so they can be read.
/// </summary>
public sealed class DebugOverlay
{
    const float FontSize = 18f;
    const float LineHeight = 21f;
    const float Left = 16f;
    const float FigureColumn = Left + 140f;
    const double Smoothing = 0.1;

    static readonly string[] PhaseNames = Enum.GetNames<FramePhase>();
    static readonly Color Panel = new(0, 0, 0, 170);
    static readonly Color Ink = new(225, 240, 225, 255);

    readonly double[] phaseMs = new double[PhaseNames.Length];
    double frameMs, stepMs, drawMs;
    long lastAllocated = GC.GetAllocatedBytesForCurrentThread();
    long allocatedPerFrame;
    long replayFrame, replayFrames = -1;
    bool replayPaused;

    public bool Visible { get; set; }

    /// <summary>A replay plays: the panel shows "frame N of M", and a paused replay says so even with the panel hidden.</summary>
    public void ShowReplay(long frame, long frames, bool paused)
    {
        replayFrame = frame;
        replayFrames = frames;
        replayPaused = paused;
    }

    /// <summary>Takes in the last frame's figures; call every frame, shown or not, so the averages are warm.</summary>
    public void Record(Runtime runtime, long stepTicks, long drawTicks)
    {
        frameMs = Smooth(frameMs, GetFrameTime() * 1000.0);
        stepMs = Smooth(stepMs, Ms(stepTicks));
        drawMs = Smooth(drawMs, Ms(drawTicks));
        var ticks = runtime.PhaseTicks;
        for (int i = 0; i < phaseMs.Length; i++) phaseMs[i] = Smooth(phaseMs[i], Ms(ticks[(FramePhase)i]));
        long now = GC.GetAllocatedBytesForCurrentThread();
        allocatedPerFrame = now - lastAllocated;
        lastAllocated = now;
    }

    public void Draw(Runtime runtime, Renderer renderer)
    {
        var font = renderer.Fonts.For(FontSize);
        float spacing = renderer.Fonts.Spacing(FontSize);
        var line = new Utf8Line(stackalloc byte[128]);
        if (!Visible)
        {
            if (replayFrames >= 0 && replayPaused)
            {
                DrawRectangle(8, 8, 420, (int)(LineHeight + 12), Panel);
                float top = 14;
                line.Add("replay paused: Space plays, Right steps a frame");
                Show(ref line, font, spacing, Left, ref top);
            }
            return;
        }
        var scene = runtime.CurrentScene;
        int lines = 6 + PhaseNames.Length + (replayFrames >= 0 ? 1 : 0);
        DrawRectangle(8, 8, 340, (int)(lines * LineHeight + 12), Panel);
        float y = 14;

        line.Add("frame ");
        line.Add(frameMs, "F2");
        line.Add(" ms   ");
        line.Add(GetFPS());
        line.Add(" fps");
        Show(ref line, font, spacing, Left, ref y);

        line.Add("step ");
        line.Add(stepMs, "F2");
        line.Add(" ms   draw ");
        line.Add(drawMs, "F2");
        line.Add(" ms");
        Show(ref line, font, spacing, Left, ref y);

        for (int i = 0; i < PhaseNames.Length; i++)
        {
            // Names and figures in two columns: the font is proportional, so padding would not line them up.
            line.Add(PhaseNames[i]);
            float row = y;
            Show(ref line, font, spacing, Left + 12, ref row);
            line.Add(phaseMs[i], "F3");
            line.Add(" ms");
            Show(ref line, font, spacing, FigureColumn, ref y);
        }

        line.Add("scene ");
        line.Add(scene?.Name ?? "-");
        line.Add("   frame ");
        line.Add(runtime.FrameCount);
        line.Add("   seed ");
        line.Add(runtime.Random.Seed);
        Show(ref line, font, spacing, Left, ref y);

        line.Add("objects ");
        line.Add(scene?.Objects.Count ?? 0);
        line.Add("   models ");
        line.Add(scene?.Animation.Models.Count ?? 0);
        line.Add("   parts ");
        line.Add(renderer.PartsDrawn);
        Show(ref line, font, spacing, Left, ref y);

        line.Add("gc ");
        line.Add(GC.CollectionCount(0));
        line.Add(" / ");
        line.Add(GC.CollectionCount(1));
        line.Add(" / ");
        line.Add(GC.CollectionCount(2));
        line.Add("   alloc ");
        line.Add(allocatedPerFrame);
        line.Add(" B/frame");
        Show(ref line, font, spacing, Left, ref y);

        line.Add("window ");
        line.Add(GetScreenWidth());
        line.Add(" x ");
        line.Add(GetScreenHeight());
        Show(ref line, font, spacing, Left, ref y);

        if (replayFrames < 0) return;
        line.Add("replay: frame ");
        line.Add(replayFrame);
        line.Add(" of ");
        line.Add(replayFrames);
        if (replayPaused) line.Add("   paused");
        Show(ref line, font, spacing, Left, ref y);
    }

    /// <summary>Draws the line at (x, y), moves y to the next row and empties the line.</summary>
    static unsafe void Show(ref Utf8Line line, Font font, float spacing, float x, ref float y)
    {
        fixed (byte* p = line.Terminated()) DrawTextEx(font, (sbyte*)p, new Vector2(x, y), FontSize, spacing, Ink);
        line.Clear();
        y += LineHeight;
    }

    static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    static double Smooth(double average, double sample) => average + (sample - average) * Smoothing;
}
