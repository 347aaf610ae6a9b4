namespace Fireline.Game.Battle;

/// <summary>
/// The decimal texts of a count-up's values (the multiples of its step up to its target), made once when the
/// count-up begins so that its per-frame steps build no strings. A value outside the prepared range is formatted
/// when asked for.
/// </summary>
internal sealed class StepLabels
{
    // More than any match can count to: the largest map holds a few dozen opponents.
    const int MaxLabels = 4096;

    string[] labels = [];
    int step = 1;

    public void Prepare(int step, int target)
    {
        this.step = step;
        int count = target <= 0 ? 0 : Math.Min(target / step, MaxLabels);
        labels = new string[count + 1];
        for (int k = 0; k <= count; k++) labels[k] = (k * step).ToString();
    }

    public string Of(int value)
    {
        if (value >= 0 && value % step == 0)
        {
            int k = value / step;
            if (k < labels.Length) return labels[k];
        }
        return value.ToString();
    }
}
