namespace Fireline.Engine.Core;

/// <summary>
/// Objects by tag, in creation order, with a count of the active ones, so that "is any object with
/// this tag active" costs O(1) and a search visits only objects carrying the tag.
/// </summary>
internal sealed class TagIndex
{
    sealed class Bucket
    {
        public readonly List<SceneObject> Objects = new();
        public int ActiveCount;
        public int Reserved;
    }

    readonly Dictionary<string, Bucket> buckets = new();

    public void Retag(SceneObject o, string oldTag, string newTag)
    {
        if (!o.Exists) return;
        if (oldTag.Length > 0) Remove(o, oldTag);
        if (newTag.Length > 0) Add(o, newTag);
    }

    public void Add(SceneObject o, string tag)
    {
        if (!buckets.TryGetValue(tag, out var b)) buckets[tag] = b = new Bucket();
        // Keep creation order: objects are nearly always appended, so search from the end.
        int i = b.Objects.Count;
        while (i > 0 && b.Objects[i - 1].Id > o.Id) i--;
        b.Objects.Insert(i, o);
        if (o.ActiveInHierarchy) b.ActiveCount++;
    }

    /// <summary>Counts this many more objects with the tag, for <see cref="MakeReservedRoom"/>.</summary>
    public void Reserve(string tag, int count)
    {
        if (!buckets.TryGetValue(tag, out var b)) buckets[tag] = b = new Bucket();
        b.Reserved += count;
    }

    /// <summary>Room in each tag's list for the objects reserved on top of those it holds.</summary>
    public void MakeReservedRoom()
    {
        foreach (var b in buckets.Values) b.Objects.EnsureCapacity(b.Objects.Count + b.Reserved);
    }

    public void Remove(SceneObject o, string tag)
    {
        if (!buckets.TryGetValue(tag, out var b)) return;
        if (Lists.RemoveSame(b.Objects, o) && o.ActiveInHierarchy) b.ActiveCount--;
    }

    public void ActiveChanged(SceneObject o, bool active)
    {
        if (o.Tag.Length == 0 || !buckets.TryGetValue(o.Tag, out var b)) return;
        b.ActiveCount += active ? 1 : -1;
    }

    public int CountActive(string tag) => buckets.TryGetValue(tag, out var b) ? b.ActiveCount : 0;

    public SceneObject? FirstActive(string tag)
    {
        if (!buckets.TryGetValue(tag, out var b) || b.ActiveCount == 0) return null;
        foreach (var o in b.Objects)
            if (o.ActiveInHierarchy) return o;
        return null;
    }

    public int CollectActive(string tag, List<SceneObject> into)
    {
        into.Clear();
        if (!buckets.TryGetValue(tag, out var b) || b.ActiveCount == 0) return 0;
        foreach (var o in b.Objects)
            if (o.ActiveInHierarchy) into.Add(o);
        return into.Count;
    }
}
