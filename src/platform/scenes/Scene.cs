namespace Ridgehaul.Platform;

/// <summary>One loaded scene: its root objects and, when something needs it, its physics world.</summary>
public sealed class Scene : IDisposable
{
    private readonly List<SceneObject> _roots = new();
    private PhysicsWorld? _physics;

    internal Scene(Runtime runtime, string name, int buildIndex)
    {
        Runtime = runtime;
        Name = name;
        BuildIndex = buildIndex;
    }

    public Runtime Runtime { get; }
    public string Name { get; }
    public int BuildIndex { get; }

    /// <summary>False while the builder runs: no lifecycle steps until the scene is wired.</summary>
    public bool IsLive { get; private set; }

    public IReadOnlyList<SceneObject> Roots => _roots;

    public PhysicsWorld Physics => _physics ??= new PhysicsWorld(this);
    internal PhysicsWorld? PhysicsIfCreated => _physics;

    public SceneObject CreateObject(string name, SceneObject? parent = null, string? tag = null)
    {
        var obj = new SceneObject(this, name);
        if (tag != null) obj.Tag = tag;
        if (parent != null)
        {
            if (parent.IsDestroyed) throw new InvalidOperationException($"Cannot create '{name}' under destroyed '{parent.Name}'.");
            obj.Scene = parent.Scene;
            obj.Transform.SetParent(parent.Transform, keepWorldPlacement: false);
        }
        else
        {
            _roots.Add(obj);
        }
        return obj;
    }

    /// <summary>Copies a template (and everything below it) with fresh behaviours.</summary>
    public SceneObject Copy(SceneObject template, SceneObject? parent = null)
    {
        var copy = ObjectCopier.Copy(this, template, parent);
        if (IsLive && copy.ActiveInHierarchy)
            foreach (var o in copy.SelfAndDescendants())
                if (o.ActiveInHierarchy) o.NotifyActivated();
        return copy;
    }

    /// <summary>Destroys the object and everything below it; its steps stop at once.</summary>
    public static void Destroy(SceneObject? obj) => obj?.DestroyNow();

    /// <summary>The first active object with this name anywhere in the scene.</summary>
    public SceneObject? Find(string name)
    {
        foreach (var root in _roots.ToArray())
            foreach (var o in root.SelfAndDescendants())
                if (o.ActiveInHierarchy && o.Name == name) return o;
        return null;
    }

    /// <summary>Like <see cref="Find"/> but also sees inactive objects.</summary>
    public SceneObject? FindIncludingInactive(string name)
    {
        foreach (var root in _roots.ToArray())
            foreach (var o in root.SelfAndDescendants())
                if (o.Name == name) return o;
        return null;
    }

    public IEnumerable<SceneObject> AllObjects()
    {
        foreach (var root in _roots.ToArray())
            foreach (var o in root.SelfAndDescendants())
                yield return o;
    }

    /// <summary>The objects active in the hierarchy, parents before children; switched-off branches are not walked at all.</summary>
    public IEnumerable<SceneObject> ActiveObjects()
    {
        var stack = new Stack<SceneObject>();
        for (int i = _roots.Count - 1; i >= 0; i--)
            if (_roots[i].ActiveSelf && !_roots[i].IsDestroyed) stack.Push(_roots[i]);
        while (stack.Count > 0)
        {
            var o = stack.Pop();
            yield return o;
            var children = o.Transform.Children;
            for (int i = children.Count - 1; i >= 0; i--)
                if (children[i].Owner.ActiveSelf) stack.Push(children[i].Owner);
        }
    }

    internal void GoLive()
    {
        IsLive = true;
        foreach (var root in _roots.ToArray())
            foreach (var o in root.SelfAndDescendants())
                if (o.ActiveInHierarchy && !o.IsDestroyed) o.NotifyActivated();
        if (this != Runtime.Kept)
            foreach (var root in _roots.ToArray())
                if (root.KeptAcrossLoads) Runtime.KeepAcrossLoads(root);
    }

    internal void Adopt(SceneObject root)
    {
        foreach (var o in root.SelfAndDescendants()) o.Scene = this;
        if (root.Parent == null && !_roots.Contains(root)) _roots.Add(root);
    }

    internal void RootsChanged(SceneObject obj)
    {
        if (obj.Parent == null) { if (!_roots.Contains(obj)) _roots.Add(obj); }
        else _roots.Remove(obj);
    }

    internal void Forget(SceneObject obj) => _roots.Remove(obj);

    internal void Unload()
    {
        // The world goes with the scene: let it go first, so its objects leave without taking each
        // of a course's 120,000 ground triangles out of it one by one (a fifth of a second on a restart).
        // Whatever the leaving objects' last steps touch makes a new world, let go of below.
        Dispose();
        foreach (var root in _roots.ToArray())
            if (!root.KeptAcrossLoads) root.DestroyNow();
        IsLive = false;
        Dispose();
    }

    public void Dispose()
    {
        _physics?.Dispose();
        _physics = null;
    }
}
