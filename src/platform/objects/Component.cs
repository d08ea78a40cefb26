namespace Ridgehaul.Platform;

/// <summary>Anything attached to a scene object: behaviours, bodies, colliders, renderers, widgets.</summary>
public abstract class Component
{
    private SceneObject? _owner;

    public SceneObject Owner => _owner ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object.");
    public Transform Transform => Owner.Transform;
    public Runtime Runtime => Owner.Runtime;
    public string Tag => Owner.Tag;
    public string Name => Owner.Name;

    internal void Attach(SceneObject owner) => _owner = owner;

    /// <summary>Copies the wiring of a template's component onto this fresh one.</summary>
    protected internal virtual void CopyFrom(Component template, Func<object?, object?> remap) =>
        ComponentCloner.CopyFields(template, this, remap);

    /// <summary>The object became active in the hierarchy of a live scene (or was attached to one).</summary>
    internal virtual void Activated() { }

    /// <summary>The object left the active hierarchy, or is being destroyed.</summary>
    internal virtual void Deactivated() { }

    /// <summary>The object is destroyed for good.</summary>
    internal virtual void Destroyed() { }
}
