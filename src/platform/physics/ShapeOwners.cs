using Jitter2.Collision.Shapes;

namespace Ridgehaul.Platform;

/// <summary>
/// Which collider each shape in the world belongs to. A collider whose shapes have consecutive ids
/// (a course's ground, tens of thousands of triangles made in one go) is kept as one span instead of
/// an entry a shape: the entries for level 15's ground alone came to about 4 MiB.
/// </summary>
internal sealed class ShapeOwners
{
    // Below this many shapes a collider's entries are cheap, and a span would only lengthen the search.
    private const int SpanShapes = 64;

    private readonly Dictionary<ulong, Collider> _entries = new();
    // In order of their first ids, which never overlap.
    private readonly List<Span> _spans = new();

    private readonly record struct Span(ulong First, ulong Last, Collider Owner);

    public void Add(Collider owner, IReadOnlyList<RigidBodyShape> shapes)
    {
        if (Consecutive(shapes))
        {
            var span = new Span(shapes[0].ShapeId, shapes[^1].ShapeId, owner);
            _spans.Insert(~FindSpan(span.First), span);
            return;
        }
        foreach (var s in shapes) _entries[s.ShapeId] = owner;
    }

    public void Remove(IReadOnlyList<RigidBodyShape> shapes)
    {
        if (Consecutive(shapes))
        {
            int at = FindSpan(shapes[0].ShapeId);
            if (at >= 0 && _spans[at].Last == shapes[^1].ShapeId)
            {
                _spans.RemoveAt(at);
                return;
            }
        }
        foreach (var s in shapes) _entries.Remove(s.ShapeId);
    }

    /// <summary>
    /// The owner of a shape in the world. Scenery is found through the static body the shape is on,
    /// which is its collider's alone: the lookup wheels and pairs make against the ground every step.
    /// </summary>
    public bool TryGetValue(RigidBodyShape shape, out Collider owner)
    {
        if (shape.RigidBody?.Tag is Collider c && Holds(c, shape.ShapeId))
        {
            owner = c;
            return true;
        }
        return TryGetValue(shape.ShapeId, out owner);
    }

    // Whether the id lies among the collider's registered shapes (cleared when it leaves the world).
    private static bool Holds(Collider c, ulong shapeId)
    {
        var shapes = c.Shapes;
        return shapes.Count > 0 && shapeId - shapes[0].ShapeId <= shapes[^1].ShapeId - shapes[0].ShapeId;
    }

    public bool TryGetValue(ulong shapeId, out Collider owner)
    {
        if (_entries.TryGetValue(shapeId, out owner!)) return true;
        int lo = 0, hi = _spans.Count - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >>> 1;
            var s = _spans[mid];
            if (shapeId < s.First) hi = mid - 1;
            else if (shapeId > s.Last) lo = mid + 1;
            else
            {
                owner = s.Owner;
                return true;
            }
        }
        owner = null!;
        return false;
    }

    /// <summary>Every collider with a shape here, once or more.</summary>
    public IEnumerable<Collider> Owners()
    {
        foreach (var c in _entries.Values) yield return c;
        foreach (var s in _spans) yield return s.Owner;
    }

    public void Clear()
    {
        _entries.Clear();
        _spans.Clear();
    }

    private static bool Consecutive(IReadOnlyList<RigidBodyShape> shapes)
    {
        if (shapes.Count < SpanShapes) return false;
        ulong first = shapes[0].ShapeId;
        for (int i = 1; i < shapes.Count; i++)
            if (shapes[i].ShapeId != first + (ulong)i) return false;
        return true;
    }

    // The index of the span starting at this id, or the complement of where one would go.
    private int FindSpan(ulong first)
    {
        int lo = 0, hi = _spans.Count - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >>> 1;
            ulong f = _spans[mid].First;
            if (f == first) return mid;
            if (f < first) lo = mid + 1;
            else hi = mid - 1;
        }
        return ~lo;
    }
}
