using System.Numerics;
using Brasshelm.Platform;
using Brasshelm.Platform.Rendering;
using Brasshelm.Platform.UI;
using Raylib_cs;
using PCamera = Brasshelm.Platform.Rendering.Camera;

namespace Brasshelm.Desktop.Rendering;

/// <summary>Counts of the last frame, for the bench and the log.</summary>
public struct RenderStats
{
    public int Models, Instances, DrawCalls, Particles, Culled, Vertices, Triangles;
}

/// <summary>One camera's draws of a frame, kept so the bench can replay them with bare raylib calls.</summary>
internal sealed class CapturedCamera
{
    public Matrix4x4 View, Projection; // raylib layout
    public CameraClear Clear;
    public Vector3 Position;
    public Quaternion Rotation;
    public float FieldOfView;
    public readonly List<(Mesh Mesh, Matrix4x4[] Items, bool Translucent)> Batches = new();
    /// <summary>Indices of the batches after which the queued work was handed to the rasteriser.</summary>
    public readonly List<int> FlushAfter = new();
    /// <summary>Whether the work was also handed over after the sky.</summary>
    public bool FlushAfterSky;
    /// <summary>The parts of the screen under opaque UI, kept out of the shading (reference pixels).</summary>
    public Rect2D[] Covers = Array.Empty<Rect2D>();
}

/// <summary>
/// Turns the active scene into draw calls: every enabled camera by depth (field of view, clip planes,
/// culling mask, clear), the sky, the models instanced by mesh with our light and fog shader, the
/// particles, the screen tint; the UI is drawn on top by the host. Draws into the 1280 x 800
/// reference target that the host has bound.
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    public const int Width = 1280, Height = 800;

    private struct Batch
    {
        public Matrix4x4[] Items;
        public int Count;
        /// <summary>View depth of the nearest instance this frame.</summary>
        public float Near;
    }

    private readonly GpuMeshes _meshes;
    private readonly ModelCache _models;
    private readonly ParticleRenderer _particles;
    private Shader _lit;
    private Material _material;
    private Shader _sky;
    private Shader _cover;
    private readonly bool _litOk, _skyOk, _coverOk;
    private IReadOnlyList<Rect2D> _covers = Array.Empty<Rect2D>();
    private readonly int _uViewPos, _uLightDir, _uLightColor, _uAmbient, _uFogColor, _uFogDensity;
    private readonly int _sRight, _sUp, _sForward, _sTanHalf, _sZenith, _sHorizon, _sGround, _sSunDir, _sSunColor, _sSunCos, _sFogColor, _sHaze;

    private readonly List<PCamera> _cameras = new();
    private readonly List<PCamera> _targetCameras = new();
    private sealed class Offscreen
    {
        public RenderTexture2D Texture;
        public int Width, Height, DrawnFrame;
    }
    private readonly Dictionary<int, Offscreen> _offscreen = new();
    private readonly List<int> _dropOffscreen = new();
    private int _frame, _gatheredFrame = -1;
    private readonly List<ModelView> _views = new();
    private readonly List<ParticleEmitter> _emitters = new();
    private readonly List<ParticleEmitter> _camEmitters = new();
    private Batch[] _opaque = Array.Empty<Batch>();
    private Batch[] _translucent = Array.Empty<Batch>();
    private static readonly Comparison<PCamera> ByDepth = static (a, b) => a.Depth.CompareTo(b.Depth);
    private readonly Camera3D _modeCamera = new() { Position = Vector3.Zero, Target = Vector3.UnitZ, Up = Vector3.UnitY, FovY = 60, Projection = CameraProjection.Perspective };
    private bool _warnedDepth;

    public RenderStats Stats;
    /// <summary>Set to a list to record the next frame's draws into it.</summary>
    public List<CapturedCamera>? Capture;

    public SceneRenderer()
    {
        _meshes = new GpuMeshes();
        _models = new ModelCache(_meshes);
        _particles = new ParticleRenderer();

        _lit = Raylib.LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragment);
        _litOk = _lit.Id != 0 && _lit.Id != Rlgl.GetShaderIdDefault();
        if (!_litOk) Log.Error("renderer: the light and fog shader did not compile; models are not drawn");
        if (_litOk) unsafe
        {
            _lit.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(_lit, "instanceTransform");
            _lit.Locs[(int)ShaderLocationIndex.VectorView] = Raylib.GetShaderLocation(_lit, "viewPos");
        }
        _uViewPos = Raylib.GetShaderLocation(_lit, "viewPos");
        _uLightDir = Raylib.GetShaderLocation(_lit, "lightDir");
        _uLightColor = Raylib.GetShaderLocation(_lit, "lightColor");
        _uAmbient = Raylib.GetShaderLocation(_lit, "ambientColor");
        _uFogColor = Raylib.GetShaderLocation(_lit, "fogColor");
        _uFogDensity = Raylib.GetShaderLocation(_lit, "fogDensity");
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _lit;

        _sky = Raylib.LoadShaderFromMemory(Shaders.SkyVertex, Shaders.SkyFragment);
        _skyOk = _sky.Id != 0 && _sky.Id != Rlgl.GetShaderIdDefault();
        if (!_skyOk) Log.Error("renderer: the sky shader did not compile; the sky is flat");
        _cover = Raylib.LoadShaderFromMemory(Shaders.CoverVertex, Shaders.CoverFragment);
        _coverOk = _cover.Id != 0 && _cover.Id != Rlgl.GetShaderIdDefault();
        _sRight = Raylib.GetShaderLocation(_sky, "camRight");
        _sUp = Raylib.GetShaderLocation(_sky, "camUp");
        _sForward = Raylib.GetShaderLocation(_sky, "camForward");
        _sTanHalf = Raylib.GetShaderLocation(_sky, "tanHalf");
        _sZenith = Raylib.GetShaderLocation(_sky, "zenith");
        _sHorizon = Raylib.GetShaderLocation(_sky, "horizon");
        _sGround = Raylib.GetShaderLocation(_sky, "ground");
        _sSunDir = Raylib.GetShaderLocation(_sky, "sunDir");
        _sSunColor = Raylib.GetShaderLocation(_sky, "sunColor");
        _sSunCos = Raylib.GetShaderLocation(_sky, "sunCos");
        _sFogColor = Raylib.GetShaderLocation(_sky, "fogColor");
        _sHaze = Raylib.GetShaderLocation(_sky, "haze");
    }

    internal GpuMeshes Meshes => _meshes;
    /// <summary>Whether some surface's tree of tiles is still being made (it is drawn in plain tiles meanwhile).</summary>
    internal bool MeshesPending => _meshes.Pending > 0;
    internal Material Material => _material;

    // ================= the frame =================

    /// <summary>Draws the engine's active scene into the bound target: the 1280 x 800 reference screen, or a smaller one of its shape.</summary>
    /// <param name="open">The part of the screen not hidden behind opaque UI (reference pixels); the world is drawn only there.</param>
    /// <param name="backdrop">The colour of the opaque UI that hides the rest, if it is all one colour.</param>
    /// <param name="width">The bound target's size; parts are still judged by their size on the reference screen.</param>
    /// <param name="covers">Parts of the screen under opaque UI (reference pixels): nothing is shaded there.</param>
    /// <returns>Whether the screen outside <paramref name="open"/> was filled with <paramref name="backdrop"/>.</returns>
    public bool Render(Engine engine, Rect2D? open = null, Color? backdrop = null, int width = Width, int height = Height, IReadOnlyList<Rect2D>? covers = null)
    {
        Stats = default;
        _covers = covers ?? Array.Empty<Rect2D>();
        // The targets' pass of this frame has gathered the scene already.
        if (_gatheredFrame != _frame || _frame == 0) Gather(engine);
        _gatheredFrame = -1;
        var light = RenderSettings.For(engine);
        float now = engine.Time.GameTime;

        bool scissor = open is { } o && (o.X > 0 || o.Width < Width);
        // The open part in the target's pixels, rounded outwards.
        float kx = (float)width / Width;
        int x0 = 0, x1 = width;
        if (scissor)
        {
            x0 = Math.Clamp((int)MathF.Floor(open!.Value.X * kx), 0, width);
            x1 = Math.Clamp((int)MathF.Ceiling((open.Value.X + open.Value.Width) * kx), x0, width);
        }
        // A whole-screen clear costs the rasteriser next to nothing, a clear within a scissor is drawn
        // as a quad: clear it all before the scissor (the opaque UI covers the rest of the screen).
        // The sky then covers every pixel of the open part the world leaves, so the screen can be
        // cleared to the UI's bars instead, and they need not be drawn.
        bool skyFirst = _cameras.Count > 0 && _cameras[0].Clear == CameraClear.Sky;
        bool filled = scissor && skyFirst && _skyOk && backdrop != null;
        if (filled) Raylib.ClearBackground(backdrop!.Value);
        else if (!skyFirst || scissor) Raylib.ClearBackground(ToColor(_cameras.Count == 0 ? Colour.Black : light.FogColour));
        if (scissor) Raylib.BeginScissorMode(x0, 0, x1 - x0, height);

        for (int i = 0; i < _cameras.Count; i++) DrawCamera(_cameras[i], light, now, width, height, Height, false, cleared: i == 0 && scissor);
        Capture = null;
        if (scissor) Raylib.EndScissorMode();

        // The tint under opaque UI would not show.
        if (light.ScreenTint.A > 0.001f) Raylib.DrawRectangle(x0, 0, x1 - x0, height, ToColor(light.ScreenTint));
        return filled;
    }

    private void Gather(Engine engine)
    {
        _cameras.Clear(); _targetCameras.Clear(); _views.Clear(); _emitters.Clear();
        var all = engine.Objects.All;
        for (int i = 0; i < all.Count; i++)
        {
            var o = all[i];
            if (!o.ActiveInHierarchy || o.IsDestroyed) continue;
            var scripts = o.Scripts;
            for (int k = 0; k < scripts.Count; k++)
            {
                switch (scripts[k])
                {
                    case ModelView mv when mv.Enabled && mv.Visible && mv.Model != null: _views.Add(mv); break;
                    case PCamera c when c.Enabled && c.Target == null: _cameras.Add(c); break;
                    case PCamera c when c.Enabled: _targetCameras.Add(c); break;
                    case ParticleEmitter pe when pe.Enabled && pe.Count > 0: _emitters.Add(pe); break;
                }
            }
        }
        if (_cameras.Count > 1) _cameras.Sort(ByDepth);
    }

    // ================= cameras that draw into targets =================

    /// <summary>Lets go of targets no camera has drawn into for this many frames.</summary>
    private const int DropTargetsAfter = 120;

    /// <summary>
    /// Draws every enabled camera that has a <see cref="RenderTarget"/> into its own GPU target,
    /// cleared to transparent. Call before the frame's own target is bound (raylib's targets do not nest).
    /// </summary>
    public void RenderTargets(Engine engine)
    {
        _frame++;
        Gather(engine);
        _gatheredFrame = _frame;
        if (_targetCameras.Count > 0)
        {
            var light = RenderSettings.For(engine);
            float now = engine.Time.GameTime;
            foreach (var cam in _targetCameras)
            {
                var t = cam.Target!;
                if (!_offscreen.TryGetValue(t.Id, out var off) || off.Width != t.Width || off.Height != t.Height)
                {
                    if (off != null) Raylib.UnloadRenderTexture(off.Texture);
                    off = new Offscreen { Texture = Raylib.LoadRenderTexture(t.Width, t.Height), Width = t.Width, Height = t.Height };
                    Raylib.SetTextureFilter(off.Texture.Texture, TextureFilter.Bilinear);
                    _offscreen[t.Id] = off;
                }
                off.DrawnFrame = _frame;
                Raylib.BeginTextureMode(off.Texture);
                Raylib.ClearBackground(new Color(0, 0, 0, 0));
                DrawCamera(cam, light, now, t.Width, t.Height, t.Height, true, cleared: false);
                Raylib.EndTextureMode();
            }
        }
        _dropOffscreen.Clear();
        foreach (var (id, off) in _offscreen)
            if (_frame - off.DrawnFrame > DropTargetsAfter) _dropOffscreen.Add(id);
        foreach (var id in _dropOffscreen)
        {
            Raylib.UnloadRenderTexture(_offscreen[id].Texture);
            _offscreen.Remove(id);
        }
    }

    /// <summary>The picture a camera drew into the target this frame (stored upside down, as GPU targets are), or null.</summary>
    internal Texture2D? TargetTexture(RenderTarget target) =>
        _offscreen.TryGetValue(target.Id, out var off) && off.DrawnFrame == _frame ? off.Texture.Texture : null;

    /// <param name="lodHeight">The height in pixels parts are judged by (their level of detail, what is too small to draw).</param>
    /// <param name="cleared">The screen was cleared to the sky's fog colour already this frame.</param>
    private void DrawCamera(PCamera cam, SceneLighting light, float now, int width, int height, int lodHeight, bool offscreen, bool cleared)
    {
        var obj = cam.Obj;
        Vector3 pos = obj.Position;
        Quaternion rot = Quaternion.Normalize(obj.Rotation);
        if (cam.ShakeStrength > 0f && now < cam.ShakeUntil)
        {
            float s = cam.ShakeStrength;
            var jitter = new Vector3(MathF.Sin(now * 71.3f) + 0.5f * MathF.Sin(now * 133.7f), MathF.Sin(now * 57.1f + 1.7f) + 0.5f * MathF.Sin(now * 119.3f), 0f) * (s / 1.5f);
            pos += Vector3.Transform(jitter, rot);
        }
        var view = ViewMath.View(pos, rot);
        var proj = ViewMath.Projection(cam.FieldOfView, (float)width / height, cam.Near, cam.Far);
        CapturedCamera? cap = null;
        if (Capture != null && !offscreen)
        {
            cap = new CapturedCamera
            {
                View = ViewMath.ToRaylib(view), Projection = ViewMath.ToRaylib(proj), Clear = cam.Clear,
                Position = pos, Rotation = rot, FieldOfView = cam.FieldOfView,
            };
            Capture.Add(cap);
            cap.Covers = _covers.ToArray();
        }

        switch (offscreen ? CameraClear.Nothing : cam.Clear)
        {
            case CameraClear.Sky:
                if (!cleared) Raylib.ClearBackground(ToColor(light.FogColour));
                break;
            case CameraClear.DepthOnly:
                Rlgl.DrawRenderBatchActive();
                if (!Gl.ClearDepth() && !_warnedDepth)
                {
                    _warnedDepth = true;
                    Log.Warn("renderer: depth cannot be cleared; the weapon camera draws into the world's depth");
                }
                break;
        }

        Raylib.BeginMode3D(_modeCamera);
        Rlgl.SetMatrixProjection(ViewMath.ToRaylib(proj));
        Rlgl.SetMatrixModelView(ViewMath.ToRaylib(view));
        if (!offscreen) DrawCovers(_covers);

        float fogDensity = light.Fog ? MathF.Max(0f, light.FogDensity) : 0f;
        if (_litOk)
        {
            SetLitUniforms(_lit, pos, light, fogDensity);
            CollectInstances(cam, view * proj, pos, rot, fogDensity, lodHeight);
            // Opaque parts need no blending: skipping the read of the target saves fill time.
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableColorBlend();
            DrawOpaque(cap);
        }
        bool sky = cam.Clear == CameraClear.Sky && !offscreen;
        if (sky) DrawSky(light, rot, cam.FieldOfView);
        Rlgl.DrawRenderBatchActive();
        if (sky)
        {
            // The world is queued: let it be rasterised while the rest of the frame is prepared.
            Gl.Flush();
            if (cap != null) cap.FlushAfterSky = true;
        }
        Rlgl.EnableColorBlend();
        if (_litOk) DrawTranslucent(cap);

        _camEmitters.Clear();
        foreach (var e in _emitters) if (cam.Draws(e.Obj.Layer)) _camEmitters.Add(e);
        if (_camEmitters.Count > 0)
        {
            _particles.Draw(_camEmitters, pos, rot, fogDensity, light.FogColour, cam.FieldOfView, (float)Width / Height);
            Stats.Particles += _particles.LastCount;
        }
        Raylib.EndMode3D();
    }

    internal void SetLitUniforms(Shader sh, Vector3 viewPos, SceneLighting light, float fogDensity)
    {
        var ld = light.LightDirection.LengthSquared() > 1e-12f ? Vector3.Normalize(light.LightDirection) : -Vector3.UnitY;
        float k = MathF.Max(0f, light.LightIntensity);
        Raylib.SetShaderValue(sh, _uViewPos, viewPos, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(sh, _uLightDir, ld, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(sh, _uLightColor, new Vector3(light.LightColour.R, light.LightColour.G, light.LightColour.B) * k, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(sh, _uAmbient, Rgb(light.Ambient), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(sh, _uFogColor, Rgb(light.FogColour), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(sh, _uFogDensity, fogDensity, ShaderUniformDataType.Float);
    }

    /// <summary>Fills the depth under the given parts of the screen at the near plane; call inside the 3D pass, before anything else.</summary>
    internal void DrawCovers(IReadOnlyList<Rect2D> covers)
    {
        if (!_coverOk || covers.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginShaderMode(_cover);
        Rlgl.DisableBackfaceCulling();
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(0, 0, 0, 255);
        foreach (var r in covers)
        {
            // Reference pixels to clip space, whatever the target's size (y up).
            float x0 = r.X / Width * 2f - 1f, x1 = (r.X + r.Width) / Width * 2f - 1f;
            float y0 = 1f - r.Y / Height * 2f, y1 = 1f - (r.Y + r.Height) / Height * 2f;
            Rlgl.CheckRenderBatchLimit(4);
            Rlgl.Vertex3f(x0, y0, 0); Rlgl.Vertex3f(x0, y1, 0); Rlgl.Vertex3f(x1, y1, 0); Rlgl.Vertex3f(x1, y0, 0);
        }
        Rlgl.End();
        Raylib.EndShaderMode();
        Rlgl.EnableBackfaceCulling();
        Stats.DrawCalls++;
    }

    /// <summary>The sky behind everything drawn so far; call inside the 3D pass, after the opaque models.</summary>
    internal void DrawSky(SceneLighting light, Quaternion rot, float fov)
    {
        if (!_skyOk) return;
        var sky = light.Sky;
        float tanHalf = MathF.Tan(Math.Clamp(fov, 0.1f, 179f) * 0.5f * MathF.PI / 180f);
        var sun = sky.SunDirection.LengthSquared() > 1e-12f ? Vector3.Normalize(sky.SunDirection) : Vector3.UnitY;
        Raylib.BeginShaderMode(_sky);
        Raylib.SetShaderValue(_sky, _sRight, Vector3.Transform(Vector3.UnitX, rot), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_sky, _sUp, Vector3.Transform(Vector3.UnitY, rot), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_sky, _sForward, Vector3.Transform(Vector3.UnitZ, rot), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_sky, _sTanHalf, new Vector2(tanHalf * Width / Height, tanHalf), ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(_sky, _sZenith, Rgb(sky.Zenith), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_sky, _sHorizon, Rgb(sky.Horizon), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_sky, _sGround, Rgb(sky.Ground), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_sky, _sSunDir, sun, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_sky, _sSunColor, Rgb(sky.SunColour), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_sky, _sSunCos, MathF.Cos(Math.Clamp(sky.SunSize, 0.05f, 30f) * MathF.PI / 180f), ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_sky, _sFogColor, Rgb(light.FogColour), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_sky, _sHaze, light.Fog ? Math.Clamp(light.FogDensity * 150f, 0.15f, 0.9f) : 0f, ShaderUniformDataType.Float);
        // Clip-space corners at the far plane (the vertex shader ignores the matrices).
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        Rlgl.TexCoord2f(0, 1); Rlgl.Vertex3f(-1, 1, 0);
        Rlgl.TexCoord2f(0, 0); Rlgl.Vertex3f(-1, -1, 0);
        Rlgl.TexCoord2f(1, 0); Rlgl.Vertex3f(1, -1, 0);
        Rlgl.TexCoord2f(1, 1); Rlgl.Vertex3f(1, 1, 0);
        Rlgl.End();
        Raylib.EndShaderMode();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    // ================= instances =================

    /// <summary>Parts whose half size is below this many pixels are left out.</summary>
    public const float TinyPixels = 0.4f;
    /// <summary>Opaque triangles queued between hand-overs to the rasteriser (flat from 3000 to 9000 in the bench).</summary>
    public const long FlushTriangles = 6000;

    private void CollectInstances(PCamera cam, in Matrix4x4 viewProj, Vector3 camPos, Quaternion camRot, float fogDensity, int height)
    {
        EnsureBatches();
        Span<Vector4> planes = stackalloc Vector4[6];
        FrustumPlanes(viewProj, planes);
        Vector3 fwd = Vector3.Transform(Vector3.UnitZ, camRot);
        float near = MathF.Max(cam.Near, 1e-3f);
        float pxAt1 = Visibility.PixelsAtUnitDistance(cam.FieldOfView, height);
        float fogCull = Visibility.FogCullDistance(fogDensity);
        var meshes = _meshes.All;
        foreach (var mv in _views)
        {
            var obj = mv.Obj;
            if (!cam.Draws(obj.Layer)) continue;
            var info = _models.Get(mv.Model!);
            if (info.Parts.Length > 0 && _meshes.Count > _opaque.Length) EnsureBatches();
            Matrix4x4 world = obj.LocalToWorld;
            Vector3 s = obj.LossyScale;
            float scale = MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
            float r = info.Radius * scale;
            Vector3 centre = world.Translation;
            if (!SphereVisible(planes, centre, r)) { Stats.Culled++; continue; }
            float depth = MathF.Max(near, Vector3.Dot(centre - camPos, fwd) - r);
            float pxPerUnit = pxAt1 / depth * scale;
            // Lost in the fog, or smaller than a pixel in every pose: nothing of it would show.
            if ((mv.Fogged && Vector3.Distance(centre, camPos) - r > fogCull) || info.Radius * pxPerUnit < TinyPixels) { Stats.Culled++; continue; }
            // A model cut by the frustum's edge has its parts tested one by one.
            bool partial = !SphereInside(planes, centre, r);
            Stats.Models++;
            var bones = mv.ComputeBoneMatrices(world);
            var tint = mv.Tint;
            int flags = mv.Fogged ? 0 : 2;
            bool plainTint = tint == Colour.White;
            var parts = info.Parts;
            for (int i = 0; i < parts.Length; i++)
            {
                ref readonly var p = ref parts[i];
                if (p.Extent * pxPerUnit < TinyPixels) continue;
                if (p.Surface != null)
                {
                    var sc = plainTint ? p.Colour : new Colour(p.Colour.R * tint.R, p.Colour.G * tint.G, p.Colour.B * tint.B, p.Colour.A * tint.A);
                    if (sc.A > 0.002f) AddSurface(p, p.Local * world, scale, planes, camPos, fwd, near, pxAt1, mv.Fogged ? fogDensity : 0f, sc, flags | (p.Unlit ? 1 : 0));
                    continue;
                }
                int mesh;
                float nearest = depth;
                if (p.OwnBounds)
                {
                    var wc = Vector3.Transform(p.Centre, world);
                    if (!SphereVisible(planes, wc, p.Radius * scale)) continue;
                    mesh = p.Mesh;
                    nearest = MathF.Max(near, Vector3.Dot(wc - camPos, fwd) - p.Radius * scale);
                }
                else mesh = p.Round > 0f ? p.MeshAt(Visibility.RoundLod(p.Round * pxPerUnit)) : p.Mesh;
                if (p.RingInner > 0f) nearest = MathF.Max(nearest, p.RingInner * scale - Vector3.Distance(Vector3.Transform(p.RingCentre, world), camPos));
                Matrix4x4 m = p.Bone >= 0 && p.Bone < bones.Length ? p.Local * bones[p.Bone] : p.Local * world;
                if (partial && !p.OwnBounds && !SphereVisible(planes, m.Translation, p.Extent * scale)) continue;
                var c = plainTint ? p.Colour : new Colour(p.Colour.R * tint.R, p.Colour.G * tint.G, p.Colour.B * tint.B, p.Colour.A * tint.A);
                if (c.A <= 0.002f) continue;
                var g = meshes[mesh];
                var t = Matrix4x4.Transpose(m);
                t.M41 = PackRgb(c);
                t.M42 = Math.Clamp(c.A, 0f, 1f);
                t.M43 = flags | (p.Unlit ? 1 : 0) | (g.FaceNormals ? 4 : 0);
                t.M44 = 1f;
                if (c.A < 0.998f) Add(ref _translucent[mesh], t, nearest);
                else Add(ref _opaque[mesh], t, nearest);
                Stats.Instances++;
                Stats.Vertices += g.Vertices;
                Stats.Triangles += g.Triangles;
            }
        }
    }

    /// <summary>
    /// A big surface from its tree of tiles: each region in view as one node, the lightest whose
    /// error stays under a pixel's fraction once fog has dimmed it (<see cref="Visibility.LightEnough"/>).
    /// </summary>
    private void AddSurface(in DrawPart p, in Matrix4x4 m, float scale, ReadOnlySpan<Vector4> planes, Vector3 camPos, Vector3 fwd,
        float near, float pxAt1, float fogDensity, Colour c, int flags)
    {
        var nodes = p.Surface!.Nodes;
        float k = p.SurfaceScale * scale;
        var t = Matrix4x4.Transpose(m);
        t.M41 = PackRgb(c);
        t.M42 = Math.Clamp(c.A, 0f, 1f);
        t.M44 = 1f;
        bool translucent = c.A < 0.998f;
        float fogCull = Visibility.FogCullDistance(fogDensity);
        Span<int> stack = stackalloc int[64];
        int top = 0;
        stack[top++] = p.Surface.Root;
        var meshes = _meshes.All;
        while (top > 0)
        {
            ref readonly var n = ref nodes[stack[--top]];
            var wc = Vector3.Transform(n.Centre, m);
            float wr = n.Radius * k;
            float away = Vector3.Distance(wc, camPos) - wr;
            if (!SphereVisible(planes, wc, wr) || away > fogCull) continue;
            float nearest = MathF.Max(near, Vector3.Dot(wc - camPos, fwd) - wr);
            bool draw = n.Leaf || (n.Mesh >= 0 && Visibility.LightEnough(n.Error * k, pxAt1 / nearest, Visibility.FogKeep(fogDensity, away)));
            if (!draw && top + 2 <= stack.Length) { stack[top++] = n.B; stack[top++] = n.A; continue; }
            if (n.Mesh < 0) continue;
            var g = meshes[n.Mesh];
            t.M43 = flags | (g.FaceNormals ? 4 : 0);
            if (translucent) Add(ref _translucent[n.Mesh], t, nearest);
            else Add(ref _opaque[n.Mesh], t, nearest);
            Stats.Instances++;
            Stats.Vertices += g.Vertices;
            Stats.Triangles += g.Triangles;
        }
    }

    private int[] _order = Array.Empty<int>();
    private float[] _orderKey = Array.Empty<float>();

    /// <summary>Opaque batches nearest first, so that the depth test spares the shading of what they hide.</summary>
    private void DrawOpaque(CapturedCamera? cap)
    {
        int n = 0;
        if (_order.Length < _opaque.Length) { _order = new int[_opaque.Length]; _orderKey = new float[_opaque.Length]; }
        for (int i = 0; i < _opaque.Length; i++)
            if (_opaque[i].Count > 0) { _order[n] = i; _orderKey[n] = _opaque[i].Near; n++; }
        Array.Sort(_orderKey, _order, 0, n);
        long queued = 0;
        for (int k = 0; k < n; k++)
        {
            int i = _order[k];
            ref var b = ref _opaque[i];
            var g = _meshes.All[i];
            Raylib.DrawMeshInstanced(g.Mesh, _material, b.Items, b.Count);
            cap?.Batches.Add((g.Mesh, b.Items[..b.Count], false));
            Stats.DrawCalls++;
            queued += (long)b.Count * g.Triangles;
            b.Count = 0;
            b.Near = float.MaxValue;
            if (queued >= FlushTriangles && k < n - 1)
            {
                // The software rasteriser only starts on what it is handed: with the frame in a few
                // parts, it draws the nearer ones while the farther ones are still being set up.
                Gl.Flush();
                cap?.FlushAfter.Add(cap.Batches.Count - 1);
                queued = 0;
            }
        }
    }

    private void DrawTranslucent(CapturedCamera? cap)
    {
        bool any = false;
        for (int i = 0; i < _translucent.Length; i++)
        {
            ref var b = ref _translucent[i];
            if (b.Count == 0) continue;
            if (!any) { Rlgl.DisableDepthMask(); any = true; }
            var mesh = _meshes.All[i].Mesh;
            Raylib.DrawMeshInstanced(mesh, _material, b.Items, b.Count);
            cap?.Batches.Add((mesh, b.Items[..b.Count], true));
            Stats.DrawCalls++;
            b.Count = 0;
        }
        if (any) Rlgl.EnableDepthMask();
    }

    private void EnsureBatches()
    {
        int n = _meshes.Count;
        if (_opaque.Length >= n) return;
        int old = _opaque.Length;
        Array.Resize(ref _opaque, n);
        Array.Resize(ref _translucent, n);
        for (int i = old; i < n; i++)
        {
            _opaque[i].Items = new Matrix4x4[16];
            _translucent[i].Items = new Matrix4x4[4];
        }
    }

    private static void Add(ref Batch b, in Matrix4x4 m, float depth)
    {
        if (b.Count == b.Items.Length) Array.Resize(ref b.Items, b.Items.Length * 2);
        b.Items[b.Count++] = m;
        if (b.Count == 1 || depth < b.Near) b.Near = depth;
    }

    /// <summary>RGB bytes as one integer 0..2^24-1, exact in a float (the shader unpacks it).</summary>
    internal static float PackRgb(Colour c)
    {
        static int B(float v) => Math.Clamp((int)(v * 255f + 0.5f), 0, 255);
        return (B(c.R) << 16) | (B(c.G) << 8) | B(c.B);
    }

    /// <summary>The six planes (inside where dot(p,1) ≥ 0) of a row-vector view-projection.</summary>
    internal static void FrustumPlanes(in Matrix4x4 m, Span<Vector4> planes)
    {
        var c0 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c1 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c2 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c3 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        planes[0] = c3 + c0; planes[1] = c3 - c0;
        planes[2] = c3 + c1; planes[3] = c3 - c1;
        planes[4] = c3 + c2; planes[5] = c3 - c2;
        for (int i = 0; i < 6; i++)
        {
            float len = new Vector3(planes[i].X, planes[i].Y, planes[i].Z).Length();
            if (len > 1e-12f) planes[i] /= len;
        }
    }

    internal static bool SphereVisible(ReadOnlySpan<Vector4> planes, Vector3 c, float r)
    {
        foreach (var p in planes)
            if (p.X * c.X + p.Y * c.Y + p.Z * c.Z + p.W < -r) return false;
        return true;
    }

    /// <summary>Whether the sphere lies wholly inside every plane.</summary>
    internal static bool SphereInside(ReadOnlySpan<Vector4> planes, Vector3 c, float r)
    {
        foreach (var p in planes)
            if (p.X * c.X + p.Y * c.Y + p.Z * c.Z + p.W < r) return false;
        return true;
    }

    internal static Vector3 Rgb(Colour c) => new(c.R, c.G, c.B);

    internal static Color ToColor(Colour c) => new(
        (byte)Math.Clamp((int)(c.R * 255f + 0.5f), 0, 255), (byte)Math.Clamp((int)(c.G * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.B * 255f + 0.5f), 0, 255), (byte)Math.Clamp((int)(c.A * 255f + 0.5f), 0, 255));

    public void Dispose()
    {
        foreach (var off in _offscreen.Values) Raylib.UnloadRenderTexture(off.Texture);
        _offscreen.Clear();
        _particles.Dispose();
        _meshes.Dispose();
        // The material owns the lit shader.
        Raylib.UnloadMaterial(_material);
        Raylib.UnloadShader(_sky);
        Raylib.UnloadShader(_cover);
    }
}
