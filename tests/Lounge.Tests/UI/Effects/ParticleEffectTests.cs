/*
 * Drives a particle effect through its cycle, its particle cap and its drawing, and checks the
 * gradient that colours it. The tests share one helper that builds an effect with fixed lifetime,
 * speed and size, so counts and ages can be worked out by hand. Time moves either through the rig,
 * which runs whole frames, or through Simulate, which steps the effect alone. Only the drawing
 * test looks at output, by putting a recording renderer into the runtime before the frame it
 * measures.
 */
using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.Rendering;
using Lounge.TestSupport;
using Lounge.UI.Effects;
using Lounge.UI.Layout;
using Lounge.UI.SceneHelpers;

namespace Lounge.Tests.UI.Effects;

public sealed class ParticleEffectTests
{
    /// <summary>Keeps the triangles' colours and widths of each frame.</summary>
    private sealed class TriangleRecorder() : QuietRenderer(1920, 1080), IRenderer
    {
        public List<(Color Color, float Width)> Triangles { get; } = [];

        /// <summary>
        /// Emptying the list here leaves only the latest frame's triangles, which lets the drawing
        /// test see an empty list after Clear.
        /// </summary>
        public override void BeginFrame(Color clear) => Triangles.Clear();

        /// <summary>
        /// This hides the base method instead of overriding it. Calls reach it because the class
        /// names IRenderer again, which maps the interface member here; a call through a
        /// QuietRenderer reference would miss it.
        /// </summary>
        public new void DrawTriangle(Vector2 a, Vector2 b, Vector2 c, Color color) =>
            Triangles.Add((color, MathF.Max(a.X, MathF.Max(b.X, c.X)) - MathF.Min(a.X, MathF.Min(b.X, c.X))));
    }

    /// <summary>
    /// Both ends of each pair are equal, so a particle lives 1 s at speed 100 and size 10, without
    /// spin.
    /// </summary>
    private static ParticleEffect Effect(UiFrameworkRig rig)
    {
        var rt = UiNodes.Centered("Confetti", rig.Controller.MainCanvas!.Transform, new Vector2(100, 100));
        var effect = rt.GameObject.AddComponent<ParticleEffect>();
        (effect.Lifetime, effect.Speed, effect.Size, effect.SpinRange) = (new(1f, 1f), new(100f, 100f), new(10f, 10f), Vector2.Zero);
        return effect;
    }

    [Fact]
    public void A_burst_flies_falls_and_dies_out_a_single_cycle_ends_and_a_loop_bursts_again()
    {
        using var rig = new UiFrameworkRig();
        var effect = Effect(rig);
        (effect.Burst, effect.Duration, effect.Direction, effect.Spread, effect.Gravity) = (12, 0.5f, 0f, 0f, -200f);
        rig.Frame();
        Assert.False(effect.IsPlaying);
        Assert.Equal(0, effect.ParticleCount);

        effect.Play();
        Assert.Equal(12, effect.ParticleCount);
        // 0.6 s is past the 0.5 s duration but short of the 1 s lifetime: the cycle is over while
        // its 12 particles live on. Another 0.5 s brings them to 1.1 s and removes them.
        rig.Harness.AdvanceSeconds(0.6);
        Assert.False(effect.IsPlaying);
        Assert.Equal(12, effect.ParticleCount);
        rig.Harness.AdvanceSeconds(0.5);
        Assert.Equal(0, effect.ParticleCount);

        effect.Loop = true;
        effect.Play();
        // This step reaches the end of the cycle, so a second burst joins the first, which is only
        // 0.5 s old: 12 + 12 = 24.
        effect.Simulate(0.5f);
        Assert.True(effect.IsPlaying);
        Assert.Equal(24, effect.ParticleCount);
        effect.Stop();
        // Loop is still true, yet no burst follows Stop. The two steps bring the younger burst to
        // exactly 1 s, its full life.
        effect.Simulate(0.5f);
        effect.Simulate(0.5f);
        Assert.Equal(0, effect.ParticleCount);
    }

    [Theory]
    [InlineData(50, 50)]
    [InlineData(1_000_000, ParticleEffect.ParticleLimit)]
    [InlineData(0, 0)]
    public void A_flood_of_bursts_and_emission_never_holds_more_than_the_bound(int maxParticles, int bound)
    {
        using var rig = new UiFrameworkRig();
        var effect = Effect(rig);
        (effect.MaxParticles, effect.Burst, effect.EmissionRate, effect.Loop, effect.Duration) = (maxParticles, 100_000, 1e9f, true, 0.1f);
        effect.Play();
        // Twenty steps of 0.05 s cover ten cycles, with emission alone asking for 50 million
        // particles a step.
        for (var i = 0; i < 20; i++) effect.Simulate(0.05f);
        Assert.InRange(effect.ParticleCount, 0, bound);
        if (bound > 0) Assert.Equal(bound, effect.ParticleCount);
    }

    [Fact]
    public void Particles_draw_in_the_start_colour_times_the_colour_over_lifetime_at_their_age_and_at_the_canvas_scale()
    {
        using var rig = new UiFrameworkRig();
        var renderer = new TriangleRecorder();
        rig.Device.Runtime.Renderer = renderer;
        var effect = Effect(rig);
        effect.Burst = 3;
        effect.StartColor = new Color(255, 0, 0);
        var fade = new Gradient();
        fade.SetKeys([new(Color.White, 0f), new(new Color(0, 0, 0), 1f)], [new(1f, 0f), new(0f, 1f)]);
        effect.ColorOverLifetime = fade;
        effect.GameObject.AddComponent<UiParticleSystem>().Scale = 2f;
        effect.Play();
        // The particles age 0.5 s here and one frame step more in the drawn frame. With a step of
        // 1/60 s, red and alpha would be 255 × 0.483, about 123.
        effect.Simulate(0.5f);
        rig.Frame();

        // Squares: two triangles each; about half way through its life (the frame's step added) a particle is about
        // half red and half transparent.
        Assert.Equal(6, renderer.Triangles.Count);
        var left = (byte)MathF.Round(255 * (1f - (0.5f + rig.Harness.FrameSeconds)));
        Assert.All(renderer.Triangles, t => Assert.Equal(new Color(left, 0, 0, left), t.Color, ColorNear));
        // 10 units × scale 2 (a turned square's triangle is narrower or wider than its side).
        const float pixels = 20f;
        // Half of a square with side 20 is between 14.1 (20 / √2) and 28.3 (20 × √2) wide,
        // depending on its turn; the bounds are 14 and 30.
        Assert.All(renderer.Triangles, t => Assert.InRange(t.Width, pixels * 0.7f, pixels * 1.5f));

        effect.Clear();
        rig.Frame();
        Assert.Empty(renderer.Triangles);
    }

    /// <summary>
    /// The constant hash keeps the comparer consistent, since colours that count as equal must
    /// share a hash code.
    /// </summary>
    private static readonly IEqualityComparer<Color> ColorNear = EqualityComparer<Color>.Create(
        (a, b) => Math.Abs(a.R - b.R) <= 2 && Math.Abs(a.G - b.G) <= 2 && Math.Abs(a.B - b.B) <= 2 && Math.Abs(a.A - b.A) <= 2, c => 0);

    [Theory]
    [InlineData(-1f, 255, 255)]
    [InlineData(0f, 255, 255)]
    [InlineData(0.25f, 127, 191)]
    [InlineData(0.5f, 0, 127)]
    [InlineData(2f, 0, 0)]
    public void A_gradient_blends_between_its_keys_and_holds_its_ends(float time, byte red, byte alpha)
    {
        var gradient = new Gradient();
        // Colour and alpha have separate keys. At 0.25 the colour is half way to its last key at
        // 0.5, giving red 127, while alpha has lost only a quarter, giving 191.
        gradient.SetKeys([new(new Color(255, 0, 0), 0f), new(new Color(0, 0, 255), 0.5f)], [new(1f, 0f), new(0f, 1f)]);
        var color = gradient.Evaluate(time);
        Assert.InRange(color.R, red - 1, red + 1);
        Assert.InRange(color.A, alpha - 1, alpha + 1);
        // A gradient without keys set evaluates to opaque white, so it leaves a multiplied colour
        // unchanged.
        Assert.Equal(Color.White, new Gradient().Evaluate(0.3f));
    }
}
