using System.Numerics;

namespace Brasshelm.Platform.Rendering;

/// <summary>The looks the game asks for by name.</summary>
public enum ParticlePreset { Blood, MuzzleFlash, Smoke, Explosion, Dust, Sparks, Debris }

/// <summary>World particles stay where they were born; local ones move with the emitter's object.</summary>
public enum ParticleSpace { World, Local }

/// <summary>How the renderer blends a particle: over the scene, or added to it (fire, sparks).</summary>
public enum ParticleBlend { Alpha, Additive }

/// <summary>
/// Billboard particles, simulated headless on game time in <see cref="Update"/> (they freeze when
/// the game-time scale is 0). A play emits <see cref="Burst"/> particles at once and
/// <see cref="Rate"/> per second for <see cref="Duration"/> seconds (or for ever when
/// <see cref="Looping"/>). The live particles are the first <see cref="Count"/> entries of the
/// arrays the renderer reads; positions are in <see cref="Space"/>.
/// Draws come from the emitter's own generator, never the game's seeded source, so effects do not
/// shift the game's random draws.
/// </summary>
public sealed class ParticleEmitter : Script
{
    private Vector3[] _pos = Array.Empty<Vector3>();
    private Vector3[] _vel = Array.Empty<Vector3>();
    private float[] _age = Array.Empty<float>();
    private float[] _life = Array.Empty<float>();
    private float[] _sizeK = Array.Empty<float>();
    private float[] _size = Array.Empty<float>();
    private Colour[] _col = Array.Empty<Colour>();
    // The arrays above when they came from the engine's spare sets; they go back there when the emitter goes.
    private ParticleBuffers.Set? _set;
    private uint _rng;
    private float _emitTime;
    private float _emitDebt;
    private bool _startedPlay;

    public ParticleEmitter()
    {
        // seeded from the engine it is made in; one made with no engine current takes its seed on its first draw
        if (Engine.CurrentOrNull is { } engine) _rng = ParticleSeeds.Of(engine).Next();
    }

    // ---- settings ----
    public int MaxParticles { get; set; } = 200;
    /// <summary>Starts playing before its first frame.</summary>
    public bool PlayOnStart { get; set; } = true;
    /// <summary>Seconds of emission per play.</summary>
    public float Duration { get; set; } = 0.1f;
    public bool Looping { get; set; }
    /// <summary>Particles emitted at once when a play starts.</summary>
    public int Burst { get; set; }
    /// <summary>Particles per second while emitting.</summary>
    public float Rate { get; set; }
    public float LifetimeMin { get; set; } = 1f;
    public float LifetimeMax { get; set; } = 1f;
    public float SpeedMin { get; set; } = 1f;
    public float SpeedMax { get; set; } = 1f;
    /// <summary>Local direction of emission.</summary>
    public Vector3 Direction { get; set; } = Vector3.UnitY;
    /// <summary>Half-angle in degrees of the cone around <see cref="Direction"/>; 180 sends all around.</summary>
    public float Spread { get; set; } = 20f;
    /// <summary>Radius of the sphere particles start in.</summary>
    public float EmitRadius { get; set; }
    /// <summary>Multiple of 9.81 units/s² pulling down (negative rises).</summary>
    public float Gravity { get; set; }
    /// <summary>Fraction of velocity lost per second (air drag).</summary>
    public float Drag { get; set; }
    public float StartSize { get; set; } = 0.2f;
    public float EndSize { get; set; } = 0.2f;
    /// <summary>Random size spread per particle: 0.3 gives 0.7..1.3 times.</summary>
    public float SizeJitter { get; set; }
    public Colour StartColour { get; set; } = Colour.White;
    /// <summary>Optional middle key of the colour over life, at <see cref="MidTime"/> (0..1).</summary>
    public Colour? MidColour { get; set; }
    public float MidTime { get; set; } = 0.5f;
    public Colour EndColour { get; set; } = Colour.White.WithAlpha(0f);
    public ParticleSpace Space { get; set; } = ParticleSpace.World;
    public ParticleBlend Blend { get; set; } = ParticleBlend.Alpha;
    /// <summary>Billboards stretch along their velocity by this many seconds of travel (sparks); 0 keeps them round.</summary>
    public float Stretch { get; set; }
    /// <summary>Destroys the object once it has stopped emitting and the last particle has died.</summary>
    public bool DestroyWhenDone { get; set; }
    public ParticlePreset? Preset { get; private set; }

    // ---- state the renderer reads ----
    public int Count { get; private set; }
    public bool IsEmitting { get; private set; }
    public bool IsAlive => IsEmitting || Count > 0;
    public ReadOnlySpan<Vector3> Positions => _pos.AsSpan(0, Count);
    public ReadOnlySpan<Vector3> Velocities => _vel.AsSpan(0, Count);
    public ReadOnlySpan<float> Sizes => _size.AsSpan(0, Count);
    public ReadOnlySpan<Colour> Colours => _col.AsSpan(0, Count);

    /// <summary>A particle's position in the world, whatever the space.</summary>
    public Vector3 WorldPosition(int i) => Space == ParticleSpace.Local ? Obj.TransformPoint(_pos[i]) : _pos[i];

    /// <summary>A particle's velocity in the world, whatever the space.</summary>
    public Vector3 WorldVelocity(int i) => Space == ParticleSpace.Local ? Obj.TransformDirection(_vel[i]) : _vel[i];

    /// <summary>Adds an emitter with a preset to an object.</summary>
    public static ParticleEmitter Add(SceneObject obj, ParticlePreset preset)
    {
        var e = obj.AddScript(new ParticleEmitter());
        e.Apply(preset);
        return e;
    }

    // ---- control ----

    public void Play()
    {
        _startedPlay = true;
        IsEmitting = true;
        _emitTime = 0f;
        _emitDebt = 0f;
        if (Burst > 0) Emit(Burst);
    }

    public void Stop(bool clear = false)
    {
        IsEmitting = false;
        if (clear) Clear();
    }

    public void Clear() => Count = 0;

    /// <summary>Emits <paramref name="n"/> particles now (up to <see cref="MaxParticles"/> alive).</summary>
    public void Emit(int n)
    {
        if (Obj == null || n <= 0) return;
        EnsureCapacity();
        bool local = Space == ParticleSpace.Local;
        Vector3 origin = local ? Vector3.Zero : Obj.Position;
        Quaternion rot = local ? Quaternion.Identity : Obj.Rotation;
        Vector3 scale = local ? Vector3.One : Obj.LossyScale;
        Vector3 axis = Direction.LengthSquared() > 1e-12f ? Vector3.Normalize(Direction) : Vector3.UnitY;
        for (int k = 0; k < n && Count < _pos.Length; k++)
        {
            int i = Count++;
            Vector3 offset = EmitRadius > 0f ? InsideUnitSphere() * EmitRadius : Vector3.Zero;
            _pos[i] = origin + Vector3.Transform(offset * scale, rot);
            Vector3 dir = Vector3.Transform(ConeDirection(axis, Spread), rot);
            _vel[i] = dir * Range(SpeedMin, SpeedMax);
            _age[i] = 0f;
            _life[i] = MathF.Max(1e-3f, Range(LifetimeMin, LifetimeMax));
            _sizeK[i] = 1f + Range(-SizeJitter, SizeJitter);
            _size[i] = StartSize * _sizeK[i];
            _col[i] = StartColour;
        }
    }

    protected override void Start()
    {
        // The arrays are made on the emitter's first frame, not at its first play (a muzzle flash's shot).
        if (Obj != null) EnsureCapacity();
        if (PlayOnStart && !_startedPlay) Play();
    }

    protected override void Update() => Simulate(Engine.Time.DeltaTime);

    protected override void OnDestroy()
    {
        if (_set == null) return;
        var set = _set;
        _set = null;
        Count = 0;
        _pos = Array.Empty<Vector3>(); _vel = Array.Empty<Vector3>(); _col = Array.Empty<Colour>();
        _age = _life = _sizeK = _size = Array.Empty<float>();
        ParticleBuffers.Of(Engine).Return(set);
    }

    /// <summary>Advances emission and every particle by <paramref name="dt"/> seconds of game time.</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0f) return;
        if (IsEmitting)
        {
            float span = Looping ? dt : MathF.Max(0f, MathF.Min(dt, Duration - _emitTime));
            _emitTime += dt;
            if (Rate > 0f && span > 0f)
            {
                _emitDebt += Rate * span;
                int n = (int)_emitDebt;
                _emitDebt -= n;
                Emit(n);
            }
            if (!Looping && _emitTime >= Duration) IsEmitting = false;
        }

        Vector3 g = new(0f, -9.81f * Gravity, 0f);
        if (Space == ParticleSpace.Local && Gravity != 0f) g = Obj.InverseTransformDirection(g);
        float keep = Drag > 0f ? MathF.Max(0f, 1f - Drag * dt) : 1f;
        for (int i = 0; i < Count; i++)
        {
            float age = _age[i] + dt;
            if (age >= _life[i])
            {
                // Move the last live particle into this slot.
                int last = --Count;
                if (i != last)
                {
                    _pos[i] = _pos[last]; _vel[i] = _vel[last]; _age[i] = _age[last]; _life[i] = _life[last];
                    _sizeK[i] = _sizeK[last]; _size[i] = _size[last]; _col[i] = _col[last];
                    i--;
                }
                continue;
            }
            _age[i] = age;
            var v = (_vel[i] + g * dt) * keep;
            _vel[i] = v;
            _pos[i] += v * dt;
            float t = age / _life[i];
            _size[i] = (StartSize + (EndSize - StartSize) * t) * _sizeK[i];
            _col[i] = ColourAt(t);
        }

        if (DestroyWhenDone && !IsAlive && Obj != null) Destroy(Obj);
    }

    /// <summary>The colour over life at <paramref name="t"/> (0 born, 1 dead).</summary>
    public Colour ColourAt(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        if (MidColour is not { } mid) return Colour.Lerp(StartColour, EndColour, t);
        float m = Math.Clamp(MidTime, 1e-3f, 0.999f);
        return t < m ? Colour.Lerp(StartColour, mid, t / m) : Colour.Lerp(mid, EndColour, (t - m) / (1f - m));
    }

    private void EnsureCapacity()
    {
        int cap = Math.Max(1, MaxParticles);
        if (_pos.Length == cap) return;
        if (_pos.Length == 0)
        {
            var set = _set = ParticleBuffers.Of(Engine).Rent(cap);
            (_pos, _vel, _age, _life, _sizeK, _size, _col) = (set.Pos, set.Vel, set.Age, set.Life, set.SizeK, set.Size, set.Col);
            Count = 0;
            return;
        }
        _set = null;
        int keep = Math.Min(Count, cap);
        Array.Resize(ref _pos, cap); Array.Resize(ref _vel, cap); Array.Resize(ref _age, cap); Array.Resize(ref _life, cap);
        Array.Resize(ref _sizeK, cap); Array.Resize(ref _size, cap); Array.Resize(ref _col, cap);
        Count = keep;
    }

    // ---- presets ----

    /// <summary>Sets every setting to a preset's look (the object's transform gives position and direction).</summary>
    public ParticleEmitter Apply(ParticlePreset preset)
    {
        Preset = preset;
        MidColour = null; MidTime = 0.5f; Stretch = 0f; Drag = 0f; EmitRadius = 0f; SizeJitter = 0.25f;
        Direction = Vector3.UnitY; Looping = false; Rate = 0f; Blend = ParticleBlend.Alpha; Space = ParticleSpace.World;
        switch (preset)
        {
            case ParticlePreset.Blood:
                MaxParticles = 40; Burst = 18; Duration = 0.05f;
                LifetimeMin = 0.35f; LifetimeMax = 0.7f; SpeedMin = 1.2f; SpeedMax = 3.5f; Spread = 40f;
                Gravity = 1f; Drag = 0.8f; StartSize = 0.14f; EndSize = 0.06f; EmitRadius = 0.05f;
                StartColour = new Colour(0.55f, 0.03f, 0.03f, 1f); EndColour = new Colour(0.3f, 0.01f, 0.01f, 0f);
                MidColour = new Colour(0.45f, 0.02f, 0.02f, 0.9f); MidTime = 0.6f;
                break;
            case ParticlePreset.MuzzleFlash:
                MaxParticles = 12; Burst = 7; Duration = 0.02f; Space = ParticleSpace.Local; Blend = ParticleBlend.Additive;
                LifetimeMin = 0.04f; LifetimeMax = 0.08f; SpeedMin = 0.5f; SpeedMax = 2.5f; Spread = 18f;
                Direction = Vector3.UnitZ; StartSize = 0.38f; EndSize = 0.12f; SizeJitter = 0.35f;
                StartColour = new Colour(1f, 0.92f, 0.65f, 1f); EndColour = new Colour(1f, 0.45f, 0.1f, 0f);
                break;
            case ParticlePreset.Smoke:
                MaxParticles = 80; Burst = 0; Rate = 10f; Duration = 1f; Looping = true;
                LifetimeMin = 2.5f; LifetimeMax = 4f; SpeedMin = 0.4f; SpeedMax = 1.1f; Spread = 15f;
                Gravity = -0.03f; Drag = 0.3f; StartSize = 0.8f; EndSize = 3.2f; EmitRadius = 0.3f; SizeJitter = 0.3f;
                StartColour = new Colour(0.28f, 0.27f, 0.26f, 0.55f); EndColour = new Colour(0.55f, 0.55f, 0.55f, 0f);
                break;
            case ParticlePreset.Explosion:
                MaxParticles = 60; Burst = 42; Duration = 0.1f;
                LifetimeMin = 0.5f; LifetimeMax = 1.3f; SpeedMin = 3f; SpeedMax = 11f; Spread = 180f;
                Gravity = -0.15f; Drag = 2.6f; StartSize = 1.1f; EndSize = 4.2f; EmitRadius = 0.5f; SizeJitter = 0.35f;
                StartColour = new Colour(1f, 0.95f, 0.65f, 1f); MidColour = new Colour(1f, 0.42f, 0.08f, 0.85f); MidTime = 0.25f;
                EndColour = new Colour(0.16f, 0.15f, 0.14f, 0f);
                break;
            case ParticlePreset.Dust:
                MaxParticles = 30; Burst = 12; Duration = 0.05f;
                LifetimeMin = 0.6f; LifetimeMax = 1.3f; SpeedMin = 0.5f; SpeedMax = 2f; Spread = 60f;
                Gravity = 0.08f; Drag = 1.5f; StartSize = 0.3f; EndSize = 1.3f; EmitRadius = 0.15f;
                StartColour = new Colour(0.62f, 0.55f, 0.42f, 0.6f); EndColour = new Colour(0.7f, 0.65f, 0.55f, 0f);
                break;
            case ParticlePreset.Sparks:
                MaxParticles = 40; Burst = 20; Duration = 0.05f; Blend = ParticleBlend.Additive;
                LifetimeMin = 0.2f; LifetimeMax = 0.5f; SpeedMin = 4f; SpeedMax = 9f; Spread = 50f;
                Gravity = 1f; StartSize = 0.05f; EndSize = 0.02f; Stretch = 0.03f;
                StartColour = new Colour(1f, 0.9f, 0.5f, 1f); EndColour = new Colour(1f, 0.35f, 0.05f, 0f);
                break;
            case ParticlePreset.Debris:
                MaxParticles = 30; Burst = 14; Duration = 0.05f;
                LifetimeMin = 1f; LifetimeMax = 1.8f; SpeedMin = 3f; SpeedMax = 8f; Spread = 45f;
                Gravity = 1f; Drag = 0.2f; StartSize = 0.18f; EndSize = 0.15f; SizeJitter = 0.4f;
                StartColour = new Colour(0.3f, 0.27f, 0.22f, 1f); MidColour = new Colour(0.3f, 0.27f, 0.22f, 1f); MidTime = 0.8f;
                EndColour = new Colour(0.3f, 0.27f, 0.22f, 0f);
                break;
        }
        return this;
    }

    // ---- draws (xorshift32; visual only) ----

    private float Next01()
    {
        uint x = _rng;
        if (x == 0) x = ParticleSeeds.Of(Engine).Next();
        x ^= x << 13; x ^= x >> 17; x ^= x << 5;
        _rng = x;
        return (x >> 8) / 16777215f;
    }

    private float Range(float a, float b) => b <= a ? a : a + (b - a) * Next01();

    private Vector3 InsideUnitSphere()
    {
        for (int k = 0; k < 8; k++)
        {
            var v = new Vector3(Next01() * 2f - 1f, Next01() * 2f - 1f, Next01() * 2f - 1f);
            if (v.LengthSquared() <= 1f) return v;
        }
        return Vector3.Zero;
    }

    /// <summary>A direction within <paramref name="spreadDegrees"/> of <paramref name="axis"/>, even over the cap.</summary>
    private Vector3 ConeDirection(Vector3 axis, float spreadDegrees)
    {
        float half = Math.Clamp(spreadDegrees, 0f, 180f) * Euler.Deg2Rad;
        float cosMax = MathF.Cos(half);
        float z = 1f - Next01() * (1f - cosMax);
        float phi = Next01() * 2f * MathF.PI;
        float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        var local = new Vector3(r * MathF.Cos(phi), r * MathF.Sin(phi), z);
        // Rotate (0,0,1) onto the axis.
        var q = FromTo(Vector3.UnitZ, axis);
        return Vector3.Transform(local, q);
    }

    private static Quaternion FromTo(Vector3 from, Vector3 to)
    {
        float d = Vector3.Dot(from, to);
        if (d > 0.99999f) return Quaternion.Identity;
        if (d < -0.99999f) return Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        var c = Vector3.Cross(from, to);
        return Quaternion.Normalize(new Quaternion(c, 1f + d));
    }
}
