using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;

namespace Ridgehaul.Platform;

/// <summary>
/// The 3D pass: sky, optional sun shadows, lit opaque meshes, then translucent ones back to
/// front, then particles. Material colours are linear; the sky and fog colours are taken as the
/// colours the player should see, so a far hill fades into exactly the fog colour.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    private const int CullFront = 0, CullBack = 1;
    private const float MinScreenRadius = 1.5f;
    private const int ShadowTextureSlot = 1, MovingShadowTextureSlot = 2;
    // What has not moved for this many frames is drawn into the kept shadow map.
    private const int SettleFrames = 30;

    private struct Item
    {
        public MeshRenderer Renderer;
        public GpuMesh Gpu;
        // What goes into the sun's shadow maps: the drawn mesh, or the renderer's shadow mesh.
        public GpuMesh Shadow;
        public Matrix4x4 World;
        public Vector3 Center;
        public float Radius;
        public bool Mirrored;
    }

    private struct Blended
    {
        public GpuRange Part;
        public int Slot;
        public Material Material;
        public Matrix4x4 World;
        public float Distance;
        public bool Mirrored;
    }

    private readonly IDevLog _log;
    private readonly GpuMeshCache _meshes = new();
    private readonly ParticleRenderer _particles = new();
    private readonly Mesh _skyTriangle = ScreenTriangle();
    private readonly List<Item> _items = new();
    private readonly List<Blended> _blended = new();
    private readonly List<(float Distance, Item Item)> _visible = new();
    private static readonly SceneLighting DefaultLighting = new();
    private readonly Material _missing = Material.Rgb("missing", 0.8f, 0.2f, 0.8f);

    private readonly Shader _lit, _depth, _sky;
    private readonly int _locSlotColor, _locSlotGloss, _locSunDir, _locSunColor, _locAmbient, _locFogColor, _locFogRange,
        _locViewPos, _locLightVP, _locShadowTaps, _locShadowTexel, _locShadowOffset;
    private readonly int _locZenith, _locHorizon, _locSkySunDir, _locSkySunColor, _locSkyUnproject;
    private readonly MeshPass _litPass, _depthPass, _skyPass;
    // The sun's view is kept in two maps: what has settled, drawn again only when the view moves a
    // step or something in it changes, and what moves, drawn every frame. The settled world is most
    // of the shadow casters, and drawing it every frame cost about a fifth of the frame.
    private ShadowMap? _shadow, _movingShadow;
    private SunView _settledView;
    private bool _settledValid;
    private long _settledEpoch;
    private int _settledMembers;
    private bool _newlySettled;
    private bool _shadowFailed;
    private long _frame;
    private RenderCounts _counts;
    // A software rasteriser bins triangles on this thread and only shades them once the work is
    // handed over; handing it over in slices lets its threads shade while we go on drawing. Each
    // hand-over wakes every one of its threads, though: 12,000 triangles a slice (two or three a
    // frame) measured faster than 6,000 or none, at low load and high.
    private readonly int _flushEveryTriangles;
    private int _sinceFlush;
    // A picture where nothing moved is kept and shown again instead of drawn again: an idle menu
    // then costs a copy a frame. Only for a software rasteriser, which has no multisampling to lose.
    private readonly bool _keepStillPictures;
    private readonly int _shadowMapLimit;
    // The kept picture, and also where a 3D picture below the window's resolution is drawn before
    // it is scaled up: either way it holds the last 3D picture, so an unchanged frame shows it again.
    private RenderTexture2D _still;
    private bool _stillValid, _unchanged;
    private int _targetWidth, _targetHeight;
    private Camera? _camera;
    private SceneLighting _lighting;
    private RenderQuality _quality;
    private HashCode _signature;
    private int _lastSignature;
    private bool _lastSignatureKnown;
    private long _lastCameraStamp = -1;
    // A still view's backdrop, kept; only while it is being drawn are the other renderers left out.
    private readonly SceneBackdrop _backdrop = new();
    private bool _cameraStill, _drawingBackdrop;

    // What the off-screen part of a frame worked out for its on-screen part.
    private struct Onscreen
    {
        public bool Pending, Keep, Shadows;
        public IReadOnlyList<(int X, int Y, int Width, int Height)>? Moving;
        public Matrix4x4 View, Projection, LightVP;
        public Vector3 SunDir, FogColor;
        public float ShadowHalf, FogEnd;
    }

    private Onscreen _onscreen;

    public SceneRenderer(IDevLog log)
    {
        _log = log;
        _lit = LoadShader("lit", ShaderSource.LitVertex, ShaderSource.LitFragment);
        _depth = LoadShader("depth", ShaderSource.DepthVertex, ShaderSource.DepthFragment);
        _sky = LoadShader("sky", ShaderSource.SkyVertex, ShaderSource.SkyFragment);

        _locSlotColor = Raylib.GetShaderLocation(_lit, "slotColor");
        _locSlotGloss = Raylib.GetShaderLocation(_lit, "slotGloss");
        for (int i = 0; i < GpuMesh.MaxSlotsAtOnce; i++)
        {
            _locSlotColors[i] = Raylib.GetShaderLocation(_lit, $"slotColor[{i}]");
            _locSlotGlosses[i] = Raylib.GetShaderLocation(_lit, $"slotGloss[{i}]");
        }
        _locSunDir = Raylib.GetShaderLocation(_lit, "sunDir");
        _locSunColor = Raylib.GetShaderLocation(_lit, "sunColor");
        _locAmbient = Raylib.GetShaderLocation(_lit, "ambientColor");
        _locFogColor = Raylib.GetShaderLocation(_lit, "fogColor");
        _locFogRange = Raylib.GetShaderLocation(_lit, "fogRange");
        _locViewPos = Raylib.GetShaderLocation(_lit, "viewPos");
        _locLightVP = Raylib.GetShaderLocation(_lit, "lightVP");
        _locShadowTaps = Raylib.GetShaderLocation(_lit, "shadowTaps");
        _locShadowTexel = Raylib.GetShaderLocation(_lit, "shadowTexel");
        _locShadowOffset = Raylib.GetShaderLocation(_lit, "shadowNormalOffset");
        // The samplers keep their slots for good; the maps are bound there when shadows are on.
        Raylib.SetShaderValue(_lit, Raylib.GetShaderLocation(_lit, "shadowMap"), ShadowTextureSlot, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(_lit, Raylib.GetShaderLocation(_lit, "movingShadowMap"), MovingShadowTextureSlot, ShaderUniformDataType.Int);

        _locZenith = Raylib.GetShaderLocation(_sky, "zenithColor");
        _locHorizon = Raylib.GetShaderLocation(_sky, "horizonColor");
        _locSkySunDir = Raylib.GetShaderLocation(_sky, "sunDir");
        _locSkySunColor = Raylib.GetShaderLocation(_sky, "sunColor");
        _locSkyUnproject = Raylib.GetShaderLocation(_sky, "skyUnproject");

        bool software = SoftwareGl.IsSoftwareRasteriser(log);
        _flushEveryTriangles = software ? 12000 : 0;
        _keepStillPictures = software;
        // A software rasteriser clears and fills every shadow texel on the CPU: a 2048 map is 4.5 times the
        // pixels of a 1280x720 screen. 1024 measured about 8 % less CPU a frame and looks nearly the same.
        _shadowMapLimit = software ? 1024 : int.MaxValue;
        _lighting = DefaultLighting;
        _quality = RenderQuality.ForLevel(0);
        _litPass = new MeshPass(_lit);
        _depthPass = new MeshPass(_depth);
        _skyPass = new MeshPass(_sky);
    }

    /// <summary>Whether drawing goes to a software rasteriser (its threads shade what this thread hands over).</summary>
    public bool IsSoftware => _keepStillPictures;

    /// <summary>The redraws a second the camera found by the last <see cref="Prepare"/> asks for at most; 0 for no limit.</summary>
    public int RedrawRateLimit => _keepStillPictures && _camera != null ? _camera.MaxRedrawRate : 0;

    /// <summary>What the last frame drew.</summary>
    public RenderCounts Counts => _counts;

    /// <summary>
    /// Finds the camera and what it sees for this frame; true when the 3D picture would come out
    /// exactly as the last one (nothing moved, nothing changed), so the frame need not be drawn.
    /// </summary>
    public bool Prepare(Runtime runtime, int width, int height)
    {
        _frame++;
        _counts = default;
        _quality = runtime.Services.RenderQuality;
        _camera = Camera.Main(runtime);
        (_targetWidth, _targetHeight) = TargetSize(width, height, runtime.Services.Settings.Graphics.RenderScalePercent);
        int signature = 0;
        bool known = true;
        if (_camera == null)
        {
            _items.Clear();
            signature = HashCode.Combine(width, height);
        }
        else
        {
            _lighting = SceneLighting.Current(runtime) ?? DefaultLighting;
            Collect(runtime, _camera.Transform.Position, _quality.StandInScale, Reach(_camera, _lighting, _quality));
            // A camera that moved changes the picture whatever else did: while driving, hashing
            // every renderer would be work thrown away each frame.
            long cameraStamp = _camera.Transform.PlacementStamp;
            known = cameraStamp == _lastCameraStamp;
            _cameraStill = known;
            _lastCameraStamp = cameraStamp;
            if (known) signature = Signature(runtime, _camera, _lighting, _quality, _targetWidth, _targetHeight);
        }
        if (_frame % 120 == 0) _meshes.Evict(_frame, 600);
        _unchanged = known && _lastSignatureKnown && signature == _lastSignature && runtime.Particles.Playing.Count == 0;
        _lastSignature = signature;
        _lastSignatureKnown = known;
        if (!_unchanged) _stillValid = false;
        return _unchanged;
    }

    /// <summary>The picture <see cref="Prepare"/> found changed was not drawn: the next frame counts as changed too.</summary>
    public void ChangeLeftUndrawn() => _lastSignatureKnown = false;

    /// <summary>
    /// Draws what <see cref="Prepare"/> found into the pictures that are not the window: the sun's
    /// shadow maps and a menu's kept backdrop; and sorts what the window will show. Nothing here
    /// touches the window's picture, so on a software rasteriser the host may still be showing the
    /// last frame while this runs.
    /// </summary>
    public void DrawOffscreen(Runtime runtime, int width, int height)
    {
        _onscreen = default;
        var camera = _camera;
        if (camera == null || (_unchanged && _stillValid)) return;
        var quality = _quality;
        var lighting = _lighting;
        bool scaled = _targetWidth != width || _targetHeight != height;
        if (!scaled && !_keepStillPictures) ReleaseStill();
        // Below full resolution every frame goes through the smaller target; at full resolution only a
        // picture to keep does, and the rest are drawn straight to the window.
        bool keep = (scaled || (_keepStillPictures && _unchanged)) && EnsureStill(_targetWidth, _targetHeight);
        int drawHeight = keep ? _targetHeight : height;

        float aspect = height > 0 ? (float)width / height : 16f / 9f;
        float far = MathF.Max(1f, MathF.Min(camera.Far, quality.DrawDistance));
        float near = Math.Clamp(camera.Near, 0.01f, far * 0.5f);
        var cameraPos = camera.Transform.Position;
        var cameraRot = camera.Transform.Rotation;
        var view = ViewMath.View(cameraPos, cameraRot);
        var projection = ViewMath.Perspective(camera.FieldOfView, aspect, near, far);
        var frustum = new Frustum(view * projection);

        var sunDir = lighting.SunDirection.LengthSquared() > 1e-8f ? Vector3.Normalize(lighting.SunDirection) : -Vector3.UnitY;
        var lightVP = Matrix4x4.Identity;
        float shadowHalf = 0f;
        // The software limit holds only while the size is the preset's; a size the player chose is drawn as chosen.
        int shadowSize = runtime.Services.Settings.Graphics.ShadowMapSize is null ? Math.Min(quality.ShadowMapSize, _shadowMapLimit) : quality.ShadowMapSize;
        bool shadows = quality.ShadowMapSize > 0 && EnsureShadowMap(shadowSize);
        var fogColor = Linear(lighting.FogColor);
        float fogEnd = MathF.Min(lighting.FogEnd, far);
        // Pixels per metre at one metre away, for throwing out what would cover less than a pixel or two.
        float pixelsPerRadian = drawHeight / (2f * MathF.Tan(Math.Clamp(camera.FieldOfView, 1f, 179f) * MathF.PI / 360f));
        var moving = PlanBackdrop(runtime, camera, lighting, quality, shadowSize, shadows, sunDir, view * projection, width, height);
        if (moving is { } planned && !_backdrop.IsCurrent(_targetWidth, _targetHeight))
            moving = DrawBackdrop(camera, view, projection, frustum, sunDir, shadows, lighting, fogColor, fogEnd, pixelsPerRadian, planned) ? moving : null;
        if (shadows) (lightVP, shadowHalf) = DrawShadowPass(sunDir, cameraPos, cameraRot, quality);
        // The backdrop's own draw above sorted its part alone; what the window shows is sorted now.
        SortVisible(frustum, cameraPos, fogEnd, MinScreenRadius / MathF.Max(pixelsPerRadian, 1f), overBackdrop: moving != null);
        _onscreen = new Onscreen
        {
            Pending = true, Keep = keep, Moving = moving, View = view, Projection = projection, SunDir = sunDir, LightVP = lightVP,
            ShadowHalf = shadowHalf, Shadows = shadows, FogColor = fogColor, FogEnd = fogEnd,
        };
    }

    /// <summary>
    /// After <see cref="Draw"/>: the boxes outside which the window already shows the kept UI over
    /// the backdrop, so the UI need only be drawn inside them; null when it must be drawn whole.
    /// </summary>
    public IReadOnlyList<(int X, int Y, int Width, int Height)>? UiMissingOnlyIn { get; private set; }

    /// <summary>Whether the last <see cref="Draw"/> drew over the kept backdrop straight into the window, without its kept UI.</summary>
    public bool CanKeepUi { get; private set; }

    /// <summary>Keeps the backdrop with this UI over it (see <see cref="CanKeepUi"/>), for redraws while the UI stays the same.</summary>
    public void KeepUi(int uiKey, Action drawUi)
    {
        if (CanKeepUi) _backdrop.KeepUi(uiKey, drawUi);
        CanKeepUi = false;
    }

    /// <summary>Draws the 3D picture <see cref="DrawOffscreen"/> set up, to the window (or the kept picture that goes to it).</summary>
    /// <param name="uiKey">The digest of the UI that will be drawn over it, when a kept UI may stand for it.</param>
    public void Draw(Runtime runtime, int? uiKey = null)
    {
        UiMissingOnlyIn = null;
        CanKeepUi = false;
        var camera = _camera;
        if (camera == null)
        {
            Raylib.ClearBackground(new Color(18, 20, 24, 255));
            return;
        }
        if (!_onscreen.Pending)
        {
            if (_unchanged && _stillValid) ShowStill();
            return;
        }
        var f = _onscreen;
        _onscreen = default;
        var cameraPos = camera.Transform.Position;
        var cameraRot = camera.Transform.Rotation;
        if (f.Keep) Raylib.BeginTextureMode(_still);
        if (f.Moving is { } boxes)
        {
            // Over the kept backdrop: each box on its own, so what lies between them is left as kept,
            // and no sky, which the kept picture holds and nothing moving is ever behind.
            // The kept UI is in window pixels: only for a picture drawn straight into the window.
            _backdrop.Show(f.Keep ? _still.Id : 0, boxes, f.Keep ? null : uiKey);
            if (!f.Keep && _backdrop.UiShown) UiMissingOnlyIn = boxes;
            CanKeepUi = !f.Keep && !_backdrop.UiShown;
            Begin3D(f.View, f.Projection);
            SetLitUniforms(_lighting, f.SunDir, cameraPos, f.LightVP, f.ShadowHalf, f.Shadows, _quality, f.FogColor, f.FogEnd);
            foreach (var box in boxes)
            {
                _backdrop.Clip(box);
                DrawOpaque(cameraPos, f.Shadows);
                DrawBlended(f.Shadows);
            }
            Raylib.EndMode3D();
            _backdrop.EndShow();
        }
        else
        {
            Raylib.ClearBackground(DisplayColor(camera.Background));
            Begin3D(f.View, f.Projection);
            SetLitUniforms(_lighting, f.SunDir, cameraPos, f.LightVP, f.ShadowHalf, f.Shadows, _quality, f.FogColor, f.FogEnd);
            DrawOpaque(cameraPos, f.Shadows);
            DrawSky(cameraRot, f.Projection, f.SunDir, _lighting, f.FogColor, camera.Background);
            DrawBlended(f.Shadows);
            _particles.Draw(runtime, Vector3.Transform(Vector3.UnitX, cameraRot), Vector3.Transform(Vector3.UnitY, cameraRot), _quality.ParticlesPerSystem);
            Raylib.EndMode3D();
        }
        Rlgl.SetCullFace(CullBack);
        if (f.Keep)
        {
            Raylib.EndTextureMode();
            _stillValid = true;
            ShowStill();
        }
    }

    /// <summary>
    /// On a software rasteriser, with the camera still and a backdrop in view: the boxes a redraw over
    /// the kept backdrop must draw. Null to draw the whole view, as always on a GPU and while driving.
    /// </summary>
    private IReadOnlyList<(int X, int Y, int Width, int Height)>? PlanBackdrop(Runtime runtime, Camera camera, SceneLighting lighting, RenderQuality quality,
        int shadowSize, bool shadows, Vector3 sunDir, in Matrix4x4 viewProjection, int width, int height)
    {
        if (!_keepStillPictures || !_cameraStill || runtime.Particles.Playing.Count > 0)
        {
            _backdrop.Release();
            return null;
        }
        var plan = _backdrop.Plan;
        plan.Begin(camera, lighting, quality, shadows ? shadowSize : 0, width, height, _targetWidth, _targetHeight);
        foreach (var item in _items) plan.Add(item.Renderer, item.Gpu, item.World);
        if (plan.StillCount == 0) _backdrop.Release();
        return plan.MovingBoxes(sunDir, shadows, viewProjection, _targetWidth, _targetHeight);
    }

    /// <summary>Draws the backdrop alone into its kept picture, lit and shadowed by the backdrop alone.</summary>
    private bool DrawBackdrop(Camera camera, in Matrix4x4 view, in Matrix4x4 projection, in Frustum frustum, Vector3 sunDir, bool shadows,
        SceneLighting lighting, Vector3 fogColor, float fogEnd, float pixelsPerRadian, IReadOnlyList<(int X, int Y, int Width, int Height)> boxes)
    {
        var cameraPos = camera.Transform.Position;
        _drawingBackdrop = true;
        try
        {
            var lightVP = Matrix4x4.Identity;
            float shadowHalf = 0f;
            if (shadows) (lightVP, shadowHalf) = DrawBackdropShadows(sunDir, cameraPos, camera.Transform.Rotation, _quality);
            if (!_backdrop.BeginRedraw(_targetWidth, _targetHeight)) return false;
            Raylib.ClearBackground(DisplayColor(camera.Background));
            Begin3D(view, projection);
            SetLitUniforms(lighting, sunDir, cameraPos, lightVP, shadowHalf, shadows, _quality, fogColor, fogEnd);
            SortVisible(frustum, cameraPos, fogEnd, MinScreenRadius / MathF.Max(pixelsPerRadian, 1f), overBackdrop: false);
            DrawOpaque(cameraPos, shadows);
            DrawSky(camera.Transform.Rotation, projection, sunDir, lighting, fogColor, camera.Background);
            Raylib.EndMode3D();
            Rlgl.SetCullFace(CullBack);
            _backdrop.EndRedraw();
            _log.Info($"Backdrop kept: {_backdrop.Plan.StillCount} still renderers drawn once at {_targetWidth}x{_targetHeight}; redraws cover {Covered(boxes)} of it.");
            return true;
        }
        finally
        {
            _drawingBackdrop = false;
        }
    }

    private static string Covered(IReadOnlyList<(int X, int Y, int Width, int Height)> boxes) =>
        boxes.Count == 0 ? "nothing" : string.Join(" + ", boxes.Select(b => $"{b.Width}x{b.Height}"));

    /// <summary>
    /// The backdrop's own shadows for its kept picture: its casters alone in the moving map and the
    /// kept map empty, which is then drawn again by the next shadow pass.
    /// </summary>
    private (Matrix4x4 LightVP, float Half) DrawBackdropShadows(Vector3 sunDir, Vector3 cameraPos, Quaternion cameraRot, RenderQuality quality)
    {
        var view = SunView.Around(sunDir, cameraPos, cameraRot, quality.ShadowRange, _shadow!.Size);
        Matrix4x4 lightView = view.LightView, lightProjection = view.LightProjection;
        var lightVP = lightView * lightProjection;
        Raylib.BeginTextureMode(_shadow.Target);
        Rlgl.ClearScreenBuffers();
        Raylib.EndTextureMode();
        // A new epoch: nothing counts as in the kept map, so the backdrop's casters all go in the moving one.
        _settledValid = false;
        _settledEpoch++;
        DrawCasters(_movingShadow!, lightView, lightProjection, new Frustum(lightVP), settled: false);
        return (lightVP, view.Half);
    }

    /// <summary>Sets the lit shader's light, fog and shadow uniforms.</summary>
    private void SetLitUniforms(SceneLighting lighting, Vector3 sunDir, Vector3 cameraPos, in Matrix4x4 lightVP, float shadowHalf, bool shadows, RenderQuality quality, Vector3 fogColor, float fogEnd)
    {
        float fogStart = MathF.Min(lighting.FogStart, fogEnd * 0.7f);
        SetVec3(_lit, _locSunDir, sunDir);
        SetVec3(_lit, _locSunColor, lighting.SunColor);
        SetVec3(_lit, _locAmbient, lighting.Ambient);
        SetVec3(_lit, _locFogColor, fogColor);
        Raylib.SetShaderValue(_lit, _locFogRange, new Vector2(fogStart, fogEnd), ShaderUniformDataType.Vec2);
        SetVec3(_lit, _locViewPos, cameraPos);
        Raylib.SetShaderValueMatrix(_lit, _locLightVP, Matrix4x4.Transpose(lightVP));
        int taps = shadows ? (quality.Level >= 4 ? 4 : 1) : 0;
        Raylib.SetShaderValue(_lit, _locShadowTaps, taps, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(_lit, _locShadowTexel, shadows ? 1f / _shadow!.Size : 0f, ShaderUniformDataType.Float);
        float texelMetres = shadows ? 2f * shadowHalf / _shadow!.Size : 0f;
        Raylib.SetShaderValue(_lit, _locShadowOffset, texelMetres * 1.5f, ShaderUniformDataType.Float);
        if (shadows)
        {
            _shadow!.Filter(smooth: taps > 1);
            _movingShadow!.Filter(smooth: taps > 1);
        }
    }

    /// <summary>Everything the 3D picture depends on; equal from one frame to the next means nothing moved.</summary>
    private int Signature(Runtime runtime, Camera camera, SceneLighting lighting, RenderQuality quality, int width, int height)
    {
        _signature = new HashCode();
        _signature.Add(width);
        _signature.Add(height);
        _signature.Add(quality);
        AddView(ref _signature, camera, lighting);
        _signature.Add(_items.Count);
        foreach (var item in _items)
        {
            _signature.Add(item.Renderer.Transform.PlacementStamp);
            _signature.Add(RuntimeHelpers.GetHashCode(item.Gpu));
            _signature.Add(RuntimeHelpers.GetHashCode(item.Shadow));
            _signature.Add(item.Renderer.CastsShadows);
            var materials = item.Renderer.SharedMaterials;
            for (int i = 0; i < materials.Count; i++)
            {
                _signature.Add(RuntimeHelpers.GetHashCode(materials[i]));
                _signature.Add(materials[i].Color);
                _signature.Add(materials[i].Gloss);
            }
        }
        return _signature.ToHashCode();
    }

    /// <summary>Adds what the camera and the light give every picture: where it looks from and how it is lit.</summary>
    internal static void AddView(ref HashCode hash, Camera camera, SceneLighting lighting)
    {
        hash.Add(camera.Transform.PlacementStamp);
        hash.Add(camera.FieldOfView);
        hash.Add(camera.Near);
        hash.Add(camera.Far);
        hash.Add(camera.Background);
        hash.Add(lighting.SunDirection);
        hash.Add(lighting.SunColor);
        hash.Add(lighting.Ambient);
        hash.Add(lighting.FogColor);
        hash.Add(lighting.FogStart);
        hash.Add(lighting.FogEnd);
    }

    /// <summary>The 3D picture's size for a window of this size at this render scale (percent).</summary>
    public static (int Width, int Height) TargetSize(int width, int height, int scalePercent)
    {
        int percent = GraphicsSettings.ValidRenderScale(scalePercent);
        if (percent >= 100 || width <= 0 || height <= 0) return (width, height);
        return (Math.Max(1, (int)MathF.Round(width * percent / 100f)), Math.Max(1, (int)MathF.Round(height * percent / 100f)));
    }

    private bool EnsureStill(int width, int height)
    {
        if (width <= 0 || height <= 0) return false;
        if (_still.Id != 0 && _still.Texture.Width == width && _still.Texture.Height == height) return true;
        ReleaseStill();
        _still = Raylib.LoadRenderTexture(width, height);
        if (_still.Id == 0) return false;
        // Scaled up to the window, a smaller picture is blended between its pixels rather than blocky.
        Raylib.SetTextureFilter(_still.Texture, TextureFilter.Bilinear);
        return true;
    }

    private void ReleaseStill()
    {
        if (_still.Id == 0) return;
        Raylib.UnloadRenderTexture(_still);
        _still = default;
        _stillValid = false;
    }

    /// <summary>Copies the kept picture to the whole window, opaque, under the UI.</summary>
    private void ShowStill()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        var source = new Rectangle(0, 0, _still.Texture.Width, -_still.Texture.Height);
        var target = new Rectangle(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        Raylib.DrawTexturePro(_still.Texture, source, target, Vector2.Zero, 0f, Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    /// <summary>
    /// How far from the camera anything can show: the end of the fog for what is seen, and the
    /// sun's shadow box for what casts a shadow into view.
    /// </summary>
    private static float Reach(Camera camera, SceneLighting lighting, RenderQuality quality)
    {
        float far = MathF.Max(1f, MathF.Min(camera.Far, quality.DrawDistance));
        return MathF.Max(MathF.Min(lighting.FogEnd, far), quality.ShadowRange * 4f);
    }

    /// <summary>Gathers the enabled renderers within <paramref name="reach"/> metres of the camera.</summary>
    private void Collect(Runtime runtime, Vector3 cameraPos, float standInScale, float reach)
    {
        _items.Clear();
        // Now and then the meshes of what is out of reach are marked as in use, so they stay
        // uploaded (see the eviction in Prepare) and show at once when they come back into reach.
        bool touchAll = _frame % 60 == 0;
        foreach (var r in runtime.Rendering.Renderers)
        {
            if (!r.Enabled || r.Mesh is not { } mesh) continue;
            var transform = r.Transform;
            long stamp = transform.PlacementStamp;
            if (r.SeenStamp != stamp)
            {
                r.SeenStamp = stamp;
                r.MovedFrame = _frame;
            }
            // Most of a course is out of reach at any time: its kept bounds are enough to tell.
            bool outOfReach = false;
            if (r.BoundsStamp == stamp && r.BoundsMesh == mesh && r.BoundsVersion == mesh.Version)
            {
                float beyond = reach + r.BoundsRadius;
                outOfReach = Vector3.DistanceSquared(cameraPos, r.BoundsCenter) > beyond * beyond;
                if (outOfReach && !touchAll) continue;
            }
            var world = transform.WorldMatrix;
            Bounds(r, mesh, stamp, world, out var center, out float radius);
            if (r.Distant.Length > 0)
            {
                // Far away, a coarser stand-in looks the same and costs a software rasteriser far less.
                var chosen = r.MeshAt(MathF.Max(0f, Vector3.Distance(cameraPos, center) - radius) / MathF.Max(0.1f, standInScale));
                if (chosen != null && chosen != mesh)
                {
                    mesh = chosen;
                    (center, radius) = Frustum.BoundingSphere(mesh.Bounds, world);
                }
            }
            var gpu = _meshes.Get(mesh, _frame);
            var shadow = r.ShadowMesh is { } shadowMesh && r.CastsShadows ? _meshes.Get(shadowMesh, _frame) : gpu;
            if (outOfReach) continue;
            _items.Add(new Item
            {
                Renderer = r,
                Gpu = gpu,
                Shadow = shadow,
                World = world,
                Center = center,
                Radius = radius,
                Mirrored = r.BoundsMirrored,
            });
        }
    }

    /// <summary>The renderer's world bounds, kept on it until its placement or mesh changes.</summary>
    private static void Bounds(MeshRenderer r, Mesh mesh, long stamp, in Matrix4x4 world, out Vector3 center, out float radius)
    {
        if (r.BoundsStamp != stamp || r.BoundsMesh != mesh || r.BoundsVersion != mesh.Version)
        {
            (r.BoundsCenter, r.BoundsRadius) = Frustum.BoundingSphere(mesh.Bounds, world);
            r.BoundsMirrored = ViewMath.Mirrors(world);
            r.BoundsStamp = stamp;
            r.BoundsMesh = mesh;
            r.BoundsVersion = mesh.Version;
        }
        center = r.BoundsCenter;
        radius = r.BoundsRadius;
    }

    /// <summary>Lists what the camera sees of the frame's renderers, nearest first.</summary>
    private void SortVisible(in Frustum frustum, Vector3 cameraPos, float fogEnd, float minAngularRadius, bool overBackdrop)
    {
        _visible.Clear();
        foreach (var item in _items)
        {
            if (_drawingBackdrop && !BackdropPlan.Holds(item.Renderer)) continue;
            // Wholly past the end of the fog it would come out as flat fog colour over the sky's horizon;
            // a far pebble under a pixel and a half across costs a draw and shows nothing.
            float distance = MathF.Max(0f, Vector3.Distance(cameraPos, item.Center) - item.Radius);
            if (distance > fogEnd || item.Radius < distance * minAngularRadius || !frustum.Intersects(item.Center, item.Radius)) continue;
            // Over a kept backdrop, the moving things go first: the backdrop behind them is then never shaded.
            if (overBackdrop && BackdropPlan.Holds(item.Renderer)) distance += fogEnd;
            _visible.Add((distance, item));
        }
        // Near things first, so the depth test throws away hidden pixels before they are shaded.
        _visible.Sort((a, b) => a.Distance.CompareTo(b.Distance));
    }

    private void DrawOpaque(Vector3 cameraPos, bool shadows)
    {
        _blended.Clear();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullFront);
        BeginLit(shadows);
        // Opaque: blending would only mix in nothing of what is behind, at the cost of reading it for every pixel.
        Rlgl.DisableColorBlend();
        foreach (var (_, item) in _visible)
        {
            var materials = item.Renderer.SharedMaterials;
            var slots = item.Gpu.Slots;
            if (item.Gpu.Tagged && AllOpaque(materials, slots))
            {
                SetSlots(materials, slots.Length);
                foreach (var whole in item.Gpu.Whole) DrawOpaquePart(whole, item);
                continue;
            }
            for (int s = 0; s < slots.Length; s++)
            {
                if (slots[s].Length == 0) continue;
                var material = MaterialOf(materials, s);
                int slot = item.Gpu.Tagged ? s : 0;
                foreach (var part in slots[s])
                {
                    if (material.Color.W < 0.999f)
                    {
                        if (material.Color.W > 0.002f)
                            _blended.Add(new Blended { Part = part, Slot = slot, Material = material, World = item.World, Distance = Vector3.Distance(cameraPos, item.Center), Mirrored = item.Mirrored });
                        continue;
                    }
                    SetSlot(slot, material);
                    DrawOpaquePart(part, item);
                }
            }
        }
        _litPass.End();
        Rlgl.EnableColorBlend();
    }

    private void DrawOpaquePart(GpuRange part, in Item item)
    {
        DrawLit(part, item.World, item.Mirrored, CullFront);
        if (_flushEveryTriangles > 0 && (_sinceFlush += part.TriangleCount) >= _flushEveryTriangles) HandOver();
    }

    private Material MaterialOf(IReadOnlyList<Material> materials, int slot) =>
        materials.Count == 0 ? _missing : materials[Math.Min(slot, materials.Count - 1)];

    /// <summary>Whether every filled submesh's material is opaque, so the mesh can go in whole.</summary>
    private bool AllOpaque(IReadOnlyList<Material> materials, GpuRange[][] slots)
    {
        for (int s = 0; s < slots.Length; s++)
            if (slots[s].Length > 0 && MaterialOf(materials, s).Color.W < 0.999f) return false;
        return true;
    }

    private readonly Vector4[] _slotColors = new Vector4[GpuMesh.MaxSlotsAtOnce];
    private readonly float[] _slotGloss = new float[GpuMesh.MaxSlotsAtOnce];
    private readonly int[] _locSlotColors = new int[GpuMesh.MaxSlotsAtOnce], _locSlotGlosses = new int[GpuMesh.MaxSlotsAtOnce];

    /// <summary>Sets the shader's table for a whole draw of a mesh with this many submeshes.</summary>
    private void SetSlots(IReadOnlyList<Material> materials, int count)
    {
        for (int s = 0; s < count; s++)
        {
            var m = MaterialOf(materials, s);
            _slotColors[s] = m.Color;
            _slotGloss[s] = Math.Clamp(m.Gloss, 0f, 1f);
        }
        _litPass.SetVec4s(_locSlotColor, _slotColors.AsSpan(0, count));
        _litPass.SetFloats(_locSlotGloss, _slotGloss.AsSpan(0, count));
    }

    /// <summary>Sets one table entry: the one a draw of one submesh reads.</summary>
    private void SetSlot(int slot, Material material)
    {
        _slotColors[slot] = material.Color;
        _slotGloss[slot] = Math.Clamp(material.Gloss, 0f, 1f);
        _litPass.SetVec4s(_locSlotColors[slot], _slotColors.AsSpan(slot, 1));
        _litPass.SetFloats(_locSlotGlosses[slot], _slotGloss.AsSpan(slot, 1));
    }

    private void HandOver()
    {
        _sinceFlush = 0;
        // Inside a mesh pass nothing waits in Raylib's own batch: only the rasteriser needs telling.
        SoftwareGl.HandOverSlice();
    }

    private void DrawBlended(bool shadows)
    {
        if (_blended.Count == 0) return;
        _blended.Sort((a, b) => b.Distance.CompareTo(a.Distance));
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginBlendMode(BlendMode.Alpha);
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        BeginLit(shadows);
        foreach (var b in _blended)
        {
            SetSlot(b.Slot, b.Material);
            DrawLit(b.Part, b.World, false, CullFront);
        }
        _litPass.End();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        Raylib.EndBlendMode();
    }

    private void BeginLit(bool shadows)
    {
        _litPass.Begin();
        if (!shadows) return;
        _litPass.BindTexture(ShadowTextureSlot, _shadow!.DepthTexture);
        _litPass.BindTexture(MovingShadowTextureSlot, _movingShadow!.DepthTexture);
    }

    private void DrawLit(GpuRange part, in Matrix4x4 world, bool mirrored, int cull)
    {
        // A mirrored placement turns the winding round once more.
        if (mirrored) Rlgl.SetCullFace(cull == CullFront ? CullBack : CullFront);
        _litPass.Draw(part, world);
        _counts.Draws++;
        _counts.Triangles += part.TriangleCount;
        if (mirrored) Rlgl.SetCullFace(cull);
    }

    private void DrawSky(Quaternion cameraRot, in Matrix4x4 projection, Vector3 sunDir, SceneLighting lighting, Vector3 horizon, Vector4 background)
    {
        var sky = _meshes.Get(_skyTriangle, _frame).Slots[0][0];
        // From the screen back to a direction: the view's turn and projection undone (no move, as the sky is infinitely far).
        Matrix4x4.Invert(ViewMath.View(Vector3.Zero, cameraRot) * projection, out var unproject);
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        _skyPass.Begin();
        SetVec3(_sky, _locZenith, Linear(new Vector3(background.X, background.Y, background.Z)));
        SetVec3(_sky, _locHorizon, horizon);
        SetVec3(_sky, _locSkySunDir, sunDir);
        SetVec3(_sky, _locSkySunColor, lighting.SunColor);
        Raylib.SetShaderValueMatrix(_sky, _locSkyUnproject, Matrix4x4.Transpose(unproject));
        // Opaque too: nothing to blend with.
        Rlgl.DisableColorBlend();
        _skyPass.Draw(sky, Matrix4x4.Identity);
        _skyPass.End();
        Rlgl.EnableColorBlend();
        _counts.Draws++;
        _counts.Triangles += sky.TriangleCount;
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    /// <summary>
    /// Draws the shadow casters from the sun around where the camera looks; returns the sun's
    /// view-projection and the half width of the ground it covers.
    /// </summary>
    private (Matrix4x4 LightVP, float Half) DrawShadowPass(Vector3 sunDir, Vector3 cameraPos, Quaternion cameraRot, RenderQuality quality)
    {
        var view = SunView.Around(sunDir, cameraPos, cameraRot, quality.ShadowRange, _shadow!.Size);
        // Worked out once: the view undoes the sun's turn with a matrix inverse.
        Matrix4x4 lightView = view.LightView, lightProjection = view.LightProjection;
        var lightVP = lightView * lightProjection;
        var lightFrustum = new Frustum(lightVP);

        if (!_settledValid || _newlySettled || view != _settledView || SettledChanged())
        {
            _settledView = view;
            _settledValid = true;
            _settledEpoch++;
            _settledMembers = 0;
            _newlySettled = false;
            DrawCasters(_shadow, lightView, lightProjection, lightFrustum, settled: true);
        }
        DrawCasters(_movingShadow!, lightView, lightProjection, lightFrustum, settled: false);
        return (lightVP, view.Half);
    }

    /// <summary>Whether something drawn into the kept map moved, changed its mesh or materials, stopped casting or went away.</summary>
    private bool SettledChanged()
    {
        int found = 0;
        foreach (var item in _items)
        {
            var r = item.Renderer;
            if (r.ShadowEpoch != _settledEpoch) continue;
            found++;
            if (r.ShadowStamp != r.Transform.PlacementStamp || !ReferenceEquals(r.ShadowUpload, item.Shadow)
                || !ReferenceEquals(r.ShadowMaterials, r.SharedMaterials) || !r.CastsShadows) return true;
        }
        return found != _settledMembers;
    }

    /// <summary>
    /// Draws into a map either what has settled (and marks it as drawn there) or everything else
    /// that casts a shadow in the sun's view.
    /// </summary>
    private void DrawCasters(ShadowMap map, Matrix4x4 lightView, Matrix4x4 lightProjection, in Frustum lightFrustum, bool settled)
    {
        Raylib.BeginTextureMode(map.Target);
        Rlgl.ClearScreenBuffers();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(&lightProjection.M11);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(&lightView.M11);
        Rlgl.EnableDepthTest();
        // Both faces go in: ground quads and thin panels have only one.
        Rlgl.DisableBackfaceCulling();
        _depthPass.Begin();
        foreach (var item in _items)
        {
            var r = item.Renderer;
            if (!r.CastsShadows) continue;
            if (_drawingBackdrop && !BackdropPlan.Holds(r)) continue;
            if (settled)
            {
                if (_frame - r.MovedFrame < SettleFrames || !lightFrustum.Intersects(item.Center, item.Radius)) continue;
                r.ShadowEpoch = _settledEpoch;
                r.ShadowStamp = r.Transform.PlacementStamp;
                r.ShadowUpload = item.Shadow;
                r.ShadowMaterials = r.SharedMaterials;
                _settledMembers++;
            }
            else
            {
                if (r.ShadowEpoch == _settledEpoch || !lightFrustum.Intersects(item.Center, item.Radius)) continue;
                // Come to rest since the kept map was drawn: it goes in there next frame.
                if (_frame - r.MovedFrame >= SettleFrames) _newlySettled = true;
            }
            var materials = r.SharedMaterials;
            var slots = item.Shadow.Slots;
            if (item.Shadow.Tagged && AllOpaque(materials, slots))
            {
                foreach (var whole in item.Shadow.Whole) DrawDepth(whole, item.World);
                continue;
            }
            for (int s = 0; s < slots.Length; s++)
            {
                if (MaterialOf(materials, s).Color.W < 0.999f) continue;
                foreach (var part in slots[s]) DrawDepth(part, item.World);
            }
        }
        _depthPass.End();
        Rlgl.EnableBackfaceCulling();
        Raylib.EndTextureMode();
    }

    private void DrawDepth(GpuRange part, in Matrix4x4 world)
    {
        _depthPass.Draw(part, world);
        _counts.ShadowDraws++;
        _counts.Triangles += part.TriangleCount;
    }

    private bool EnsureShadowMap(int size)
    {
        if (_shadow != null && _movingShadow != null && _shadow.Size == size) return true;
        if (_shadowFailed) return false;
        ReleaseShadowMaps();
        _shadow = ShadowMap.Create(size, _log);
        _movingShadow = _shadow == null ? null : ShadowMap.Create(size, _log);
        _shadowFailed = _movingShadow == null;
        if (_shadowFailed) ReleaseShadowMaps();
        return !_shadowFailed;
    }

    private void ReleaseShadowMaps()
    {
        _shadow?.Dispose();
        _movingShadow?.Dispose();
        _shadow = _movingShadow = null;
        _settledValid = false;
    }

    private static void Begin3D(Matrix4x4 view, Matrix4x4 projection)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        // Row-vector System.Numerics memory is already OpenGL's column-major order.
        Rlgl.MultMatrixf(&projection.M11);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(&view.M11);
        Rlgl.EnableDepthTest();
    }

    private Shader LoadShader(string name, string vs, string fs)
    {
        var shader = Raylib.LoadShaderFromMemory(vs, fs);
        if (!Raylib.IsShaderValid(shader) || shader.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException($"The {name} shader did not compile; see the Raylib log above.");
        return shader;
    }

    private static void SetVec3(Shader shader, int loc, Vector3 v) => Raylib.SetShaderValue(shader, loc, v, ShaderUniformDataType.Vec3);

    /// <summary>From a colour as seen on screen to the linear light the shaders work in (they use gamma 2).</summary>
    private static Vector3 Linear(Vector3 display)
    {
        var c = Vector3.Clamp(display, Vector3.Zero, Vector3.One);
        return c * c;
    }

    private static Color DisplayColor(Vector4 c) => new(
        (byte)(Math.Clamp(c.X, 0f, 1f) * 255f), (byte)(Math.Clamp(c.Y, 0f, 1f) * 255f), (byte)(Math.Clamp(c.Z, 0f, 1f) * 255f), (byte)255);

    /// <summary>One triangle, in clip space, that covers the whole screen.</summary>
    private static Mesh ScreenTriangle()
    {
        var p = new[] { new Vector3(-1f, -1f, 0f), new Vector3(3f, -1f, 0f), new Vector3(-1f, 3f, 0f) };
        return new Mesh("sky", p, new[] { Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ }, new[] { new[] { 0, 1, 2 } });
    }

    public void Dispose()
    {
        _meshes.Dispose();
        _particles.Dispose();
        ReleaseShadowMaps();
        ReleaseStill();
        _backdrop.Dispose();
        Raylib.UnloadShader(_lit);
        Raylib.UnloadShader(_depth);
        Raylib.UnloadShader(_sky);
    }
}
