using System.Numerics;
using Lounge.Engine;
using Lounge.UI.Theme;

namespace Lounge.Party.Content;

/// <summary>
/// The pictures of the game where a few heroes hold out together against waves of enemies: its card (in the
/// theme's colours) and its "How to play" steps (heroes in player colours, enemies and shots in the game's own).
/// </summary>
internal static class WaveArt
{
    // The card's colours: the theme's, never a player's.
    private static readonly Color Field = Palette.BackgroundBottom, FieldLine = Palette.Panel, Hero = Palette.TextPrimary,
        CardFoe = Palette.TextMuted, FoeEyes = Palette.BackgroundBottom, CardShot = Palette.Accent;

    // The steps' colours: the player hues, the enemies' violet with yellow eyes and the shots' yellow, as in the arena.
    private static readonly Color Orange = PlayerColors.Get(0), Sky = PlayerColors.Get(1), Green = PlayerColors.Get(2), Pink = PlayerColors.Get(6),
        Enemy = new(0x9B, 0x4D, 0xCA), EnemyEyes = new(0xFF, 0xE0, 0x66), Shot = new(0xFF, 0xD8, 0x4D),
        Ground = new(0x2E, 0x3A, 0x5E), Rim = Palette.TextSecondary, Device = Palette.BackgroundBottom, White = Palette.TextPrimary,
        Muted = Palette.TextMuted, Accent = Palette.Accent;

    /// <summary>The card: three heroes back to back in the middle of the field, a ring of enemies closing in, shots flying out.</summary>
    public static void Card(TutorialArt.Canvas canvas)
    {
        canvas.Box(new(0.5f, 0.5f), new(0.84f, 0.84f), 0.08f, Field);
        canvas.Ring(new(0.5f, 0.52f), 0.2f, 0.014f, FieldLine);
        Vector2[] foes = [new(0.2f, 0.22f), new(0.5f, 0.17f), new(0.8f, 0.24f), new(0.82f, 0.76f), new(0.5f, 0.85f), new(0.18f, 0.7f)];
        foreach (var at in foes) Foe(canvas, at, 0.07f, CardFoe, FoeEyes);
        // Shots from the crowd to three of them; the one to the right has just been hit.
        ShotTrail(canvas, new(0.6f, 0.4f), new(0.74f, 0.3f), 0.035f, CardShot);
        ShotTrail(canvas, new(0.38f, 0.56f), new(0.24f, 0.65f), 0.035f, CardShot);
        ShotTrail(canvas, new(0.6f, 0.62f), new(0.75f, 0.7f), 0.035f, CardShot);
        canvas.Star(new(0.84f, 0.5f), 0.1f, 0.045f, CardShot);
        Figure(canvas, new(0.41f, 0.47f), 1.2f, Hero);
        Figure(canvas, new(0.59f, 0.45f), 1.2f, Hero);
        Figure(canvas, new(0.5f, 0.63f), 1.2f, Hero);
    }

    /// <summary>The first step: the phone's stick pushed up and right beside its jump button, and the hero walking that way.</summary>
    public static void StickWalksHero(TutorialArt.Canvas canvas)
    {
        canvas.Box(new(0.3f, 0.55f), new(0.36f, 0.7f), 0.06f, Rim);
        canvas.Box(new(0.3f, 0.55f), new(0.33f, 0.67f), 0.05f, Device);
        canvas.Ring(new(0.3f, 0.45f), 0.1f, 0.025f, Rim);
        canvas.Circle(new(0.35f, 0.4f), 0.05f, Accent);
        canvas.Circle(new(0.3f, 0.72f), 0.065f, Orange);
        canvas.Ellipse(new(0.72f, 0.7f), new(0.22f, 0.1f), Ground);
        // The footsteps behind, the hero, and the way it goes.
        canvas.Circle(new(0.6f, 0.76f), 0.02f, Muted);
        canvas.Circle(new(0.66f, 0.72f), 0.02f, Muted);
        Figure(canvas, new(0.74f, 0.6f), 1.4f, Sky);
        canvas.Segment(new(0.8f, 0.44f), new(0.86f, 0.3f), 0.035f, White);
        canvas.Triangle(new(0.89f, 0.22f), new(0.81f, 0.3f), new(0.9f, 0.33f), White);
    }

    /// <summary>The second step: the hero's range around it, shots at the nearest enemy inside, one farther out left alone, a teammate near.</summary>
    public static void FiresAtNearest(TutorialArt.Canvas canvas)
    {
        canvas.Circle(new(0.38f, 0.58f), 0.32f, Ground);
        canvas.Ring(new(0.38f, 0.58f), 0.32f, 0.02f, Muted);
        Figure(canvas, new(0.36f, 0.64f), 1.35f, Green);
        Figure(canvas, new(0.16f, 0.78f), 0.95f, Pink);
        canvas.Circle(new(0.44f, 0.5f), 0.03f, Shot with { A = 0x90 });
        ShotTrail(canvas, new(0.44f, 0.5f), new(0.51f, 0.42f), 0.04f, Shot);
        Foe(canvas, new(0.6f, 0.32f), 0.09f, Enemy, EnemyEyes);
        Foe(canvas, new(0.86f, 0.16f), 0.08f, Enemy, EnemyEyes);
        Foe(canvas, new(0.86f, 0.8f), 0.08f, Enemy, EnemyEyes);
    }

    /// <summary>The third step: an enemy bursting where a shot hit it, and the shooter's score column rising above the others, crowned.</summary>
    public static void KillsScore(TutorialArt.Canvas canvas)
    {
        canvas.Star(new(0.28f, 0.36f), 0.2f, 0.09f, Shot);
        Foe(canvas, new(0.28f, 0.37f), 0.085f, Enemy, EnemyEyes);
        canvas.Segment(new(0.1f, 0.62f), new(0.2f, 0.5f), 0.035f, Shot);
        // Plus one on the column of its colour.
        canvas.Box(new(0.28f, 0.76f), new(0.16f, 0.045f), 0.02f, White);
        canvas.Box(new(0.28f, 0.76f), new(0.045f, 0.16f), 0.02f, White);
        canvas.Box(new(0.58f, 0.7f), new(0.12f, 0.28f), 0.03f, Sky);
        canvas.Box(new(0.72f, 0.62f), new(0.12f, 0.44f), 0.03f, Orange);
        canvas.Box(new(0.86f, 0.74f), new(0.12f, 0.2f), 0.03f, Green);
        canvas.Star(new(0.72f, 0.3f), 0.08f, 0.035f, Shot);
    }

    /// <summary>A hero seen from the front: a round head over a rounded body; <paramref name="at"/> is the body's centre.</summary>
    private static void Figure(TutorialArt.Canvas canvas, Vector2 at, float scale, Color color)
    {
        canvas.Box(at + new Vector2(0f, 0.03f) * scale, new Vector2(0.1f, 0.11f) * scale, 0.04f * scale, color);
        canvas.Circle(at + new Vector2(0f, -0.065f) * scale, 0.045f * scale, color);
    }

    /// <summary>An enemy: a squat rounded body with two eyes.</summary>
    private static void Foe(TutorialArt.Canvas canvas, Vector2 at, float size, Color body, Color eyes)
    {
        canvas.Box(at, new Vector2(1.8f, 2f) * size, 0.85f * size, body);
        canvas.Circle(at + new Vector2(-0.35f, -0.3f) * size, 0.22f * size, eyes);
        canvas.Circle(at + new Vector2(0.35f, -0.3f) * size, 0.22f * size, eyes);
    }

    /// <summary>A shot's fading trail from <paramref name="from"/> and the shot itself at <paramref name="to"/>.</summary>
    private static void ShotTrail(TutorialArt.Canvas canvas, Vector2 from, Vector2 to, float radius, Color color)
    {
        canvas.Segment(from, to, radius * 0.7f, color with { A = 0x70 });
        canvas.Circle(to, radius, color);
    }
}
