using System.Numerics;

namespace Fireline.Engine.Navigation;

/// <summary>
/// An agent's corners in the ground plane (X world x, Y world z), the last being the point it walks to, and
/// the index of the corner it is heading for. Buffers grow and are kept, so replanning does not allocate.
/// </summary>
internal sealed class NavPath
{
    // Room for the corners of a long way round a walled map from the start: a soldier's detour on the largest maps
    // takes more than 8, and growing in play is garbage mid-fight (0.4 KB an agent).
    const int StartCorners = 32;

    Vector2[] points = new Vector2[StartCorners];
    // lengthFrom[i]: path length from corner i to the last corner.
    float[] lengthFrom = new float[StartCorners];

    public int Count { get; private set; }

    /// <summary>Index of the next corner to reach; equal to <see cref="Count"/> once the last is reached.</summary>
    public int Next { get; set; }

    public bool IsEmpty => Count == 0;

    /// <summary>Corners not yet reached.</summary>
    public int Left => Count - Next;

    public Vector2 this[int i] => points[i];

    public Vector2 Last => points[Count - 1];

    public void Clear()
    {
        Count = 0;
        Next = 0;
    }

    public void Add(Vector2 p)
    {
        if (Count == points.Length)
        {
            Array.Resize(ref points, Count * 2);
            Array.Resize(ref lengthFrom, Count * 2);
        }
        points[Count++] = p;
    }

    public void Set(int i, Vector2 p) => points[i] = p;

    /// <summary>Replaces the last corner.</summary>
    public void SetLast(Vector2 p) => points[Count - 1] = p;

    /// <summary>Drops the corner before the last one (the last keeps its place at the end).</summary>
    public void DropBeforeLast()
    {
        points[Count - 2] = points[Count - 1];
        Count--;
    }

    /// <summary>Recomputes the lengths after the corners changed; cost is the corner count.</summary>
    public void Measure()
    {
        if (Count == 0) return;
        lengthFrom[Count - 1] = 0;
        for (int i = Count - 2; i >= 0; i--)
            lengthFrom[i] = lengthFrom[i + 1] + Vector2.Distance(points[i], points[i + 1]);
    }

    /// <summary>Length left from <paramref name="position"/> through the corners not yet reached.</summary>
    public float Remaining(Vector2 position) =>
        Next >= Count ? 0f : Vector2.Distance(position, points[Next]) + lengthFrom[Next];
}
