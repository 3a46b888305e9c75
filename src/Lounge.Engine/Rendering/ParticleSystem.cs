using System.Numerics;

namespace Lounge.Engine.Rendering;

/// <summary>A value picked uniformly between two bounds for each particle; a single number converts to a constant.</summary>
public readonly record struct ParticleRange(float Min, float Max)
{
    public static implicit operator ParticleRange(float value) => new(value, value);

    public float Pick(Random random) => Min == Max ? Min : Min + (Max - Min) * random.NextSingle();
}

/// <summary>A number of particles emitted at once, <paramref name="Time"/> seconds into each cycle.</summary>
public readonly record struct ParticleBurst(float Time, int Count, int Cycles = 1, float Interval = 0.01f);

public enum ParticleShapeKind
{
    /// <summary>From the emitter's point, in random directions.</summary>
    Point,
    /// <summary>From inside a sphere, outwards.</summary>
    Sphere,
    /// <summary>From inside the upper half of a sphere (+y), outwards.</summary>
    Hemisphere,
    /// <summary>From a disc of the radius facing the emitter's +y, within the angle of +y.</summary>
    Cone,
}

/// <summary>Where particles start and which way they fly.</summary>
public readonly record struct ParticleShape(ParticleShapeKind Kind = ParticleShapeKind.Cone, float Radius = 1f, float Angle = 25f);

public enum ParticleSimulationSpace
{
    /// <summary>Particles move with the emitter.</summary>
    Local,
    /// <summary>Particles stay where they were emitted when the emitter moves.</summary>
    World,
}

/// <summary>What happens when a system that does not loop has finished and every particle is gone.</summary>
public enum ParticleStopAction
{
    None,
    Disable,
    Destroy,
}

/// <summary>
/// Particles in the world, simulated on the game clock (headless too) and drawn by the 3D pass as camera-facing
/// quads with the sprite shader (or <see cref="Material"/>). Emission runs for <see cref="Duration"/> seconds per
/// cycle (again and again when it loops) at <see cref="EmissionRate"/> per second plus the bursts; each particle
/// lives its start lifetime, moves at its start speed along the shape's direction, falls with the world gravity
/// times <see cref="GravityModifier"/> and fades and scales toward the end factors.
/// </summary>
public sealed class ParticleSystem : Renderer
{
    public static readonly Vector3 Gravity = new(0, -9.81f, 0);

    // Copied (as arrays are) so that a clone starts with buffers of its own; the count above them is not.
    private Particle[] _particles = [];
    [CloneIgnore] private int _count;
    [CloneIgnore] private float _time;
    [CloneIgnore] private float _emitCarry;
    private int[] _burstDone = [];
    [CloneIgnore] private bool _playing;
    [CloneIgnore] private bool _emitting;
    [CloneIgnore] private Random? _random;
    [CloneIgnore] private MaterialProperties? _properties;
    [CloneIgnore] private Mesh? _quads;

    public float Duration { get; set; } = 5f;
    public bool Loop { get; set; } = true;
    public bool PlayOnAwake { get; set; } = true;
    public ParticleRange StartLifetime { get; set; } = 5f;
    public ParticleRange StartSpeed { get; set; } = 5f;
    public ParticleRange StartSize { get; set; } = 1f;
    public Color StartColor { get; set; } = Color.White;
    public float EmissionRate { get; set; } = 10f;
    public List<ParticleBurst> Bursts { get; set; } = [];
    public ParticleShape Shape { get; set; } = new();
    public float GravityModifier { get; set; }
    public ParticleSimulationSpace SimulationSpace { get; set; } = ParticleSimulationSpace.Local;
    public int MaxParticles { get; set; } = 1000;

    /// <summary>A particle's size and alpha at the end of its life, as factors of their start.</summary>
    public float EndSizeFactor { get; set; } = 1f;
    public float EndAlphaFactor { get; set; } = 1f;

    /// <summary>Speed kept per second (1 keeps all, 0.5 halves it every second).</summary>
    public float SpeedRetention { get; set; } = 1f;

    public ParticleStopAction StopAction { get; set; } = ParticleStopAction.None;

    /// <summary>Simulates on real time instead of game time.</summary>
    public bool UseUnscaledTime { get; set; }

    /// <summary>The picture of each particle; null draws soft round dots.</summary>
    public UI.Texture2D? Texture { get; set; }

    /// <summary>A material to draw with instead of the sprite shader.</summary>
    public Material? Material { get; set; }

    /// <summary>True from <see cref="Play"/> until it stopped and its last particle died.</summary>
    public bool IsPlaying => _playing;

    /// <summary>True while it emits (playing and not stopped).</summary>
    public bool IsEmitting => _emitting;

    public int ParticleCount => _count;

    /// <summary>Seconds into the current cycle.</summary>
    public float Time => _time;

    public override int RenderQueue => Material?.RenderQueue ?? Rendering.RenderQueue.Transparent;

    public override bool IsVisible => _count > 0;

    public void Play()
    {
        if (_emitting) return;
        if (!_playing)
        {
            _time = 0;
            _emitCarry = 0;
            ResetBursts();
        }
        _playing = true;
        _emitting = true;
    }

    /// <summary>Stops emitting; live particles finish their lives unless <paramref name="clear"/> is set.</summary>
    public void Stop(bool clear = false)
    {
        _emitting = false;
        if (clear) Clear();
        if (_count == 0) Finish();
    }

    public void Clear() => _count = 0;

    /// <summary>Emits particles now, playing or not.</summary>
    public void Emit(int count)
    {
        for (var i = 0; i < count; i++) Spawn();
    }

    /// <summary>Advances the simulation by <paramref name="deltaTime"/> seconds (the frame does it on its own).</summary>
    public void Simulate(float deltaTime)
    {
        if (deltaTime <= 0) return;
        Age(deltaTime);
        if (_emitting) EmitOver(deltaTime);
        if (_playing && !_emitting && _count == 0) Finish();
    }

    protected override void Awake()
    {
        if (PlayOnAwake) Play();
    }

    // The quads' mesh is this system's own: its GPU copy goes with it.
    protected override void OnDestroy() => _quads?.ReleaseNative();

    protected override void Update() => Simulate(UseUnscaledTime ? Engine.Time.UnscaledDeltaTime : Engine.Time.DeltaTime);

    private void EmitOver(float deltaTime)
    {
        var duration = MathF.Max(Duration, 1e-3f);
        var remaining = deltaTime;
        // After a long stall only the last lifetime's emissions can still be alive: the cycles before it are skipped.
        var alive = MathF.Max(StartLifetime.Min, StartLifetime.Max) + duration;
        if (Loop && remaining > alive) remaining = alive;
        while (remaining > 0 && _emitting)
        {
            // A duration shortened below the cycle's time ends the cycle at once.
            var step = MathF.Max(0, MathF.Min(remaining, duration - _time));
            _time += step;
            remaining -= step;
            _emitCarry += EmissionRate * step;
            var whole = (int)_emitCarry;
            _emitCarry -= whole;
            for (var i = 0; i < whole; i++) Spawn();
            EmitBursts(_time);
            if (_time < duration) continue;
            if (Loop)
            {
                _time = 0;
                ResetBursts();
            }
            else
            {
                _emitting = false;
            }
        }
    }

    private void EmitBursts(float to)
    {
        if (_burstDone.Length != Bursts.Count) _burstDone = new int[Bursts.Count];
        for (var b = 0; b < Bursts.Count; b++)
        {
            var burst = Bursts[b];
            var cycles = Math.Max(1, burst.Cycles);
            while (_burstDone[b] < cycles)
            {
                var at = burst.Time + _burstDone[b] * MathF.Max(burst.Interval, 1e-4f);
                if (at > to) break;
                _burstDone[b]++;
                for (var i = 0; i < burst.Count; i++) Spawn();
            }
        }
    }

    private void ResetBursts()
    {
        if (_burstDone.Length != Bursts.Count) _burstDone = new int[Bursts.Count];
        else Array.Clear(_burstDone);
    }

    private void Spawn()
    {
        var max = Math.Max(0, MaxParticles);
        if (_count >= max) return;
        // Grows by doubling when full, up to the cap.
        if (_count >= _particles.Length) Array.Resize(ref _particles, Math.Min(max, Math.Max(16, _particles.Length * 2)));
        var random = _random ??= new Random(Runtime.Random.Next());
        var (position, direction) = ShapePoint(random);
        var lifetime = MathF.Max(StartLifetime.Pick(random), 1e-3f);
        var velocity = direction * StartSpeed.Pick(random);
        if (SimulationSpace == ParticleSimulationSpace.World)
        {
            var world = Transform.LocalToWorldMatrix;
            position = Vector3.Transform(position, world);
            velocity = Vector3.TransformNormal(velocity, world);
        }
        _particles[_count++] = new Particle
        {
            Position = position,
            Velocity = velocity,
            Lifetime = lifetime,
            Size = StartSize.Pick(random),
            Color = StartColor,
        };
    }

    private (Vector3 Position, Vector3 Direction) ShapePoint(Random random)
    {
        var shape = Shape;
        switch (shape.Kind)
        {
            case ParticleShapeKind.Sphere:
            case ParticleShapeKind.Hemisphere:
            {
                var d = RandomDirection(random);
                if (shape.Kind == ParticleShapeKind.Hemisphere) d.Y = MathF.Abs(d.Y);
                return (d * shape.Radius * MathF.Cbrt(random.NextSingle()), d);
            }
            case ParticleShapeKind.Cone:
            {
                var angle = 2 * MathF.PI * random.NextSingle();
                var r = shape.Radius * MathF.Sqrt(random.NextSingle());
                var spread = Math.Clamp(shape.Angle, 0, 90) * MathF.PI / 180f;
                var tilt = spread * (r / MathF.Max(shape.Radius, 1e-6f));
                var outward = new Vector3(MathF.Cos(angle), 0, MathF.Sin(angle));
                var d = Vector3.Normalize(Vector3.UnitY * MathF.Cos(tilt) + outward * MathF.Sin(tilt));
                return (outward * r, d);
            }
            default:
                return (Vector3.Zero, RandomDirection(random));
        }
    }

    private static Vector3 RandomDirection(Random random)
    {
        var z = random.NextSingle() * 2 - 1;
        var angle = 2 * MathF.PI * random.NextSingle();
        var r = MathF.Sqrt(1 - z * z);
        return new Vector3(r * MathF.Cos(angle), z, r * MathF.Sin(angle));
    }

    private void Age(float deltaTime)
    {
        var gravity = Gravity * GravityModifier * deltaTime;
        var keep = SpeedRetention >= 1 ? 1f : MathF.Pow(Math.Clamp(SpeedRetention, 0, 1), deltaTime);
        if (SimulationSpace == ParticleSimulationSpace.Local && GravityModifier != 0)
        {
            // Gravity pulls along world −y, whatever the emitter's turn.
            Matrix4x4.Invert(Transform.LocalToWorldMatrix, out var toLocal);
            gravity = Vector3.TransformNormal(gravity, toLocal);
        }
        var i = 0;
        while (i < _count)
        {
            ref var p = ref _particles[i];
            p.Age += deltaTime;
            if (p.Age >= p.Lifetime)
            {
                _particles[i] = _particles[--_count];
                continue;
            }
            p.Velocity = p.Velocity * keep + gravity;
            p.Position += p.Velocity * deltaTime;
            i++;
        }
    }

    private void Finish()
    {
        var wasPlaying = _playing;
        _playing = false;
        _emitting = false;
        if (!wasPlaying) return;
        switch (StopAction)
        {
            case ParticleStopAction.Disable: GameObject.SetActive(false); break;
            case ParticleStopAction.Destroy: Destroy(GameObject); break;
        }
    }

    /// <summary>Particle <paramref name="index"/>'s world position, size and colour now (for tests and custom drawing).</summary>
    public (Vector3 Position, float Size, Color Color) GetParticle(int index)
    {
        if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index));
        var p = _particles[index];
        var t = p.Age / p.Lifetime;
        var position = SimulationSpace == ParticleSimulationSpace.Local ? Vector3.Transform(p.Position, Transform.LocalToWorldMatrix) : p.Position;
        var alpha = 1 + (EndAlphaFactor - 1) * t;
        return (position, p.Size * (1 + (EndSizeFactor - 1) * t), p.Color.WithAlpha(p.Color.A / 255f * alpha));
    }

    public override void DrawWorld(WorldDrawContext context)
    {
        if (_count == 0) return;
        var mesh = _quads ??= new Mesh { Name = "Particles" };
        FillQuads(mesh, context);
        var properties = _properties ??= new MaterialProperties();
        if (Material is { } material) properties.CopyFrom(material.Properties);
        else BuiltinShaders.StandardDefaults(properties);
        properties.SetTexture(Shader.MainTexId, Texture ?? ParticleDot.Texture);
        context.DrawMesh(mesh, Matrix4x4.Identity, Material?.Shader ?? BuiltinShaders.Sprite, properties,
            new RenderState(RenderQueue > Rendering.RenderQueue.GeometryLast, CullMode.Off));
    }

    // One quad per possible particle, so the mesh keeps its size and is re-uploaded in place; unused quads collapse.
    private void FillQuads(Mesh mesh, WorldDrawContext context)
    {
        var capacity = Math.Max(_particles.Length, 1);
        if (mesh.VertexCount != capacity * 4)
        {
            mesh.Vertices = new Vector3[capacity * 4];
            mesh.Normals = new Vector3[capacity * 4];
            var uvs = new Vector2[capacity * 4];
            var indices = new ushort[capacity * 6];
            for (var q = 0; q < capacity; q++)
            {
                uvs[q * 4] = new Vector2(0, 0);
                uvs[q * 4 + 1] = new Vector2(0, 1);
                uvs[q * 4 + 2] = new Vector2(1, 1);
                uvs[q * 4 + 3] = new Vector2(1, 0);
                var b = (ushort)(q * 4);
                ReadOnlySpan<ushort> quad = [b, (ushort)(b + 1), (ushort)(b + 2), b, (ushort)(b + 2), (ushort)(b + 3)];
                quad.CopyTo(indices.AsSpan(q * 6));
            }
            mesh.Uvs = uvs;
            mesh.Indices = indices;
            mesh.Colors = new Color[capacity * 4];
        }
        var vertices = mesh.Vertices;
        var normals = mesh.Normals;
        var colors = mesh.Colors!;
        var right = context.CameraRight;
        var up = context.CameraUp;
        var back = -context.CameraForward;
        Array.Clear(vertices);
        for (var i = 0; i < _count; i++)
        {
            var (position, size, color) = GetParticle(i);
            var r = right * (size / 2);
            var u = up * (size / 2);
            vertices[i * 4] = position - r + u;
            vertices[i * 4 + 1] = position - r - u;
            vertices[i * 4 + 2] = position + r - u;
            vertices[i * 4 + 3] = position + r + u;
            for (var c = 0; c < 4; c++)
            {
                normals[i * 4 + c] = back;
                colors[i * 4 + c] = color;
            }
        }
        mesh.MarkChanged();
    }

    private struct Particle
    {
        public Vector3 Position;
        public Vector3 Velocity;
        public float Age;
        public float Lifetime;
        public float Size;
        public Color Color;
    }
}
