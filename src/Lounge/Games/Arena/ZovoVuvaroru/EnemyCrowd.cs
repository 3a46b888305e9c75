using System.Numerics;
using Lounge.Engine;

namespace Lounge.Games.Arena.ZovoVuvaroru;

/// <summary>
/// Keeps the live enemies from standing in one another: once a frame their ground positions go into a hashed grid
/// of cells one spacing wide, and each enemy asks for the step that takes it out of the neighbours it overlaps.
/// Enemies do not collide with each other in the physics world, so the crowd costs a few array reads per enemy
/// instead of contacts between every pair. Nothing is allocated once the arrays have grown to the crowd's size.
/// </summary>
public sealed class EnemyCrowd
{
    private const int Buckets = 1024;

    private readonly int[] _heads = new int[Buckets];
    private Vector2[] _positions = new Vector2[64];
    private int[] _next = new int[64];
    private int _count;
    private readonly IReadOnlyList<ZovoVuvaroruEnemy> _enemies;
    private int _builtFrame = -1;

    /// <param name="enemies">The live list, read as it stands at each frame's first <see cref="Build"/>.</param>
    public EnemyCrowd(IReadOnlyList<ZovoVuvaroruEnemy> enemies, float spacing)
    {
        _enemies = enemies;
        Spacing = spacing;
    }

    /// <summary>The distance two enemies keep between their centres.</summary>
    public float Spacing { get; }

    /// <summary>The largest step one frame's separation takes.</summary>
    public float MaxStep { get; set; } = 0.1f;

    /// <summary>Files the live enemies' ground positions; once a frame, the first call of the frame does it.</summary>
    public void Build()
    {
        var frame = Time.FrameCount;
        if (frame == _builtFrame) return;
        _builtFrame = frame;
        var enemies = _enemies;
        Array.Fill(_heads, -1);
        if (_positions.Length < enemies.Count)
        {
            _positions = new Vector2[Math.Max(enemies.Count, _positions.Length * 2)];
            _next = new int[_positions.Length];
        }
        _count = 0;
        for (var i = 0; i < enemies.Count; i++)
        {
            var enemy = enemies[i];
            if (!Behaviour.IsAlive(enemy)) continue;
            enemy.CrowdSlot = -1;
            if (enemy.IsDead) continue;
            enemy.CrowdSlot = _count;
            var p = enemy.Transform.Position;
            var at = new Vector2(p.X, p.Z);
            var bucket = Bucket(Cell(at.X), Cell(at.Y));
            _positions[_count] = at;
            _next[_count] = _heads[bucket];
            _heads[bucket] = _count++;
        }
    }

    /// <summary>
    /// The ground step (y 0) that moves the body filed at <paramref name="slot"/> (-1: not filed) from
    /// <paramref name="position"/> half-way out of every other filed enemy nearer than the spacing (the other does
    /// the other half), at most <see cref="MaxStep"/> long. Two at the very same point part along a direction
    /// their slots pick, opposite for the two.
    /// </summary>
    public Vector3 Separation(int slot, Vector3 position)
    {
        var at = new Vector2(position.X, position.Z);
        var push = Vector2.Zero;
        int cx = Cell(at.X), cz = Cell(at.Y);
        var spacing2 = Spacing * Spacing;
        Span<int> seen = stackalloc int[9];
        var cells = 0;
        for (var dx = -1; dx <= 1; dx++)
            for (var dz = -1; dz <= 1; dz++)
            {
                // Two neighbouring cells may share a bucket: each bucket is read once.
                var bucket = Bucket(cx + dx, cz + dz);
                if (seen[..cells].Contains(bucket)) continue;
                seen[cells++] = bucket;
                for (var i = _heads[bucket]; i >= 0; i = _next[i])
                {
                    if (i == slot) continue;
                    var away = at - _positions[i];
                    var d2 = away.LengthSquared();
                    if (d2 >= spacing2) continue;
                    if (d2 < 1e-12f)
                    {
                        var angle = (Math.Min(slot, i) * 31 + Math.Max(slot, i)) * 2.399963f;
                        var side = slot < i ? 1f : -1f;
                        push += new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * (side * Spacing / 2);
                        continue;
                    }
                    var d = MathF.Sqrt(d2);
                    push += away * ((Spacing - d) / (2 * d));
                }
            }
        var length = push.Length();
        if (length > MaxStep) push *= MaxStep / length;
        return new Vector3(push.X, 0, push.Y);
    }

    private int Cell(float v) => (int)MathF.Floor(v / Spacing);

    private static int Bucket(int cx, int cz) => (int)(((uint)cx * 73856093u ^ (uint)cz * 19349663u) & (Buckets - 1));
}
