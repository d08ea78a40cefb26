using Ridgehaul.Content;
using Ridgehaul.Platform;

namespace Ridgehaul;

/// <summary>
/// Knows the markers of the course being driven, in order ("checkpoint1".."checkpointN", then
/// "finish"), and which one is to be reached now: the first still switched on. Passed markers
/// switch themselves off, so after the finish there is none.
/// </summary>
public sealed class ActiveMarker : Behaviour
{
    private GamePlay? _run;
    private SceneObject? _course;
    private SceneObject[] _markers = Array.Empty<SceneObject>();

    /// <summary>The course root being driven, once the run has switched one on.</summary>
    public SceneObject? Course => Resolve() ? _course : null;

    /// <summary>Checkpoints then the finish.</summary>
    public IReadOnlyList<SceneObject> Markers => Resolve() ? _markers : Array.Empty<SceneObject>();

    public int CheckpointCount => Markers.Count > 0 ? _markers.Length - 1 : 0;

    /// <summary>Index into <see cref="Markers"/> of the marker to reach, or -1 when none is left.</summary>
    public int Index
    {
        get
        {
            if (!Resolve()) return -1;
            for (int i = 0; i < _markers.Length; i++)
                if (_markers[i].ActiveSelf) return i;
            return -1;
        }
    }

    public SceneObject? Current => Index is int i and >= 0 ? _markers[i] : null;

    /// <summary>The finish is the last marker; the others are checkpoints 1..N.</summary>
    public bool CurrentIsFinish => Index is int i and >= 0 && i == _markers.Length - 1;

    /// <summary>The road of the course from its data, or empty when it has none.</summary>
    public IReadOnlyList<System.Numerics.Vector3> Road =>
        Course?.GetComponent<CourseRoute>()?.Road ?? Array.Empty<System.Numerics.Vector3>();

    private bool Resolve()
    {
        var run = GamePlay.instance;
        if (run == null) return false;
        if (run == _run && _course is { ActiveSelf: true }) return true;
        _run = run;
        _course = null;
        _markers = Array.Empty<SceneObject>();
        // The fifteen courses, or a player's own.
        foreach (var root in run.CourseRoots.Append(run.customcourse))
        {
            if (root is not { ActiveSelf: true }) continue;
            _course = root;
            break;
        }
        if (_course == null) return false;
        var found = new List<SceneObject>();
        for (int n = 1; _course.FindChild($"checkpoint{n}") is { } cp; n++) found.Add(cp);
        if (_course.FindChild("finish") is { } finish) found.Add(finish);
        _markers = found.ToArray();
        return true;
    }
}
