using System.Numerics;

namespace Quarnel.Engine.Rendering;

/// <summary>
/// A simple emitter: particles start at the emitter (within <see cref="ShapeRadius"/>), fly along
/// <see cref="Direction"/> spread by <see cref="ShapeAngle"/>, fall with gravity, fade from
/// <see cref="StartColor"/> to <see cref="EndColor"/> and grow to <see cref="EndSizeFactor"/> of their
/// size. Drawn as camera-facing quads with the material's texture (a soft dot when it has none).
/// It advances with scaled time, so pausing the game freezes it.
/// </summary>
public sealed class ParticleSystem : Renderer
{
    private const float GravityMetresPerSecond2 = 9.81f;

    private static Texture2D? _defaultTexture;

    private Particle[] _particles = new Particle[16];
    private int _count;
    private float _emitDebt;
    private float _playTime;
    private Random? _random;
    private Bounds _bounds;

    public bool PlayOnAwake { get; set; } = true;

    public bool Looping { get; set; } = true;

    /// <summary>Seconds of emission for a system that does not loop.</summary>
    public float Duration { get; set; } = 5f;

    /// <summary>Particles per second while playing.</summary>
    public float EmissionRate { get; set; } = 10f;

    /// <summary>Seconds a particle lives.</summary>
    public FloatRange StartLifetime { get; set; } = 1f;

    /// <summary>Units per second at birth.</summary>
    public FloatRange StartSpeed { get; set; } = 2f;

    /// <summary>Width of a particle in world units at birth.</summary>
    public FloatRange StartSize { get; set; } = 0.3f;

    /// <summary>Degrees at birth.</summary>
    public FloatRange StartRotation { get; set; } = 0f;

    /// <summary>Degrees per second.</summary>
    public FloatRange AngularVelocity { get; set; } = 0f;

    public Color StartColor { get; set; } = Color.White;

    /// <summary>The colour at the end of life; null keeps the start colour with its alpha faded out.</summary>
    public Color? EndColor { get; set; }

    /// <summary>Size at the end of life relative to the start size.</summary>
    public float EndSizeFactor { get; set; } = 1f;

    /// <summary>Multiplies 9.81 units/s² of downward acceleration.</summary>
    public float GravityModifier { get; set; }

    /// <summary>Fraction of speed lost per second.</summary>
    public float Drag { get; set; }

    /// <summary>Emission direction in the emitter's local space.</summary>
    public Vector3 Direction { get; set; } = Vector3.UnitY;

    /// <summary>Half-angle in degrees of the cone around <see cref="Direction"/> (in the XY plane).</summary>
    public float ShapeAngle { get; set; } = 25f;

    /// <summary>Particles start anywhere within this radius of the emitter.</summary>
    public float ShapeRadius { get; set; }

    public int MaxParticles { get; set; } = 1000;

    public ParticleSimulationSpace SimulationSpace { get; set; } = ParticleSimulationSpace.World;

    /// <summary>Seed of the emitter's random numbers; 0 derives one from the object.</summary>
    public int Seed { get; set; }

    public bool IsPlaying { get; private set; }

    /// <summary>Playing or still showing particles.</summary>
    public bool IsAlive => IsPlaying || _count > 0;

    public int ParticleCount => _count;

    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    /// <summary>The soft round dot drawn when the material has no texture.</summary>
    public static Texture2D DefaultTexture => _defaultTexture ??= ProceduralTextures.SoftDot(32);

    public override Bounds LocalBounds => _bounds.Transformed(WorldToLocal());

    public override Bounds Bounds => SimulationSpace == ParticleSimulationSpace.World ? _bounds : _bounds.Transformed(Transform.WorldMatrix);

    internal override bool HasContent => _count > 0;

    protected override void Start()
    {
        if (PlayOnAwake && !IsPlaying && _playTime == 0)
        {
            Play();
        }
    }

    protected override void Update() => Simulate(Time.DeltaTime);

    public void Play()
    {
        IsPlaying = true;
        _playTime = 0;
        _emitDebt = 0;
    }

    /// <summary>Stops emitting; live particles finish their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        IsPlaying = false;
        if (clear)
        {
            Clear();
        }
    }

    public void Clear()
    {
        _count = 0;
        _bounds = default;
    }

    /// <summary>Emits particles now, whether playing or not.</summary>
    public void Emit(int count)
    {
        for (var i = 0; i < count && _count < MaxParticles; i++)
        {
            Spawn();
        }
        RecomputeBounds();
    }

    /// <summary>Advances the particles by <paramref name="deltaTime"/> seconds (the engine calls it every frame).</summary>
    public void Simulate(float deltaTime)
    {
        if (deltaTime <= 0)
        {
            return;
        }
        var gravity = new Vector3(0, -GravityMetresPerSecond2 * GravityModifier, 0);
        if (SimulationSpace == ParticleSimulationSpace.Local && GameObjectOrNull is not null)
        {
            gravity = Transform.InverseTransformDirection(gravity);
        }
        var dragFactor = Drag > 0 ? MathF.Max(0, 1f - Drag * deltaTime) : 1f;
        var write = 0;
        for (var i = 0; i < _count; i++)
        {
            var p = _particles[i];
            p.Age += deltaTime;
            if (p.Age >= p.Lifetime)
            {
                continue;
            }
            p.Velocity = (p.Velocity + gravity * deltaTime) * dragFactor;
            p.Position += p.Velocity * deltaTime;
            p.Rotation += p.AngularVelocity * deltaTime;
            _particles[write++] = p;
        }
        _count = write;
        if (IsPlaying)
        {
            var emitTime = deltaTime;
            if (!Looping)
            {
                emitTime = MathF.Max(0, MathF.Min(deltaTime, Duration - _playTime));
            }
            _playTime += deltaTime;
            _emitDebt += EmissionRate * emitTime;
            while (_emitDebt >= 1f)
            {
                _emitDebt -= 1f;
                if (_count < MaxParticles)
                {
                    Spawn();
                }
            }
            if (!Looping && _playTime >= Duration)
            {
                IsPlaying = false;
            }
        }
        RecomputeBounds();
    }

    /// <summary>The colour of a particle now.</summary>
    public Color ColorOf(in Particle p)
    {
        var end = EndColor ?? p.StartColor.WithAlpha(0f);
        return Color.Lerp(p.StartColor, end, p.NormalizedAge);
    }

    /// <summary>The width of a particle now.</summary>
    public float SizeOf(in Particle p) => p.StartSize * (1f + (EndSizeFactor - 1f) * p.NormalizedAge);

    private void Spawn()
    {
        var random = _random ??= new Random(Seed != 0 ? Seed : InstanceId);
        if (_count == _particles.Length)
        {
            Array.Resize(ref _particles, Math.Min(Math.Max(16, _count * 2), Math.Max(MaxParticles, 16)));
        }
        var dir = Direction.LengthSquared() > 0 ? Vector3.Normalize(Direction) : Vector3.UnitY;
        var spread = (random.NextSingle() * 2f - 1f) * ShapeAngle * Mathf.Deg2Rad;
        dir = Vector3.Transform(dir, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, spread));
        var offset = Vector3.Zero;
        if (ShapeRadius > 0)
        {
            var a = random.NextSingle() * MathF.Tau;
            var r = ShapeRadius * MathF.Sqrt(random.NextSingle());
            offset = new Vector3(MathF.Cos(a) * r, MathF.Sin(a) * r, 0);
        }
        var speed = StartSpeed.Pick(random);
        var p = new Particle
        {
            Lifetime = MathF.Max(1e-3f, StartLifetime.Pick(random)),
            StartSize = StartSize.Pick(random),
            Rotation = StartRotation.Pick(random),
            AngularVelocity = AngularVelocity.Pick(random),
            StartColor = StartColor,
        };
        if (SimulationSpace == ParticleSimulationSpace.World && GameObjectOrNull is not null)
        {
            p.Position = Transform.TransformPoint(offset);
            p.Velocity = Transform.TransformDirection(dir) * speed;
        }
        else
        {
            p.Position = offset;
            p.Velocity = dir * speed;
        }
        _particles[_count++] = p;
    }

    private void RecomputeBounds()
    {
        if (_count == 0)
        {
            _bounds = default;
            return;
        }
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        var half = 0f;
        for (var i = 0; i < _count; i++)
        {
            min = Vector3.Min(min, _particles[i].Position);
            max = Vector3.Max(max, _particles[i].Position);
            half = MathF.Max(half, _particles[i].StartSize * MathF.Max(1f, EndSizeFactor) * 0.5f);
        }
        _bounds = Bounds.FromMinMax(min - new Vector3(half), max + new Vector3(half));
    }

    private Matrix4x4 WorldToLocal()
    {
        if (SimulationSpace == ParticleSimulationSpace.Local || GameObjectOrNull is null)
        {
            return Matrix4x4.Identity;
        }
        Matrix4x4.Invert(Transform.WorldMatrix, out var inv);
        return inv;
    }
}
