/*
 * Grows two rays from nothing to full size, and resets them through HideRays, which also skips a
 * ray that isn't set.
 */
using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.Tweens;

namespace Lounge.Games.Word.Dededuzaz.Host;

/// <summary>Two rays behind a vote that open when its options appear.</summary>
public sealed partial class RaysBehaviour : Behaviour
{
    public const float OpenSeconds = 0.75f;

    internal Transform? _leftRayTransform;
    internal Transform? _rightRayTransform;

    public void ShowRays()
    {
        // Hiding first ends a running tween and puts the scale back to zero, so a repeated call
        // replays the opening.
        HideRays();
        _leftRayTransform?.DOScale(Vector3.One, OpenSeconds).SetEase(Ease.OutBack);
        _rightRayTransform?.DOScale(Vector3.One, OpenSeconds).SetEase(Ease.OutBack);
    }

    public void HideRays()
    {
        foreach (var ray in new[] { _leftRayTransform, _rightRayTransform })
        {
            if (ray is null) continue;
            ray.DOKill();
            ray.LocalScale = Vector3.Zero;
        }
    }
}
