using System.Numerics;
using Lounge.Engine.Rendering;

namespace Lounge.Engine.Cameras;

/// <summary>
/// A camera placement the <see cref="CameraBrain"/> can hand to the scene camera. It sits at its Follow target plus
/// <see cref="FollowOffset"/> (world axes), or where its object is, and looks at its LookAt target, or the way its
/// object looks. When Follow (or LookAt) is a <see cref="CameraTargetGroup"/>'s object it frames the group: it looks
/// at the group's centre from the direction of −<see cref="FollowOffset"/>, from as near as it can while every
/// member's sphere stays inside <see cref="GroupFramingSize"/> of the view. Only the live camera is moved.
/// </summary>
public sealed class VirtualCamera : Behaviour
{
    private static readonly DeviceLocal<Registry> s_registry = new(static () => new Registry());

    [CloneIgnore] private readonly List<(Vector3 Center, float Radius)> _spheres = [];
    [CloneIgnore] private bool _hasState;

    /// <summary>Of the enabled cameras the one of highest priority is live (the most recently enabled on ties).</summary>
    public int Priority { get; set; } = 10;

    public Transform? Follow { get; set; }

    public Transform? LookAt { get; set; }

    /// <summary>From the Follow target to the camera, in world axes.</summary>
    public Vector3 FollowOffset { get; set; } = new(0, 3, 10);

    /// <summary>Seconds the position takes to cover about 95% of a jump of its target; 0 follows at once.</summary>
    public float Damping { get; set; }

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    /// <summary>The part of the view's height and width a framed group may fill.</summary>
    public float GroupFramingSize { get; set; } = 0.8f;

    public float MinimumDistance { get; set; } = 1f;

    public float MaximumDistance { get; set; } = 1000f;

    /// <summary>The placement computed at the last update.</summary>
    public CameraState State { get; private set; }

    /// <summary>True while a brain shows this camera (alone or as the target of a blend).</summary>
    public bool IsLive => CameraBrain.IsLiveAnywhere(this);

    /// <summary>Grows each time a camera is enabled; the brain breaks priority ties with it.</summary>
    internal long ActivationOrder { get; private set; }

    internal static IReadOnlyList<VirtualCamera> EnabledCameras => s_registry.Value.Cameras;

    /// <summary>The group this camera frames: its Follow target's, or without a Follow target its LookAt target's.</summary>
    public CameraTargetGroup? FramedGroup => Alive(Follow) is { } follow ? GroupOf(follow) : GroupOf(Alive(LookAt));

    /// <summary>Computes this frame's placement and moves the camera's object there.</summary>
    /// <param name="deltaTime">Seconds since the last update (for damping).</param>
    /// <param name="reset">Jump to the target placement without damping (a camera that just went live).</param>
    public CameraState UpdateState(float deltaTime, bool reset, float aspect)
    {
        var fov = FieldOfView;
        var follow = Alive(Follow);
        var look = Alive(LookAt);
        var group = FramedGroup;
        group?.UpdateTransform();
        Vector3? lookPoint = look is null ? null : GroupOf(look) is { } lookGroup ? lookGroup.Center : look.Position;
        Vector3 desired;
        if (group is not null && !group.IsEmpty)
        {
            desired = FramingPosition(group, fov, aspect);
            lookPoint ??= group.Center;
        }
        else if (follow is not null)
        {
            desired = follow.Position + FollowOffset;
        }
        else
        {
            desired = Transform.Position;
        }

        var position = desired;
        if (!reset && _hasState && Damping > 0 && deltaTime > 0)
            position = Vector3.Lerp(State.Position, desired, 1 - MathF.Exp(-3f * deltaTime / Damping));
        var rotation = lookPoint is { } p && (p - position).LengthSquared() > 1e-10f
            ? TransformMath.LookRotation(p - position, Vector3.UnitY)
            : TransformMath.WorldRotation(Transform);
        State = new CameraState(position, rotation, fov);
        _hasState = true;
        if (follow is not null || group is not null) Transform.Position = position;
        if (lookPoint is not null) TransformMath.SetWorldRotation(Transform, rotation);
        return State;
    }

    /// <summary>The camera position that frames every member of <paramref name="group"/>.</summary>
    public Vector3 FramingPosition(CameraTargetGroup group, float fieldOfView, float aspect)
    {
        var center = group.Center;
        var forward = FollowOffset.LengthSquared() > 1e-10f ? -Vector3.Normalize(FollowOffset) : TransformMath.Forward(TransformMath.WorldRotation(Transform));
        var right = Vector3.Cross(forward, Vector3.UnitY);
        right = right.LengthSquared() > 1e-10f ? Vector3.Normalize(right) : Vector3.UnitX;
        var up = Vector3.Cross(right, forward);
        var framing = Math.Clamp(GroupFramingSize, 0.05f, 1f);
        var tanV = MathF.Tan(fieldOfView * MathF.PI / 360f) * framing;
        var tanH = tanV * aspect;
        // A sphere fits when its centre's offset plus its radius seen at the view's edge angle stays inside the edge.
        var rimV = 1 / MathF.Cos(MathF.Atan(tanV));
        var rimH = 1 / MathF.Cos(MathF.Atan(tanH));
        group.GetSpheres(_spheres);
        var distance = MinimumDistance;
        foreach (var (c, r) in _spheres)
        {
            var rel = c - center;
            var depth = Vector3.Dot(rel, forward);
            distance = MathF.Max(distance, (MathF.Abs(Vector3.Dot(rel, right)) + r * rimH) / tanH - depth);
            distance = MathF.Max(distance, (MathF.Abs(Vector3.Dot(rel, up)) + r * rimV) / tanV - depth);
        }
        return center - forward * Math.Clamp(distance, MinimumDistance, MathF.Max(MinimumDistance, MaximumDistance));
    }

    protected override void OnEnable()
    {
        var registry = s_registry.Value;
        ActivationOrder = ++registry.NextOrder;
        registry.Cameras.Add(this);
        _hasState = false;
    }

    protected override void OnDisable() => s_registry.Value.Cameras.Remove(this);

    private static CameraTargetGroup? GroupOf(Transform? t) => Alive(t)?.GameObject.GetComponent<CameraTargetGroup>();

    // A target whose object was destroyed (a player who left) is no target: the camera stays where it is.
    private static Transform? Alive(Transform? t) => t is not null && !t.IsDestroyed ? t : null;

    private sealed class Registry
    {
        public readonly List<VirtualCamera> Cameras = [];
        public long NextOrder;
    }
}
