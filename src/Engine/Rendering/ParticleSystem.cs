using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// A simple emitter simulated in the engine (scaled time) and drawn by the backend as camera-facing quads
/// (soft circles unless a sprite is set). Particles leave along the object's forward axis inside a cone of
/// <see cref="ConeAngle"/> degrees from a disc of <see cref="ShapeRadius"/>, live <see cref="StartLifetime"/> seconds and
/// fade from their start colour to <see cref="EndColor"/> and from their start size to
/// <see cref="StartSize"/> × <see cref="EndSizeFactor"/>.
/// </summary>
public sealed class ParticleSystem : Renderer
{
    Particle[] _particles = new Particle[16];
    int _count;
    float _cycleTime;
    float _emitDebt;
    int _nextBurst;
    bool _playing;
    System.Random? _random;

    // settings (content sets these by name)
    public float Duration { get; set; } = 1f;
    public bool Looping { get; set; }
    public bool PlayOnAwake { get; set; } = true;
    public float StartLifetime { get; set; } = 1f;
    public float StartSpeed { get; set; } = 3f;
    public float StartSpeedRandom { get; set; }
    public float StartSize { get; set; } = 0.2f;
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White.WithAlpha(0f);
    public float EndSizeFactor { get; set; } = 1f;
    public float GravityModifier { get; set; }
    /// <summary>Particles per second while playing.</summary>
    public float EmissionRate { get; set; }
    public List<ParticleBurst> Bursts { get; set; } = [new ParticleBurst(0f, 20)];
    public int MaxParticles { get; set; } = 500;
    public float ConeAngle { get; set; } = 25f;
    public float ShapeRadius { get; set; }
    public Sprite? Sprite { get; set; }
    public int Seed { get; set; }

    protected override string DefaultShader => "Particles";

    public bool IsPlaying => _playing;
    /// <summary>Playing or still showing particles.</summary>
    public bool IsAlive => _playing || _count > 0;
    public int ParticleCount => _count;
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    /// <summary>Colour of a particle now (start colour blended to the end colour over its life).</summary>
    public Color ColorOf(in Particle p) =>
        EndColorIsTint ? Color.Lerp(p.StartColor, p.StartColor * EndColor, p.NormalizedAge) : Color.Lerp(p.StartColor, EndColor, p.NormalizedAge);

    /// <summary>When true <see cref="EndColor"/> multiplies the start colour (keeps the hue, fades alpha); otherwise the colour is blended to it.</summary>
    public bool EndColorIsTint { get; set; } = true;

    public float SizeOf(in Particle p) => p.StartSize * (1f + (EndSizeFactor - 1f) * p.NormalizedAge);

    protected internal override void OnStart()
    {
        if (PlayOnAwake)
            Play();
    }

    /// <summary>Starts (or restarts) a cycle; bursts at time 0 come out on the next update.</summary>
    public void Play()
    {
        _playing = true;
        _cycleTime = 0;
        _emitDebt = 0;
        _nextBurst = 0;
    }

    /// <summary>Stops emitting; live particles finish their lives unless <paramref name="clear"/> is set.</summary>
    public void Stop(bool clear = false)
    {
        _playing = false;
        if (clear)
            Clear();
    }

    public void Clear() => _count = 0;

    /// <summary>Emits particles at once, playing or not.</summary>
    public void Emit(int count)
    {
        for (int i = 0; i < count; i++)
            Spawn();
    }

    protected internal override void OnUpdate() => Simulate(Time.DeltaTime);

    /// <summary>Advances the emitter and its particles by <paramref name="dt"/> seconds.</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0)
            return;
        var gravity = new Vector3(0, -9.81f * GravityModifier, 0);
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                _particles[i] = _particles[_count - 1];
                _count--;
                i--;
                continue;
            }
            p.Velocity += gravity * dt;
            p.Position += p.Velocity * dt;
        }
        if (!_playing)
            return;

        float before = _cycleTime;
        _cycleTime += dt;
        var bursts = Bursts ?? [];
        while (_nextBurst < bursts.Count && bursts[_nextBurst].Time <= _cycleTime && bursts[_nextBurst].Time >= before - 1e-6f)
        {
            Emit(bursts[_nextBurst].Count);
            _nextBurst++;
        }
        _emitDebt += EmissionRate * dt;
        int n = (int)_emitDebt;
        _emitDebt -= n;
        Emit(n);

        if (_cycleTime >= Duration)
        {
            if (Looping)
            {
                _cycleTime -= Duration;
                _nextBurst = 0;
            }
            else
            {
                _playing = false;
            }
        }
    }

    void Spawn()
    {
        if (_count >= Math.Max(0, MaxParticles))
            return;
        if (_count == _particles.Length)
            Array.Resize(ref _particles, _particles.Length * 2);
        _random ??= Seed != 0 ? new System.Random(Seed) : new System.Random();
        var rot = Transform.Rotation;
        // a direction inside the cone around local +z
        float angle = ConeAngle * MathF.PI / 180f * MathF.Sqrt((float)_random.NextDouble());
        float around = (float)_random.NextDouble() * MathF.Tau;
        var local = new Vector3(MathF.Sin(angle) * MathF.Cos(around), MathF.Sin(angle) * MathF.Sin(around), MathF.Cos(angle));
        var dir = Vector3.Transform(local, rot);
        float r = ShapeRadius * MathF.Sqrt((float)_random.NextDouble());
        var offset = Vector3.Transform(new Vector3(r * MathF.Cos(around), r * MathF.Sin(around), 0), rot);
        float speed = StartSpeed + StartSpeedRandom * ((float)_random.NextDouble() * 2 - 1);
        _particles[_count++] = new Particle
        {
            Position = Transform.Position + offset,
            Velocity = dir * speed,
            Age = 0,
            Lifetime = MathF.Max(0.001f, StartLifetime),
            StartSize = StartSize,
            StartColor = StartColor,
        };
    }

    public override Bounds Bounds
    {
        get
        {
            if (_count == 0)
                return new Bounds(Transform.Position, default);
            var min = _particles[0].Position;
            var max = min;
            float size = 0;
            for (int i = 0; i < _count; i++)
            {
                min = Vector3.Min(min, _particles[i].Position);
                max = Vector3.Max(max, _particles[i].Position);
                size = MathF.Max(size, SizeOf(_particles[i]));
            }
            var pad = new Vector3(size / 2);
            return Bounds.FromMinMax(min - pad, max + pad);
        }
    }
}
