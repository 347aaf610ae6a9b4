using Fireline.Desktop;

namespace Fireline.Tests.Desktop;

public class FocusPauseTests
{
    /// <summary>Frames of (in battle, focused, minimised, a click or key) and whether each is paused.</summary>
    [Theory]
    [InlineData("BF.. BF.. Bf.. Bf.k BF.. BF.k BF..", "- - P P P - -")]
    [InlineData("BFm. BFmk BF.. BF.k", "P P P -")]
    [InlineData("Bf.. Mf.. BF..", "P - -")]
    [InlineData("Mf.. MFm.", "- -")]
    public void Pause_WhileAway_UntilBackAndAClickOrKey(string frames, string expected)
    {
        var pause = new FocusPause();
        var seen = new List<string>();
        int asked = 0;
        foreach (var f in frames.Split(' '))
        {
            bool input = f[3] == 'k';
            bool paused = pause.Update(f[0] == 'B', f[1] == 'F', f[2] == 'm', () =>
            {
                asked++;
                return input;
            });
            seen.Add(paused ? "P" : "-");
        }
        Assert.Equal(expected, string.Join(' ', seen));
        // Queued presses are only looked at while paused with the window back in front.
        Assert.True(asked <= frames.Split(' ').Count(f => f[1] == 'F' && f[2] == '.'));
    }
}
