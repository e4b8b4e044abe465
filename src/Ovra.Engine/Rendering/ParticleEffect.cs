/*
 * Simulates particles on the CPU in world space and turns the live ones into a mesh of quads. On
 * the first frame a material is supplied and playback may start; after that, Update runs the
 * binders, then Simulate, which sizes the buffers, ages particles, emits new ones and refits the
 * bounds. Live particles fill the front of one array, and the count of them is shared by the
 * simulation, the bounds and the drawing. PrepareMesh then builds the quads facing the camera it
 * is given. Simulate must have run before there is anything to draw, since it allocates the
 * buffers.
 */
using System.Numerics;
using Ovra.Engine.Assets;
using Ovra.Engine.Scenes;
using Ovra.Engine.Timing;

namespace Ovra.Engine.Rendering;

/// <summary>
/// CPU particles drawn as camera-facing quads: a continuous rate and timed bursts per cycle, random lifetime and
/// speed in a cone around the object's up, gravity, size and colour over life. Named exposed properties let other
/// code set values by name: the float "Radius" sets the spawn sphere, a vector named <see cref="ColorProperty"/>
/// tints every particle, a 2D vector named <see cref="DirectionProperty"/> pushes them along the ground plane.
/// <see cref="Binders"/> set exposed properties every frame.
/// </summary>
public sealed class ParticleEffect : Renderer
{
    public const string RADIUS_PROPERTY = "Radius";

    private const float GRAVITY = 9.81f;

    private Dictionary<string, float> _floats = new();
    private Dictionary<string, Vector2> _vector2s = new();
    private Dictionary<string, Vector4> _vector4s = new();
    private Mesh _mesh = new("Particles");
    /// <summary>
    /// Slots 0 to _count - 1 hold live particles, in no lasting order because removal moves the
    /// last one into the gap. The vertex arrays run parallel to it, with four entries per slot.
    /// </summary>
    private Particle[] _particles = Array.Empty<Particle>();
    private Vector3[] _vertices = Array.Empty<Vector3>();
    private Vector3[] _normals = Array.Empty<Vector3>();
    private Color32[] _colors = Array.Empty<Color32>();
    private int _maxParticles = 256;
    private int _count;
    private float _cycleTime;
    /// <summary>
    /// Fraction of a particle owed by the continuous rate, carried between frames so that low rates
    /// still emit at high frame rates.
    /// </summary>
    private float _emitDebt;
    /// <summary>
    /// State of the xorshift generator. It must not be zero: shifts and XORs of zero give zero, so
    /// the stream would stick there. SetSeed replaces a zero seed for this reason.
    /// </summary>
    private uint _random = 0x9E3779B9u;
    private Bounds _bounds;

    public float Duration { get; set; } = 5f;

    /// <summary>
    /// Read when a cycle ends, so turning it off during playback lets the current cycle finish
    /// before emission stops.
    /// </summary>
    public bool Looping { get; set; } = true;

    public bool PlayOnStart { get; set; } = true;

    /// <summary>Particles per second while emitting.</summary>
    public float EmissionRate { get; set; } = 10f;

    public List<ParticleBurst> Bursts { get; } = new();

    /// <summary>Polled every frame before the simulation; each valid binder updates its property.</summary>
    public List<IParticlePropertyBinder> Binders { get; } = new();

    public float LifetimeMin { get; set; } = 1f;

    public float LifetimeMax { get; set; } = 1f;

    public float SpeedMin { get; set; } = 1f;

    public float SpeedMax { get; set; } = 1f;

    /// <summary>Half-angle in degrees of the emission cone around the object's up.</summary>
    public float ConeAngle { get; set; } = 25f;

    /// <summary>Multiple of the world's gravity pulling the particles down.</summary>
    public float GravityModifier { get; set; }

    public float StartSize { get; set; } = 0.2f;

    /// <summary>Size factor over normalised age; none keeps the start size.</summary>
    public Curve? SizeOverLifetime { get; set; }

    public Color StartColor { get; set; } = Color.White;

    public Color EndColor { get; set; } = Color.White;

    public string ColorProperty { get; set; } = "Color";

    public string DirectionProperty { get; set; } = "Direction";

    /// <summary>Speed added along the exposed direction.</summary>
    public float DirectionStrength { get; set; } = 1f;

    /// <summary>
    /// Lowering it drops the particles in the highest slots at once, while the arrays keep their
    /// old length until the next Simulate with a positive step. The floor of 1 keeps the capacity
    /// above zero.
    /// </summary>
    public int MaxParticles
    {
        get => _maxParticles;
        set
        {
            _maxParticles = Math.Max(1, value);
            _count = Math.Min(_count, _maxParticles);
        }
    }

    public bool IsEmitting { get; private set; }

    public int ParticleCount => _count;

    /// <summary>Still emitting, or particles still alive.</summary>
    public bool IsRunning => IsEmitting || _count > 0;

    /// <summary>
    /// With no live particles _bounds is stale, so a point at the object's position stands in for
    /// it.
    /// </summary>
    public override Bounds WorldBounds => _count == 0 ? new Bounds(Transform.Position, default) : _bounds;

    /// <summary>Seeds the effect's own random stream (the engine's global one is left to the game).</summary>
    public void SetSeed(uint seed) => _random = seed == 0 ? 0x9E3779B9u : seed;

    /// <summary>
    /// Restarts the cycle clock, so bursts at time 0 fire again. Particles already alive are kept;
    /// call Clear first for an empty start.
    /// </summary>
    public void Play()
    {
        IsEmitting = true;
        _cycleTime = 0f;
        _emitDebt = 0f;
    }

    /// <summary>Stops emitting; live particles play out.</summary>
    public void Stop() => IsEmitting = false;

    /// <summary>
    /// Emission carries on if it was running. The slots keep their old data, which Spawn
    /// overwrites.
    /// </summary>
    public void Clear() => _count = 0;

    /// <summary>A copy from a template sets its exposed values and draws its particles on its own, not on the template's.</summary>
    protected internal override void OnCloned(Component source)
    {
        base.OnCloned(source);
        // Replacing the dictionaries stops a value set on the copy from reaching the template.
        _floats = new Dictionary<string, float>(_floats);
        _vector2s = new Dictionary<string, Vector2>(_vector2s);
        _vector4s = new Dictionary<string, Vector4>(_vector4s);
        _mesh = new Mesh("Particles");
        // An empty array differs in length from any valid capacity, so the next simulation step
        // allocates the copy's own buffers and fills its new mesh with UVs and indices.
        _particles = Array.Empty<Particle>();
        _count = 0;
    }

    /// <summary>
    /// Adds the property or overwrites it, whereas SetFloat changes just what has been exposed.
    /// Without an exposed "Radius", for example, SetFloat returns false and particles spawn at the
    /// object's position.
    /// </summary>
    public void ExposeFloat(string name, float value) => _floats[name] = value;

    public void ExposeVector2(string name, Vector2 value) => _vector2s[name] = value;

    public void ExposeVector4(string name, Vector4 value) => _vector4s[name] = value;

    public bool HasFloat(string name) => _floats.ContainsKey(name);

    public bool HasVector2(string name) => _vector2s.ContainsKey(name);

    public bool HasVector4(string name) => _vector4s.ContainsKey(name);

    /// <summary>Sets an exposed float; false (nothing changes) when the effect exposes no float of that name.</summary>
    public bool SetFloat(string name, float value) => SetExposed(_floats, name, value);

    public bool SetVector2(string name, Vector2 value) => SetExposed(_vector2s, name, value);

    public bool SetVector4(string name, Vector4 value) => SetExposed(_vector4s, name, value);

    /// <summary>
    /// An unknown name gives 0, the same as an exposed 0; HasFloat tells them apart.
    /// </summary>
    public float GetFloat(string name) => _floats.GetValueOrDefault(name);

    public Vector2 GetVector2(string name) => _vector2s.GetValueOrDefault(name);

    public Vector4 GetVector4(string name) => _vector4s.GetValueOrDefault(name);

    /// <summary>Advances the simulation; the engine calls it every frame with the scaled frame time.</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0f)
        {
            return;
        }

        EnsureCapacity();
        // Ageing comes before emission, so new particles are not moved in the frame they spawn,
        // and the slots freed by expired ones can be reused at once.
        Age(dt);
        if (IsEmitting)
        {
            Emit(dt);
        }

        UpdateBounds();
    }

    protected override void OnFirstFrame()
    {
        SharedMaterial ??= new Material(DefaultShaders.PARTICLE, "Particles") { RenderQueue = 3000 };
        if (PlayOnStart)
        {
            Play();
        }
    }

    protected override void Update()
    {
        // Binders go first so that a radius or direction they set takes effect in this frame's
        // step.
        UpdateBindings();
        Simulate(Time.DeltaTime);
    }

    /// <summary>Lets every valid binder set its property now.</summary>
    public void UpdateBindings()
    {
        for (var i = 0; i < Binders.Count; i++)
        {
            if (Binders[i].IsValid(this))
            {
                Binders[i].UpdateBinding(this);
            }
        }
    }

    internal override Mesh? PrepareMesh(Camera camera, out Matrix4x4 world)
    {
        // Positions are already in world space, so the object's own transform must not be applied
        // again.
        world = Matrix4x4.Identity;
        if (_count == 0)
        {
            return null;
        }

        var rotation = camera.Transform.Rotation;
        var right = Vector3.Transform(Rotations.Right, rotation);
        var up = Vector3.Transform(Rotations.Up, rotation);
        var toCamera = -Vector3.Transform(Rotations.Forward, rotation);
        var tint = _vector4s.TryGetValue(ColorProperty, out var t) ? Color.FromVector4(t) : Color.White;
        for (var i = 0; i < _particles.Length; i++)
        {
            var v = i * 4;
            if (i >= _count)
            {
                // Unused slots collapse to a point and draw nothing.
                _vertices[v] = _vertices[v + 1] = _vertices[v + 2] = _vertices[v + 3] = Vector3.Zero;
                continue;
            }

            ref readonly var p = ref _particles[i];
            // Stays below 1, because Age removes a particle once its age reaches its lifetime, and
            // Spawn keeps lifetimes above zero.
            var life = p.Age / p.Lifetime;
            // Halved because the corners lie this far to either side of the centre: size 0.2 gives
            // offsets of 0.1.
            var size = StartSize * (SizeOverLifetime?.Evaluate(life) ?? 1f) * 0.5f;
            var r = right * size;
            var u = up * size;
            // Corner order is bottom left, top left, top right, bottom right, and must match the
            // UVs and indices written in EnsureCapacity.
            _vertices[v] = p.Position - r - u;
            _vertices[v + 1] = p.Position - r + u;
            _vertices[v + 2] = p.Position + r + u;
            _vertices[v + 3] = p.Position + r - u;
            var c = (Color.Lerp(StartColor, EndColor, life) * tint).ToColor32();
            for (var k = 0; k < 4; k++)
            {
                _colors[v + k] = c;
                _normals[v + k] = toCamera;
            }
        }

        _mesh.Vertices = _vertices;
        _mesh.Normals = _normals;
        _mesh.Colors = _colors;
        return _mesh;
    }

    private static bool SetExposed<T>(Dictionary<string, T> values, string name, T value)
    {
        if (!values.ContainsKey(name))
        {
            return false;
        }

        values[name] = value;
        return true;
    }

    private void Age(float dt)
    {
        var gravity = new Vector3(0f, -GRAVITY * GravityModifier * dt, 0f);
        // The 2D direction maps to world X and Z. It shifts positions without being added to the
        // velocity, so the push does not build up and ends when the property returns to zero.
        var push = _vector2s.TryGetValue(DirectionProperty, out var d) ? new Vector3(d.X, 0f, d.Y) * DirectionStrength : Vector3.Zero;
        for (var i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                _particles[i] = _particles[_count - 1];
                _count--;
                // Steps back so that the particle just moved into this slot is aged too. With 5
                // alive and slot 2 expiring, slot 4 moves to 2, the count becomes 4 and slot 2 is
                // visited again.
                i--;
                continue;
            }

            p.Velocity += gravity;
            p.Position += (p.Velocity + push) * dt;
        }
    }

    private void Emit(float dt)
    {
        var before = _cycleTime;
        _cycleTime += dt;
        foreach (var burst in Bursts)
        {
            // The window includes its start and excludes its end, so a burst on a frame boundary
            // fires once, and one at time 0 fires on the first frame after Play.
            if (burst.Time >= before && burst.Time < _cycleTime)
            {
                Spawn(burst.Count);
            }
        }

        _emitDebt += EmissionRate * dt;
        // At 10 per second and 0.016 s frames the debt grows by 0.16; the seventh frame reaches
        // 1.12, spawns one and carries 0.12 over.
        var whole = (int)_emitDebt;
        _emitDebt -= whole;
        Spawn(whole);

        if (_cycleTime < Duration)
        {
            return;
        }

        if (!Looping)
        {
            IsEmitting = false;
            return;
        }

        // Bursts at the very start of the next cycle fire on its first frame.
        _cycleTime -= Duration;
        foreach (var burst in Bursts)
        {
            if (burst.Time < _cycleTime)
            {
                Spawn(burst.Count);
            }
        }
    }

    private void Spawn(int count)
    {
        var origin = Transform.Position;
        var rotation = Transform.Rotation;
        var radius = _floats.GetValueOrDefault(RADIUS_PROPERTY);
        // Particles beyond the capacity are dropped, not postponed, as the caller has already
        // settled its debt.
        for (var n = 0; n < count && _count < _particles.Length; n++)
        {
            var direction = Vector3.Transform(RandomInCone(), rotation);
            ref var p = ref _particles[_count++];
            p.Position = origin + (RandomInSphere() * radius);
            p.Velocity = direction * Mathf.Lerp(SpeedMin, SpeedMax, NextFloat());
            // The floor of a millisecond keeps the age-to-lifetime division valid when the range
            // is zero or negative.
            p.Lifetime = MathF.Max(1e-3f, Mathf.Lerp(LifetimeMin, LifetimeMax, NextFloat()));
            p.Age = 0f;
        }
    }

    private Vector3 RandomInCone()
    {
        var cosMax = MathF.Cos(Math.Clamp(ConeAngle, 0f, 180f) * Mathf.DEG2RAD);
        // Picking the cosine evenly, not the angle, spreads directions evenly over the cone's cap
        // instead of crowding them at the axis. An angle of 25 gives cosines from 1 down to about
        // 0.906; 180 covers the whole sphere.
        var cos = Mathf.Lerp(1f, cosMax, NextFloat());
        var sin = MathF.Sqrt(MathF.Max(0f, 1f - (cos * cos)));
        var angle = NextFloat() * MathF.PI * 2f;
        return new Vector3(sin * MathF.Cos(angle), cos, sin * MathF.Sin(angle));
    }

    private Vector3 RandomInSphere()
    {
        // Draws points in a cube and keeps one inside the unit sphere, which gives an even spread.
        // About 52% of draws pass, so eight misses in a row are rare, and the centre is then used.
        for (var tries = 0; tries < 8; tries++)
        {
            var v = new Vector3((NextFloat() * 2f) - 1f, (NextFloat() * 2f) - 1f, (NextFloat() * 2f) - 1f);
            if (v.LengthSquared() <= 1f)
            {
                return v;
            }
        }

        return Vector3.Zero;
    }

    private float NextFloat()
    {
        // xorshift32
        var x = _random;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _random = x;
        // The top 24 bits divided by 2^24 fit a float exactly and give a value from 0 up to, but
        // not including, 1.
        return (x >> 8) * (1f / 16777216f);
    }

    private void EnsureCapacity()
    {
        if (_particles.Length == _maxParticles)
        {
            return;
        }

        // Resizing keeps the live particles, since the MaxParticles setter has already cut _count
        // to fit. The vertex arrays can start blank because PrepareMesh refills them.
        Array.Resize(ref _particles, _maxParticles);
        _vertices = new Vector3[_maxParticles * 4];
        _normals = new Vector3[_maxParticles * 4];
        _colors = new Color32[_maxParticles * 4];
        var uvs = new Vector2[_maxParticles * 4];
        var indices = new int[_maxParticles * 6];
        for (var i = 0; i < _maxParticles; i++)
        {
            var v = i * 4;
            uvs[v] = new Vector2(0f, 0f);
            uvs[v + 1] = new Vector2(0f, 1f);
            uvs[v + 2] = new Vector2(1f, 1f);
            uvs[v + 3] = new Vector2(1f, 0f);
            var k = i * 6;
            // Two triangles share the diagonal from the first corner to the third: the second quad
            // (v = 4) gets 4, 5, 6 and 4, 6, 7.
            indices[k] = v;
            indices[k + 1] = v + 1;
            indices[k + 2] = v + 2;
            indices[k + 3] = v;
            indices[k + 4] = v + 2;
            indices[k + 5] = v + 3;
        }

        _mesh.Vertices = _vertices;
        _mesh.Uvs = uvs;
        _mesh.Indices = indices;
    }

    private void UpdateBounds()
    {
        if (_count == 0)
        {
            return;
        }

        var min = _particles[0].Position;
        var max = min;
        for (var i = 1; i < _count; i++)
        {
            min = Vector3.Min(min, _particles[i].Position);
            max = Vector3.Max(max, _particles[i].Position);
        }

        // The box is fitted to centres, so it needs room for the quads. At size 0.2 and a size
        // factor of 1, a corner lies about 0.141 from its centre, within the pad of 0.2.
        var pad = new Vector3(StartSize);
        _bounds = Bounds.FromMinMax(min - pad, max + pad);
    }

    private struct Particle
    {
        public Vector3 Position;
        public Vector3 Velocity;
        public float Age;
        public float Lifetime;
    }
}
