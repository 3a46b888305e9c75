using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.UI;
using Lounge.UI.Effects;

namespace Lounge.UI.SceneHelpers;

/// <summary>A colour key of a gradient: a colour at a time 0..1.</summary>
public readonly record struct GradientColorKey(Color Color, float Time);

/// <summary>An alpha key of a gradient: an alpha 0..1 at a time 0..1.</summary>
public readonly record struct GradientAlphaKey(float Alpha, float Time);

/// <summary>A colour gradient given by keys.</summary>
public sealed class Gradient
{
    public GradientColorKey[] ColorKeys { get; private set; } = [];
    public GradientAlphaKey[] AlphaKeys { get; private set; } = [];

    public void SetKeys(GradientColorKey[] colorKeys, GradientAlphaKey[] alphaKeys)
    {
        ColorKeys = [.. colorKeys];
        AlphaKeys = [.. alphaKeys];
    }

    /// <summary>
    /// The colour at a time 0..1 of keys in time order: blended linearly between keys, the end keys held outside
    /// them; white without keys.
    /// </summary>
    public Color Evaluate(float time)
    {
        var color = Color.White;
        if (ColorKeys.Length > 0)
        {
            var (lower, upper, t) = Segment(ColorKeys, k => k.Time, time);
            color = Color.Lerp(ColorKeys[lower].Color, ColorKeys[upper].Color, t);
        }
        var alpha = 1f;
        if (AlphaKeys.Length > 0)
        {
            var (lower, upper, t) = Segment(AlphaKeys, k => k.Time, time);
            alpha = float.Lerp(AlphaKeys[lower].Alpha, AlphaKeys[upper].Alpha, t);
        }
        return color with { A = (byte)MathF.Round(Math.Clamp(alpha, 0f, 1f) * 255f) };
    }

    // The keys around a time and how far between them it lies; before the first or after the last, that key alone.
    private static (int Lower, int Upper, float T) Segment<T>(T[] keys, Func<T, float> timeOf, float time)
    {
        var i = 0;
        while (i < keys.Length && timeOf(keys[i]) < time) i++;
        if (i == 0) return (0, 0, 0f);
        if (i == keys.Length) return (i - 1, i - 1, 0f);
        float from = timeOf(keys[i - 1]), to = timeOf(keys[i]);
        return (i - 1, i, to <= from ? 1f : Math.Clamp((time - from) / (to - from), 0f, 1f));
    }
}

/// <summary>How a particle is drawn.</summary>
public enum ParticleShape
{
    Square,
    Circle,
}

/// <summary>
/// A particle effect on an interface canvas: bursts and a steady emission of small squares or dots from the
/// rectangle's centre, each with its own lifetime, speed, direction, size and spin, falling under gravity, coloured
/// by the start colour times the colour over lifetime (and the graphic's own colour), in the object's local units.
/// A <see cref="UiParticleSystem"/> on the same object scales the particles' size. Particles never exceed
/// <see cref="MaxParticles"/>; the oldest makes way.
/// </summary>
public sealed class ParticleEffect : Graphic
{
    public const int ParticleLimit = 2000;

    private readonly List<Particle> _particles = [];
    private float _cycleTime;
    private float _emitDebt;
    private bool _playing;

    private struct Particle
    {
        public Vector2 Position;
        public Vector2 Velocity;
        public float Age;
        public float Lifetime;
        public float Size;
        public float Angle;
        public float Spin;
    }

    public Color StartColor { get; set; } = Color.White;

    /// <summary>The colour over lifetime as a gradient, or null when it is a single colour.</summary>
    public Gradient? ColorOverLifetime { get; set; }

    /// <summary>Seconds of one emission cycle; a looping effect starts another at its end, with its burst.</summary>
    public float Duration { get; set; } = 1f;

    public bool Loop { get; set; }

    /// <summary>Starts playing whenever the object is enabled (on waking, and each time it is shown again).</summary>
    public bool PlayOnAwake { get; set; }

    /// <summary>Particles emitted at once at the start of every cycle.</summary>
    public int Burst { get; set; } = 24;

    /// <summary>Particles emitted per second through a cycle.</summary>
    public float EmissionRate { get; set; }

    /// <summary>Seconds a particle lives (a random value in the range).</summary>
    public Vector2 Lifetime { get; set; } = new(0.8f, 1.4f);

    /// <summary>Units per second at birth (a random value in the range).</summary>
    public Vector2 Speed { get; set; } = new(250f, 600f);

    /// <summary>Side (square) or diameter (dot) in units (a random value in the range).</summary>
    public Vector2 Size { get; set; } = new(10f, 20f);

    /// <summary>Units per second squared along y (negative falls).</summary>
    public float Gravity { get; set; } = -900f;

    /// <summary>Centre of the emission directions in degrees, counter-clockwise from the right.</summary>
    public float Direction { get; set; } = 90f;

    /// <summary>Width of the emission directions in degrees around <see cref="Direction"/> (360: every way).</summary>
    public float Spread { get; set; } = 120f;

    /// <summary>Degrees per second a particle turns (a random value in the range).</summary>
    public Vector2 SpinRange { get; set; } = new(-360f, 360f);

    public ParticleShape Shape { get; set; } = ParticleShape.Square;

    /// <summary>Runs on unscaled time, so a paused game does not stop it.</summary>
    public bool UnscaledTime { get; set; }

    public int MaxParticles { get; set; } = 200;

    public bool IsPlaying => _playing;

    public int ParticleCount => _particles.Count;

    protected override void Awake()
    {
        base.Awake();
        RaycastTarget = false;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (PlayOnAwake) Play();
    }

    /// <summary>Starts a new cycle with its burst; particles already flying go on.</summary>
    public void Play()
    {
        _playing = true;
        _cycleTime = 0f;
        _emitDebt = 0f;
        Emit(Burst);
    }

    /// <summary>Stops emitting; particles already flying live out their lifetime.</summary>
    public void Stop() => _playing = false;

    /// <summary>Removes every particle.</summary>
    public void Clear() => _particles.Clear();

    protected override void Update()
    {
        var time = Runtime.Time;
        var dt = UnscaledTime ? time.UnscaledDeltaTime : time.DeltaTime;
        if (dt <= 0f) return;
        Simulate(dt);
    }

    /// <summary>Moves the effect on by a number of seconds.</summary>
    public void Simulate(float seconds)
    {
        for (var i = _particles.Count - 1; i >= 0; i--)
        {
            var p = _particles[i];
            p.Age += seconds;
            if (p.Age >= p.Lifetime)
            {
                _particles.RemoveAt(i);
                continue;
            }
            p.Velocity.Y += Gravity * seconds;
            p.Position += p.Velocity * seconds;
            p.Angle += p.Spin * seconds;
            _particles[i] = p;
        }
        if (!_playing) return;
        _cycleTime += seconds;
        if (EmissionRate > 0f)
        {
            _emitDebt += EmissionRate * MathF.Min(seconds, MathF.Max(0f, Duration));
            var whole = (int)_emitDebt;
            _emitDebt -= whole;
            Emit(whole);
        }
        if (_cycleTime < Duration) return;
        if (Loop && Duration > 0f)
        {
            _cycleTime %= Duration;
            Emit(Burst);
        }
        else _playing = false;
    }

    private void Emit(int count)
    {
        var limit = Math.Clamp(MaxParticles, 0, ParticleLimit);
        if (count <= 0 || limit == 0) return;
        count = Math.Min(count, limit);
        var overflow = _particles.Count + count - limit;
        if (overflow > 0) _particles.RemoveRange(0, overflow);
        var random = Runtime.Random;
        var center = IsAlive(RectTransform) ? RectTransform.Rect.Center : Vector2.Zero;
        for (var i = 0; i < count; i++)
        {
            var degrees = Direction + (float)(random.NextDouble() - 0.5) * Spread;
            var radians = degrees * (MathF.PI / 180f);
            var speed = Between(random, Speed);
            _particles.Add(new Particle
            {
                Position = center,
                Velocity = new Vector2(MathF.Cos(radians), MathF.Sin(radians)) * speed,
                Lifetime = MathF.Max(0.01f, Between(random, Lifetime)),
                Size = MathF.Max(0f, Between(random, Size)),
                Angle = (float)random.NextDouble() * 360f,
                Spin = Between(random, SpinRange),
            });
        }
    }

    private static float Between(Random random, Vector2 range) => range.X + (float)random.NextDouble() * (range.Y - range.X);

    protected override void OnDraw(UiDrawContext context)
    {
        if (_particles.Count == 0) return;
        var scale = GameObject.GetComponent<UiParticleSystem>() is { IsActiveAndEnabled: true } ui ? ui.Scale : 1f;
        var tint = StartColor * DrawColor;
        Span<Vector2> corners = stackalloc Vector2[4];
        foreach (var p in _particles)
        {
            var color = ColorOverLifetime is { } gradient ? tint * gradient.Evaluate(p.Age / p.Lifetime) : tint;
            if (color.A == 0) continue;
            var half = p.Size * scale / 2f;
            if (half <= 0f) continue;
            if (Shape == ParticleShape.Circle)
            {
                context.FillRoundedRect(new Rect(p.Position.X - half, p.Position.Y - half, half * 2, half * 2), half, color);
                continue;
            }
            var radians = p.Angle * (MathF.PI / 180f);
            var (sin, cos) = MathF.SinCos(radians);
            var u = new Vector2(cos, sin) * half;
            var v = new Vector2(-sin, cos) * half;
            corners[0] = p.Position - u - v;
            corners[1] = p.Position + u - v;
            corners[2] = p.Position + u + v;
            corners[3] = p.Position - u + v;
            context.FillTriangle(corners[0], corners[1], corners[2], color);
            context.FillTriangle(corners[0], corners[2], corners[3], color);
        }
    }
}
