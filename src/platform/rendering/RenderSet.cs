namespace Ridgehaul.Platform;

/// <summary>
/// The renderers, cameras and lights active in the hierarchy now, kept up to date as objects
/// switch on and off, so a frame does not have to walk the whole scene to find them.
/// </summary>
internal sealed class RenderSet
{
    private readonly List<MeshRenderer> _renderers = new();
    private readonly List<Camera> _cameras = new();
    private readonly List<SceneLighting> _lights = new();
    private readonly List<Canvas> _canvases = new();

    // Lists, not interfaces: a foreach over an interface boxes its enumerator, every frame.
    /// <summary>In no particular order: the renderer sorts what it draws.</summary>
    public List<MeshRenderer> Renderers => _renderers;

    /// <summary>In the order they became active.</summary>
    public List<Camera> Cameras => _cameras;
    public List<SceneLighting> Lights => _lights;

    /// <summary>Every active canvas, nested ones too; <see cref="CanvasVersion"/> moves when one comes or goes.</summary>
    public List<Canvas> Canvases => _canvases;
    public int CanvasVersion { get; private set; }

    /// <summary>The UI layout's canvases in scene order, worked out again when <see cref="CanvasVersion"/> moves.</summary>
    internal List<Canvas> CanvasesInSceneOrder { get; } = new();
    internal int CanvasesInSceneOrderVersion { get; set; } = -1;

    public void Add(MeshRenderer r)
    {
        if (r.SetIndex >= 0) return;
        r.SetIndex = _renderers.Count;
        _renderers.Add(r);
    }

    public void Remove(MeshRenderer r)
    {
        int i = r.SetIndex;
        if (i < 0) return;
        // Swap with the last so removal stays cheap with hundreds of renderers.
        var last = _renderers[^1];
        _renderers[i] = last;
        last.SetIndex = i;
        _renderers.RemoveAt(_renderers.Count - 1);
        r.SetIndex = -1;
    }

    public void Add(Camera c)
    {
        if (!_cameras.Contains(c)) _cameras.Add(c);
    }

    public void Remove(Camera c) => _cameras.Remove(c);

    public void Add(SceneLighting l)
    {
        if (!_lights.Contains(l)) _lights.Add(l);
    }

    public void Remove(SceneLighting l) => _lights.Remove(l);

    public void Add(Canvas c)
    {
        if (_canvases.Contains(c)) return;
        _canvases.Add(c);
        CanvasVersion++;
    }

    public void Remove(Canvas c)
    {
        if (_canvases.Remove(c)) CanvasVersion++;
    }
}
