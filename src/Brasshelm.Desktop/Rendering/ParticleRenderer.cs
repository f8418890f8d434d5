using System.Numerics;
using Brasshelm.Platform.Rendering;
using Raylib_cs;

namespace Brasshelm.Desktop.Rendering;

/// <summary>
/// Draws particle emitters as camera-facing quads with a soft round sprite, through raylib's batch
/// (no mesh per frame). Alpha-blended particles are sorted far to near; additive ones need no order.
/// Fog is applied per particle on the CPU so that distant smoke fades like the terrain behind it.
/// </summary>
internal sealed class ParticleRenderer : IDisposable
{
    private struct Quad
    {
        public float Distance;
        public Vector3 Position;
        public Vector3 Axis; // half extent along the long axis (stretched) or the camera's right
        public Vector3 Side; // half extent across
        public Color Colour;
    }

    private Texture2D _sprite;
    private Quad[] _alpha = new Quad[256];
    private Quad[] _additive = new Quad[256];
    private int _alphaCount, _additiveCount;
    private static readonly IComparer<Quad> FarFirst = Comparer<Quad>.Create(static (a, b) => b.Distance.CompareTo(a.Distance));

    public int LastCount { get; private set; }
    /// <summary>Live particles left out of the last draw.</summary>
    public int Skipped { get; private set; }

    public unsafe ParticleRenderer()
    {
        const int n = 32;
        var px = new Color[n * n];
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float dx = (x + 0.5f) / n * 2f - 1f, dy = (y + 0.5f) / n * 2f - 1f;
                float r = MathF.Sqrt(dx * dx + dy * dy);
                float a = Math.Clamp(1f - r, 0f, 1f);
                a = a * a * (3f - 2f * a);
                px[y * n + x] = new Color((byte)255, (byte)255, (byte)255, (byte)(a * 255f));
            }
        fixed (Color* p = px)
        {
            var img = new Image { Data = p, Width = n, Height = n, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            _sprite = Raylib.LoadTextureFromImage(img);
        }
        Raylib.SetTextureFilter(_sprite, TextureFilter.Bilinear);
    }

    /// <summary>A particle narrower than this on screen (in pixels) is not drawn: the rasteriser would mostly miss it.</summary>
    public const float SmallestPixels = 0.5f;

    /// <summary>
    /// Draws the emitters' particles that can show; call inside the camera's 3D pass. Those outside the
    /// view, fully faded or under <see cref="SmallestPixels"/> across are left out.
    /// </summary>
    public void Draw(List<ParticleEmitter> emitters, Vector3 camPos, Quaternion camRot, float fogDensity, Colour fog, float fieldOfView, float aspect)
    {
        _alphaCount = _additiveCount = 0;
        Vector3 right = Vector3.Transform(Vector3.UnitX, camRot);
        Vector3 up = Vector3.Transform(Vector3.UnitY, camRot);
        Vector3 fwd = Vector3.Transform(Vector3.UnitZ, camRot);
        var view = new View(right, up, fieldOfView, aspect);
        Skipped = 0;
        foreach (var e in emitters)
        {
            bool add = e.Blend == ParticleBlend.Additive;
            var sizes = e.Sizes;
            var cols = e.Colours;
            for (int i = 0; i < e.Count; i++)
            {
                Vector3 p = e.WorldPosition(i);
                Vector3 rel = p - camPos;
                float depth = Vector3.Dot(rel, fwd);
                if (depth < 0.05f) continue;
                float half = sizes[i] * 0.5f;
                if (view.TooSmall(half, depth)) { Skipped++; continue; }
                Vector3 axis = right * half, side = up * half;
                if (e.Stretch > 0f)
                {
                    Vector3 v = e.WorldVelocity(i);
                    Vector3 onScreen = v - fwd * Vector3.Dot(v, fwd);
                    float len = onScreen.Length();
                    if (len > 1e-4f)
                    {
                        Vector3 dir = onScreen / len;
                        axis = dir * (half + len * e.Stretch);
                        side = Vector3.Normalize(Vector3.Cross(fwd, dir)) * half;
                    }
                }
                if (view.Outside(rel, depth, axis.Length() + side.Length())) { Skipped++; continue; }
                var c = cols[i];
                float dist = rel.Length();
                float f = fogDensity > 0f ? MathF.Exp(-fogDensity * dist) : 1f;
                if (add) c = new Colour(c.R * f, c.G * f, c.B * f, c.A);
                else c = new Colour(fog.R + (c.R - fog.R) * f, fog.G + (c.G - fog.G) * f, fog.B + (c.B - fog.B) * f, c.A);
                var rgba = ToColor(c);
                if (rgba.A == 0 || add && rgba.R == 0 && rgba.G == 0 && rgba.B == 0) { Skipped++; continue; }
                var q = new Quad { Distance = dist, Position = p, Axis = axis, Side = side, Colour = rgba };
                if (add) Push(ref _additive, ref _additiveCount, q);
                else Push(ref _alpha, ref _alphaCount, q);
            }
        }
        LastCount = _alphaCount + _additiveCount;
        if (LastCount == 0) return;

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        if (_alphaCount > 0)
        {
            Array.Sort(_alpha, 0, _alphaCount, FarFirst);
            Emit(_alpha, _alphaCount);
        }
        if (_additiveCount > 0)
        {
            Raylib.BeginBlendMode(BlendMode.Additive);
            Emit(_additive, _additiveCount);
            Raylib.EndBlendMode();
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    /// <summary>What a camera can see of a particle: its size on screen and whether it is in the view.</summary>
    internal readonly struct View(Vector3 right, Vector3 up, float fieldOfView, float aspect)
    {
        private readonly float _tanY = MathF.Tan(Math.Clamp(fieldOfView, 0.1f, 179f) * 0.5f * MathF.PI / 180f);
        private float TanX => _tanY * aspect;

        /// <summary>Narrower than <see cref="SmallestPixels"/> at this depth.</summary>
        public bool TooSmall(float half, float depth) => 2f * half * (SceneRenderer.Height / (2f * _tanY)) < SmallestPixels * depth;

        /// <summary>Beyond the view's sides by more than the quad reaches from its centre.</summary>
        public bool Outside(Vector3 rel, float depth, float reach) =>
            MathF.Abs(Vector3.Dot(rel, right)) - reach > depth * TanX || MathF.Abs(Vector3.Dot(rel, up)) - reach > depth * _tanY;
    }

    private void Emit(Quad[] quads, int count)
    {
        Rlgl.SetTexture(_sprite.Id);
        Rlgl.Begin(DrawMode.Quads);
        for (int i = 0; i < count; i++)
        {
            ref var q = ref quads[i];
            Rlgl.CheckRenderBatchLimit(4);
            var c = q.Colour;
            Rlgl.Color4ub(c.R, c.G, c.B, c.A);
            Vector3 a = q.Position - q.Axis - q.Side, b = q.Position + q.Axis - q.Side;
            Vector3 d = q.Position + q.Axis + q.Side, e = q.Position - q.Axis + q.Side;
            Rlgl.TexCoord2f(0, 1); Rlgl.Vertex3f(a.X, a.Y, a.Z);
            Rlgl.TexCoord2f(1, 1); Rlgl.Vertex3f(b.X, b.Y, b.Z);
            Rlgl.TexCoord2f(1, 0); Rlgl.Vertex3f(d.X, d.Y, d.Z);
            Rlgl.TexCoord2f(0, 0); Rlgl.Vertex3f(e.X, e.Y, e.Z);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Push(ref Quad[] arr, ref int n, in Quad q)
    {
        if (n == arr.Length) Array.Resize(ref arr, arr.Length * 2);
        arr[n++] = q;
    }

    private static Color ToColor(Colour c) => new(
        (byte)Math.Clamp((int)(c.R * 255f + 0.5f), 0, 255), (byte)Math.Clamp((int)(c.G * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.B * 255f + 0.5f), 0, 255), (byte)Math.Clamp((int)(c.A * 255f + 0.5f), 0, 255));

    public void Dispose() => Raylib.UnloadTexture(_sprite);
}
