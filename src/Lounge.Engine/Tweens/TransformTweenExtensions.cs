/*
 * Builds tweens from pairs of closures that read and write a Transform. Plain moves and scales go
 * through Tween.To, while turns, punches, shakes and jumps each use their own tweener class. The
 * single-axis forms share three helpers that take an axis index (0 = x, 1 = y, 2 = z). Rotation
 * passes through the conversion helpers at the end, because a transform stores just a local
 * quaternion. Tweens that write the same property of one transform overwrite each other, and the
 * last write in a frame stands.
 */
using System.Numerics;

namespace Lounge.Engine.Tweens;

/// <summary>
/// Tweens of a transform's scale, position and rotation, targeted at the transform (so <c>DOKill</c> and its
/// destruction stop them). Move and jump act on the world position, the Local forms on the local position;
/// punch and shake act on local values.
/// </summary>
public static class TransformTweenExtensions
{
    public static Tweener<Vector3> DOScale(this Transform t, Vector3 endValue, float duration) =>
        Tween.To(() => t.LocalScale, v => t.LocalScale = v, endValue, duration).SetTarget(t);

    /// <summary>
    /// Scales the three axes to the same value.
    /// </summary>
    public static Tweener<Vector3> DOScale(this Transform t, float endValue, float duration) => t.DOScale(new Vector3(endValue), duration);

    public static Tweener<float> DOScaleX(this Transform t, float endValue, float duration) => ScaleAxis(t, 0, endValue, duration);

    public static Tweener<float> DOScaleY(this Transform t, float endValue, float duration) => ScaleAxis(t, 1, endValue, duration);

    public static Tweener<float> DOScaleZ(this Transform t, float endValue, float duration) => ScaleAxis(t, 2, endValue, duration);

    /// <summary>
    /// Each write converts the world point through the parent's current matrix, so the path holds
    /// in world space even if the parent moves meanwhile.
    /// </summary>
    public static Tweener<Vector3> DOMove(this Transform t, Vector3 endValue, float duration) =>
        Tween.To(() => t.Position, v => t.Position = v, endValue, duration).SetTarget(t);

    public static Tweener<float> DOMoveX(this Transform t, float endValue, float duration) => MoveAxis(t, 0, endValue, duration);

    public static Tweener<float> DOMoveY(this Transform t, float endValue, float duration) => MoveAxis(t, 1, endValue, duration);

    public static Tweener<float> DOMoveZ(this Transform t, float endValue, float duration) => MoveAxis(t, 2, endValue, duration);

    /// <summary>
    /// The end value is in the parent's space, so the object is carried along when the parent
    /// moves.
    /// </summary>
    public static Tweener<Vector3> DOLocalMove(this Transform t, Vector3 endValue, float duration) =>
        Tween.To(() => t.LocalPosition, v => t.LocalPosition = v, endValue, duration).SetTarget(t);

    public static Tweener<float> DOLocalMoveX(this Transform t, float endValue, float duration) => LocalMoveAxis(t, 0, endValue, duration);

    public static Tweener<float> DOLocalMoveY(this Transform t, float endValue, float duration) => LocalMoveAxis(t, 1, endValue, duration);

    public static Tweener<float> DOLocalMoveZ(this Transform t, float endValue, float duration) => LocalMoveAxis(t, 2, endValue, duration);

    /// <summary>Turns the world rotation to Euler angles in degrees.</summary>
    public static Tweener DORotate(this Transform t, Vector3 endValue, float duration, RotateMode mode = RotateMode.Fast) =>
        new RotationTweener(() => WorldRotation(t), q => SetWorldRotation(t, q), endValue, duration, mode).SetTarget(t);

    /// <summary>
    /// Angles are relative to the parent. In Fast mode a target of 360 is the same rotation as 0,
    /// so a full turn needs FastBeyond360.
    /// </summary>
    public static Tweener DOLocalRotate(this Transform t, Vector3 endValue, float duration, RotateMode mode = RotateMode.Fast) =>
        new RotationTweener(() => t.LocalRotation, q => t.LocalRotation = q, endValue, duration, mode).SetTarget(t);

    /// <summary>Pushes the local position by <paramref name="punch"/> and springs back (see vibrato and elasticity on punches).</summary>
    public static Tweener DOPunchPosition(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        new PunchTweener(() => t.LocalPosition, v => t.LocalPosition = v, punch, duration, vibrato, elasticity).SetTarget(t);

    /// <summary>
    /// The punch is added to the starting scale. With scale 1, punch 0.2 and the defaults there are
    /// 11 half swings: the first peaks at 1.2, the second dips to 1 - 0.2 * 10/11, about 0.82.
    /// </summary>
    public static Tweener DOPunchScale(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        new PunchTweener(() => t.LocalScale, v => t.LocalScale = v, punch, duration, vibrato, elasticity).SetTarget(t);

    /// <summary>Punches the local rotation by Euler angles in degrees.</summary>
    public static Tweener DOPunchRotation(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        new PunchTweener(() => LocalEuler(t), v => SetLocalEuler(t, v), punch, duration, vibrato, elasticity).SetTarget(t);

    /// <summary>
    /// Gives z the same strength, so a non-zero value shakes in depth too. For a flat shake use the
    /// vector form with z = 0.
    /// </summary>
    public static Tweener DOShakePosition(this Transform t, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        t.DOShakePosition(duration, new Vector3(strength, strength, strength), vibrato, randomness, fadeOut);

    /// <summary>Shakes the local position; a strength with z = 0 shakes in the x-y plane only.</summary>
    public static Tweener DOShakePosition(this Transform t, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        new ShakeTweener(() => t.LocalPosition, v => t.LocalPosition = v, duration, strength, vibrato, randomness, fadeOut).SetTarget(t);

    /// <summary>
    /// The strength is equal on the three axes but the offsets are not: each point is a random
    /// direction times the strength, so the object also stretches out of proportion.
    /// </summary>
    public static Tweener DOShakeScale(this Transform t, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        new ShakeTweener(() => t.LocalScale, v => t.LocalScale = v, duration, new Vector3(strength), vibrato, randomness, fadeOut).SetTarget(t);

    /// <summary>Shakes the local rotation by up to <paramref name="strength"/> degrees per axis.</summary>
    public static Tweener DOShakeRotation(this Transform t, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        new ShakeTweener(() => LocalEuler(t), v => SetLocalEuler(t, v), duration, strength, vibrato, randomness, fadeOut).SetTarget(t);

    /// <summary>Moves the world position to <paramref name="endValue"/> in <paramref name="numJumps"/> hops of height <paramref name="jumpPower"/>.</summary>
    public static Tweener DOJump(this Transform t, Vector3 endValue, float jumpPower, int numJumps, float duration) =>
        new JumpTweener(() => t.Position, v => t.Position = v, endValue, jumpPower, numJumps, duration).SetTarget(t);

    /// <summary>
    /// Hops rise along the parent's y axis, not the world's. With two jumps the peaks come at eased
    /// progress 0.25 and 0.75.
    /// </summary>
    public static Tweener DOLocalJump(this Transform t, Vector3 endValue, float jumpPower, int numJumps, float duration) =>
        new JumpTweener(() => t.LocalPosition, v => t.LocalPosition = v, endValue, jumpPower, numJumps, duration).SetTarget(t);

    /// <summary>
    /// Each write reads the current scale again and replaces one element, so tweens of different
    /// axes can run side by side without undoing each other.
    /// </summary>
    private static Tweener<float> ScaleAxis(Transform t, int axis, float endValue, float duration) =>
        Tween.To(() => t.LocalScale[axis], v => t.LocalScale = t.LocalScale.WithElement(axis, v), endValue, duration).SetTarget(t);

    /// <summary>
    /// Works on world axes, so one step may change other local elements: under a parent turned 90
    /// degrees about z, a move along world x changes local y.
    /// </summary>
    private static Tweener<float> MoveAxis(Transform t, int axis, float endValue, float duration) =>
        Tween.To(() => t.Position[axis], v => t.Position = t.Position.WithElement(axis, v), endValue, duration).SetTarget(t);

    /// <summary>
    /// Changes a single local element, so the motion follows the parent's axis, whatever way the
    /// parent is turned.
    /// </summary>
    private static Tweener<float> LocalMoveAxis(Transform t, int axis, float endValue, float duration) =>
        Tween.To(() => t.LocalPosition[axis], v => t.LocalPosition = t.LocalPosition.WithElement(axis, v), endValue, duration).SetTarget(t);

    /// <summary>
    /// Returns angles in 0..360. Punches and shakes read this once as their start and add offsets
    /// to it, and sums outside that range still convert back to a valid rotation.
    /// </summary>
    private static Vector3 LocalEuler(Transform t) => EulerAngles.FromQuaternion(t.LocalRotation);

    private static void SetLocalEuler(Transform t, Vector3 degrees) => t.LocalRotation = EulerAngles.ToQuaternion(degrees);

    /// <summary>
    /// Combines local rotations from this transform up to the root. Concatenate applies its first
    /// argument first, so the child's turn must stay on the left. Scale plays no part.
    /// </summary>
    private static Quaternion WorldRotation(Transform t)
    {
        var q = t.LocalRotation;
        for (var p = t.Parent; p is not null; p = p.Parent) q = Quaternion.Concatenate(q, p.LocalRotation);
        return q;
    }

    private static void SetWorldRotation(Transform t, Quaternion world)
    {
        // Undoes the parent's world rotation to find the local one: under a parent yawed 30
        // degrees, a world yaw of 90 is stored as 60. Normalizing keeps rounding errors from the
        // chain of products out of the stored value. At a root, world and local are the same.
        t.LocalRotation = t.Parent is null
            ? world
            : Quaternion.Normalize(Quaternion.Concatenate(world, Quaternion.Inverse(WorldRotation(t.Parent))));
    }
}
