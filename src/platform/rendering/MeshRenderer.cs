namespace Ridgehaul.Platform;

/// <summary>Draws a mesh with one material per index list. Switched off, it draws nothing.</summary>
public sealed class MeshRenderer : Component
{
    private Material[] _materials = Array.Empty<Material>();

    public Mesh? Mesh;
    public bool Enabled = true;
    public bool CastsShadows = true;

    /// <summary>
    /// A simpler mesh drawn in place of <see cref="Mesh"/> (and its stand-ins) into the sun's shadow
    /// maps, for a model whose fine detail no shadow texel can show; it shares the materials.
    /// Null casts the drawn mesh itself.
    /// </summary>
    public Mesh? ShadowMesh;

    /// <summary>
    /// Never moves or changes while its scene is shown (a menu's room). On a software rasteriser such
    /// things are drawn once into a kept picture while the camera holds still, and only the rest is drawn again.
    /// </summary>
    public bool Backdrop;

    /// <summary>
    /// Simpler stand-ins for <see cref="Mesh"/> seen from afar, nearest first: each is drawn once the
    /// camera is at least its distance (in metres, to the mesh's bounds) away. They share the materials.
    /// </summary>
    public (float FromMetres, Mesh Mesh)[] Distant = Array.Empty<(float, Mesh)>();

    /// <summary>The mesh to draw with the camera this far (in metres) from the bounds of <see cref="Mesh"/>.</summary>
    public Mesh? MeshAt(float distance)
    {
        var mesh = Mesh;
        foreach (var (from, far) in Distant)
        {
            if (distance < from) break;
            mesh = far;
        }
        return mesh;
    }

    /// <summary>
    /// A copy of the material list. Assign a whole new array to change it, the way a paint job
    /// swaps one slot: read, replace an entry, write back.
    /// </summary>
    public Material[] Materials
    {
        get => (Material[])_materials.Clone();
        set => _materials = value == null ? Array.Empty<Material>() : (Material[])value.Clone();
    }

    public Material? Material
    {
        get => _materials.Length > 0 ? _materials[0] : null;
        set
        {
            if (value == null) return;
            if (_materials.Length == 0) _materials = new[] { value };
            else _materials[0] = value;
        }
    }

    /// <summary>The list as it stands, without a copy, for the renderer.</summary>
    public IReadOnlyList<Material> SharedMaterials => _materials;

    /// <summary>Where this sits in the runtime's render set; -1 while it is not active.</summary>
    internal int SetIndex = -1;

    // World bounds, worked out again only when the placement or the mesh changes.
    internal long BoundsStamp = -1;
    internal Mesh? BoundsMesh;
    internal int BoundsVersion;
    internal System.Numerics.Vector3 BoundsCenter;
    internal float BoundsRadius;
    internal bool BoundsMirrored;

    // When the placement last changed, in frames of the renderer that draws it.
    internal long SeenStamp = -1;
    internal long MovedFrame;

    // Which kept sun shadow this was drawn into, and as what; see the renderer's settled shadows.
    internal long ShadowEpoch = -1;
    internal long ShadowStamp;
    internal object? ShadowUpload;
    internal object? ShadowMaterials;

    internal override void Activated() => Runtime.Rendering.Add(this);

    internal override void Deactivated() => Runtime.Rendering.Remove(this);

    internal override void Destroyed()
    {
        if (Owner.Scene != null) Runtime.Rendering.Remove(this);
    }

    protected internal override void CopyFrom(Component template, Func<object?, object?> remap)
    {
        base.CopyFrom(template, remap);
        _materials = (Material[])((MeshRenderer)template)._materials.Clone();
    }
}
