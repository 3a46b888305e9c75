using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.Physics;

namespace Lounge.TestSupport;

/// <summary>Static boxes all round a round arena, just past its edge, that keep the balls on it (drawn by nothing).</summary>
public static class ArenaFence
{
    public const int Posts = 24;

    /// <summary>Builds the fence on the current device: <see cref="Posts"/> posts this tall on the given layer.</summary>
    public static void Build(float arenaRadius, int layer, float height = 2f)
    {
        for (var i = 0; i < Posts; i++)
        {
            var angle = i * MathF.Tau / Posts;
            var post = new GameObject("Fence" + i);
            post.Transform.Position = new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle)) * (arenaRadius + 0.5f) + new Vector3(0f, height / 2, 0f);
            post.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -angle);
            post.Layer = layer;
            post.AddComponent<BoxCollider>().Size = new Vector3(1f, height, 3f);
        }
    }
}
