/*
 * Keeps an object's own switch, the active flag derived from it and its parents, its components
 * and its tag entry in step with the transform tree. SetActive and re-parenting end in
 * RefreshActive, which walks down the tree and, in a live scene, tells components through
 * NotifyActivated or NotifyDeactivated. The quiet methods change the same state without telling
 * components, so a copier can wire a whole tree first. DestroyNow works from the leaves up and
 * clears Scene, after which Runtime throws.
 */
namespace Ridgehaul.Platform;

/// <summary>
/// A thing in a scene: a name, a tag, a placement, children and components. Objects are made by a
/// scene (<see cref="Scene.CreateObject"/>) or copied from a template (<see cref="Scene.Copy"/>).
/// </summary>
public sealed class SceneObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    private string _tag = "Untagged";

    internal SceneObject(Scene scene, string name)
    {
        Scene = scene;
        Name = name;
        Transform = new Transform(this);
        ActiveInHierarchy = true;
        scene.Runtime.Tags.Add(this, _tag);
    }

    public string Name { get; set; }

    /// <summary>Exact and case-sensitive; "Untagged" when none was given.</summary>
    public string Tag
    {
        get => _tag;
        set
        {
            if (string.Equals(_tag, value, StringComparison.Ordinal)) return;
            if (Scene != null)
            {
                // Removal needs the tag the object is registered under, so _tag changes only after
                // both calls. Without a scene just the text changes.
                Scene.Runtime.Tags.Remove(this, _tag);
                Scene.Runtime.Tags.Add(this, value);
            }
            _tag = value;
        }
    }

    public Transform Transform { get; }
    public Scene? Scene { get; internal set; }
    public Runtime Runtime => Scene?.Runtime ?? throw new InvalidOperationException($"'{Name}' has been destroyed.");
    public SceneObject? Parent => Transform.Parent?.Owner;
    public IReadOnlyList<Component> Components => _components;
    public bool IsDestroyed { get; private set; }

    /// <summary>Survives scene loads (only meaningful on a root object).</summary>
    public bool KeptAcrossLoads { get; internal set; }

    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and every parent up to the root.</summary>
    public bool ActiveInHierarchy { get; private set; }

    public bool CompareTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);

    public void SetActive(bool active)
    {
        if (IsDestroyed || _activeSelf == active) return;
        // Taken before the switch flips, so RefreshActive can compare old with new; under an
        // inactive parent both are false and no component is told.
        bool was = ActiveInHierarchy;
        _activeSelf = active;
        RefreshActive(was);
    }

    /// <summary>
    /// Settles the flag for this object only, from a parent whose flag must already be right;
    /// children keep theirs, so a tree has to be set from the top down.
    /// </summary>
    internal void SetActiveQuietly(bool active)
    {
        _activeSelf = active;
        ActiveInHierarchy = active && (Parent?.ActiveInHierarchy ?? true);
    }

    internal void AttachQuietly(Component component)
    {
        component.Attach(this);
        _components.Add(component);
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Component component)
    {
        if (IsDestroyed) throw new InvalidOperationException($"'{Name}' has been destroyed.");
        component.Attach(this);
        _components.Add(component);
        if (component is Behaviour b && Scene is { IsLive: true } && ActiveInHierarchy)
            Runtime.Lifecycle.ObjectActivated(b);
        else if (component is not Behaviour && Scene is { IsLive: true } && ActiveInHierarchy)
            component.Activated();
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t) return t;
        return null;
    }

    public IEnumerable<T> GetComponents<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t) yield return t;
    }

    /// <summary>Depth-first: this object, then its children.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in Transform.Children)
        {
            var found = child.Owner.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var o = this; o != null; o = o.Parent)
        {
            var c = o.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public T? GetComponentInParentExcludingSelf<T>() where T : class => Parent?.GetComponentInParent<T>();

    /// <summary>This object and all below it, depth-first, parents before children.</summary>
    public IEnumerable<SceneObject> SelfAndDescendants()
    {
        var stack = new Stack<SceneObject>();
        stack.Push(this);
        while (stack.Count > 0)
        {
            var o = stack.Pop();
            yield return o;
            var children = o.Transform.Children;
            // Pushed last to first, so the first child is popped next: children A and B, with A1
            // under A, come out as A, A1, B.
            for (int i = children.Count - 1; i >= 0; i--) stack.Push(children[i].Owner);
        }
    }

    /// <summary>A direct or deeper child with this name, or null.</summary>
    public SceneObject? FindChild(string name)
    {
        foreach (var d in SelfAndDescendants())
            if (d != this && d.Name == name) return d;
        return null;
    }

    public override string ToString() => $"{Name} ({Tag})";

    internal void OnParentChanged()
    {
        // A child lives in its parent's scene; only roots are listed by a scene.
        Scene?.Forget(this);
        // A new parent's scene wins; an object detached to the root keeps the scene it had.
        // Descendants need updating only when the scene differs.
        var scene = Parent?.Scene ?? Scene;
        if (scene != Scene)
            foreach (var d in SelfAndDescendants()) d.Scene = scene;
        if (Parent == null) scene?.RootsChanged(this);
    }

    /// <summary>Recomputes the active-in-hierarchy flag here and below, running enable and disable steps.</summary>
    internal void RefreshActive(bool wasActiveInHierarchy)
    {
        bool now = _activeSelf && (Parent?.ActiveInHierarchy ?? true);
        ActiveInHierarchy = now;
        if (Scene?.IsLive == true && now != wasActiveInHierarchy)
        {
            if (now) NotifyActivated();
            else NotifyDeactivated();
        }
        // Each child still holds its flag from before the change, which serves as its old value:
        // switching a parent off takes an active child from true to false and tells it, while a
        // child that was itself off stays false and hears nothing.
        foreach (var c in Transform.Children.ToArray()) c.Owner.RefreshActive(c.Owner.ActiveInHierarchy);
    }

    internal void NotifyActivated()
    {
        // One component's activation can switch off or destroy this object, so both are checked
        // before each call and the rest are skipped. The copy lets components be added meanwhile.
        foreach (var c in _components.ToArray())
            if (!IsDestroyed && ActiveInHierarchy) c.Activated();
    }

    internal void NotifyDeactivated()
    {
        foreach (var c in _components.ToArray()) c.Deactivated();
        // Comes after the components are told, so a routine started in a disable step is stopped
        // too.
        Runtime.Routines.StopAllOn(this);
    }

    internal void DestroyNow()
    {
        if (IsDestroyed) return;
        // Looped over a copy because each child takes itself out of this list through DetachChild.
        foreach (var child in Transform.Children.ToArray()) child.Owner.DestroyNow();
        if (ActiveInHierarchy && Scene?.IsLive == true) NotifyDeactivated();
        if (Scene != null) Runtime.Routines.StopAllOn(this);
        foreach (var c in _components) c.Destroyed();
        Transform.Parent?.DetachChild(Transform);
        Scene?.Forget(this);
        Scene?.Runtime.Tags.Remove(this, _tag);
        IsDestroyed = true;
        ActiveInHierarchy = false;
        // Cleared last, since the routines, the scene's list and the tag registry are all reached
        // through it.
        Scene = null;
    }
}
