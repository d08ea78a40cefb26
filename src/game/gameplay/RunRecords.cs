using System.Globalization;
using System.Numerics;
using Ridgehaul.Content;
using Ridgehaul.Platform;

namespace Ridgehaul;

/// <summary>
/// The run's records: splits at each checkpoint against the best run, the best time and stars
/// at the finish, the recording of this run's ghost and the playback of the one to beat. It
/// only reads the run; the ghost has no collider, so it never changes what happens.
/// </summary>
public sealed class RunRecords : Behaviour
{
    public const float SplitShowSeconds = 2f;

    /// <summary>The ghost's root; its children "ghost-truck" and "ghost-atv" are the two looks.</summary>
    public SceneObject? ghost;

    /// <summary>The HUD pill that shows a split for two seconds, and its text.</summary>
    public SceneObject? splitPanel;
    public Text? splitText;

    public static readonly Vector4 AheadColour = new(0.35f, 0.95f, 0.45f, 1f);
    public static readonly Vector4 BehindColour = new(1f, 0.38f, 0.32f, 1f);

    private RecordFiles? _files;
    private RecordBook _book = new();
    private LevelRecord _best = LevelRecord.None;
    private VehicleKind _kind;
    private string _courseId = "1";
    private byte[] _courseHash = Array.Empty<byte>();
    private GhostTrack _recording = new(1);
    private GhostTrack? _rival;
    private bool _rivalIsShipped;
    private readonly List<int> _splits = new(64);
    private bool _started, _finished, _continued;
    private float _elapsed;
    private int _nextSample;
    private float _splitShownFor = -1f;
    private Material? _ghostLook;

    /// <summary>What the finish did to the records; null until this run finishes.</summary>
    public RecordOutcome? Outcome { get; private set; }

    public LevelRecord Best => _best;
    public VehicleKind Kind => _kind;
    public string CourseId => _courseId;
    public IReadOnlyList<int> Splits => _splits;
    public GhostTrack Recording => _recording;
    public GhostTrack? Rival => _rival;
    public bool RivalIsShipped => _rivalIsShipped;
    public float Elapsed => _elapsed;

    public bool GhostShown
    {
        get => !Store.HasKey(PrefKeys.ShowGhost) || Store.GetInt(PrefKeys.ShowGhost) != 0;
        set => Store.SetInt(PrefKeys.ShowGhost, value ? 1 : 0);
    }

    private IPreferenceStore Store => Runtime.Services.Store;

    protected override void OnStart()
    {
        _kind = Store.GetInt(PrefKeys.VehicleType) == 2 ? VehicleKind.Atv : VehicleKind.Truck;
        var custom = CustomRun.Current;
        _courseId = custom?.Id ?? GamePlay.leveln.ToString(CultureInfo.InvariantCulture);
        _courseHash = custom?.Hash ?? CourseHash.OfBuiltIn(GamePlay.leveln);
        _files = new RecordFiles(Runtime.Services.Files, Runtime.Log);
        _book = _files.LoadBook();
        _best = _book.Get(_courseId, _kind);

        // Sized for the longest run the clock allows, with room for respawns; filled in place.
        int seconds = (int)MathF.Ceiling(MathF.Max(GamePlay.savedtime, 60f)) * 2 + 120;
        _recording = new GhostTrack(Math.Min(GhostFile.MaxSamples, seconds * GhostTrack.DefaultRate));

        _rival = _files.LoadGhost(_courseId, _courseHash, _kind, out int model);
        _rivalIsShipped = false;
        if (_rival == null)
        {
            _rival = custom == null ? _files.LoadShippedGhost(_courseId, _courseHash, _kind, out model) : null;
            _rivalIsShipped = _rival != null;
        }
        ShowLook(model);
        splitPanel?.SetActive(false);
    }

    protected override void OnFrame()
    {
        if (Runtime.Input.GhostPressed) GhostShown = !GhostShown;

        if (!_started && GamePlay.strt)
        {
            _started = true;
            _elapsed = 0f;
            _nextSample = 0;
        }
        if (_started && !_finished)
        {
            _elapsed += Runtime.Time.FrameDeltaTime;
            while (_nextSample <= _elapsed * GhostTrack.DefaultRate && _recording.Add(Transform.Position, Transform.Rotation))
                _nextSample++;
        }
        PlaceGhost();

        if (_splitShownFor >= 0f)
        {
            _splitShownFor += Runtime.Time.RealDeltaTime;
            if (_splitShownFor >= SplitShowSeconds)
            {
                _splitShownFor = -1f;
                splitPanel?.SetActive(false);
            }
        }
    }

    private void PlaceGhost()
    {
        if (ghost == null) return;
        bool show = _rival != null && _started && GhostShown;
        if (show)
        {
            _rival!.Sample(_elapsed, out var p, out var q);
            ghost.Transform.Position = p;
            ghost.Transform.Rotation = q;
            if (Camera.Main(Runtime) is { } camera && InTheLens(camera.Owner.Transform.Position, Transform.Position, p)) show = false;
            if (_ghostLook is { } look)
            {
                var c = look.Color;
                look.Color = new Vector4(c.X, c.Y, c.Z, GhostAlpha(Vector3.Distance(p, Transform.Position)));
            }
        }
        if (ghost.ActiveSelf != show) ghost.SetActive(show);
    }

    /// <summary>
    /// Whether the ghost is between the camera and the vehicle: overtaken, it would pass through the
    /// lens and fill the picture, so it is left out until it falls behind the camera.
    /// </summary>
    public static bool InTheLens(Vector3 camera, Vector3 vehicle, Vector3 ghost) =>
        Vector3.Distance(camera, ghost) < Vector3.Distance(camera, vehicle) - GhostClearance;

    /// <summary>How much nearer the camera than the vehicle the ghost may come (side by side it still shows).</summary>
    private const float GhostClearance = 1.5f;

    /// <summary>
    /// How see-through the ghost is at this distance from the vehicle: over the vehicle it fades to
    /// a trace, so it does not pale the player's own paint, and from a few lengths away it is as seen.
    /// </summary>
    public static float GhostAlpha(float distance)
    {
        float t = Math.Clamp((distance - 3f) / 6f, 0f, 1f);
        return GhostOpacity * (0.3f + 0.7f * t * t * (3f - 2f * t));
    }

    private const float GhostOpacity = 0.32f;

    private void ShowLook(int model)
    {
        if (ghost == null) return;
        ghost.SetActive(false);
        var truck = ghost.FindChild("ghost-truck");
        var atv = ghost.FindChild("ghost-atv");
        truck?.SetActive(_kind == VehicleKind.Truck);
        atv?.SetActive(_kind == VehicleKind.Atv);
        var look = _kind == VehicleKind.Truck ? truck : atv;
        var paints = _kind == VehicleKind.Truck ? VehiclePaints.Truck() : VehiclePaints.Atv();
        var colour = model >= 1 && model <= paints.Length ? paints[model - 1].Color : new Vector4(0.8f, 0.9f, 1f, 1f);
        // The paint washed towards a pale blue, so the ghost never reads as a real vehicle.
        var tint = Vector3.Lerp(new Vector3(colour.X, colour.Y, colour.Z), new Vector3(0.7f, 0.88f, 1f), 0.55f);
        var material = new Material("ghost", new Vector4(tint, GhostOpacity));
        _ghostLook = material;
        if (look != null)
            foreach (var part in look.SelfAndDescendants())
                if (part.GetComponent<MeshRenderer>() is { } r)
                    r.Materials = new[] { material };
    }

    /// <summary>Time on the clock so far, as the timer shows it.</summary>
    private static float TimeUsed => GamePlay.savedtime - GamePlay.startTime;

    /// <summary>A checkpoint passed: its split, and how it stands against the best run's.</summary>
    public void Checkpoint()
    {
        if (!_started || _finished) return;
        int split = RaceTime.Centis(TimeUsed);
        int index = _splits.Count;
        _splits.Add(split);
        if (_continued || splitText == null || index >= _best.SplitsCentis.Count) return;
        int delta = split - _best.SplitsCentis[index];
        splitText.Value = RaceTime.FormatDelta(delta);
        splitText.Color = delta < 0 ? AheadColour : BehindColour;
        splitPanel?.SetActive(true);
        _splitShownFor = 0f;
    }

    /// <summary>A continue was watched: the run may finish, but sets no time.</summary>
    public void Continued() => _continued = true;

    /// <summary>The finish line: the run is weighed against the records and, when it is the best, kept with its ghost.</summary>
    public RecordOutcome? Finish()
    {
        // A finish reached without the clock ever running is no time at all.
        if (_finished || !_started || _files == null) return Outcome;
        _finished = true;
        var custom = CustomRun.Current;
        bool cargoRun = (GamePlay.instance?.IsCargoRun ?? false) && _kind == VehicleKind.Truck;
        int par = custom != null ? RaceTime.Centis(custom.Par_s) : ParTimes.Centis(GamePlay.leveln, _kind);
        var run = new RunFinish(
            RaceTime.Centis(TimeUsed), _splits.ToArray(), _continued,
            LifeLost: _continued || GamePlay.lives < GamePlay.StartLives,
            cargoRun, GamePlay.cargoamount, par);
        var outcome = _book.Submit(_courseId, _kind, run);
        Outcome = outcome;
        _files.SaveBook(_book);
        if (outcome.NewRecord && _recording.Count > 0)
        {
            // The last pose at the line, so the ghost crosses it too.
            _recording.Add(Transform.Position, Transform.Rotation);
            _files.SaveGhost(_courseId, _courseHash, _kind, Math.Max(1, Store.GetInt(PrefKeys.GarageSlot)), _recording);
        }
        _best = _book.Get(_courseId, _kind);
        return outcome;
    }
}
