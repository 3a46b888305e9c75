using System.Numerics;
using Lounge.Engine.Rendering;
using Lounge.Engine.Tweens;

namespace Lounge.Engine.Cameras;

/// <summary>
/// Put beside a <see cref="SceneCamera"/>: after every late update it picks the live <see cref="VirtualCamera"/>
/// (the enabled one of highest priority, the most recently enabled on ties) and moves the scene camera to it. When
/// the live camera changes it blends position, rotation and field of view from where the scene camera was over
/// <see cref="DefaultBlend"/> seconds; the first live camera, and a blend of 0 seconds, cut.
/// </summary>
public sealed class CameraBrain : Behaviour
{
    private static readonly DeviceLocal<List<CameraBrain>> s_brains = new(static () => []);

    [CloneIgnore] private Action? _hook;
    private CameraState _output;
    private bool _hasOutput;
    private CameraState _blendFrom;
    private float _blendElapsed;
    private float _blendDuration;
    private float _shakeAmplitude;
    private float _shakeDuration;
    private float _shakeLeft;
    [CloneIgnore] private Random? _shakeRandom;

    /// <summary>Seconds a change of live camera blends over.</summary>
    public float DefaultBlend { get; set; } = 0.5f;

    public Ease DefaultBlendEase { get; set; } = Ease.InOutSine;

    /// <summary>Blends and damping run on real time instead of game time (slow motion does not slow them).</summary>
    public bool IgnoreTimeScale { get; set; }

    public VirtualCamera? ActiveVirtualCamera { get; private set; }

    public bool IsBlending => ActiveVirtualCamera is not null && _blendElapsed < _blendDuration;

    /// <summary>0 to 1 through the current blend; 1 when not blending.</summary>
    public float BlendProgress => IsBlending ? _blendElapsed / _blendDuration : 1f;

    /// <summary>The placement the scene camera was given last (without the shake).</summary>
    public CameraState Output => _output;

    /// <summary>True while a <see cref="Shake"/> is moving the camera.</summary>
    public bool IsShaking => _shakeLeft > 0;

    /// <summary>
    /// Shakes the scene camera sideways and up and down by up to <paramref name="amplitude"/> world units, fading to
    /// nothing over <paramref name="duration"/> seconds of real time (a hit reads the same in slow motion); a new
    /// shake replaces a weaker one that is still running.
    /// </summary>
    public void Shake(float amplitude, float duration)
    {
        if (!(amplitude > 0) || !(duration > 0)) return;
        var left = _shakeLeft > 0 ? _shakeAmplitude * _shakeLeft / _shakeDuration : 0;
        if (amplitude < left) return;
        (_shakeAmplitude, _shakeDuration, _shakeLeft) = (amplitude, duration, duration);
    }

    internal static bool IsLiveAnywhere(VirtualCamera camera)
    {
        foreach (var brain in s_brains.Value)
            if (ReferenceEquals(brain.ActiveVirtualCamera, camera)) return true;
        return false;
    }

    /// <summary>The camera that should be live now, or null when none is enabled.</summary>
    public static VirtualCamera? ChooseLive()
    {
        VirtualCamera? best = null;
        var cameras = VirtualCamera.EnabledCameras;
        for (var i = 0; i < cameras.Count; i++)
        {
            var camera = cameras[i];
            if (!camera.GameObject.ActiveInHierarchy) continue;
            if (best is null || camera.Priority > best.Priority || camera.Priority == best.Priority && camera.ActivationOrder > best.ActivationOrder)
                best = camera;
        }
        return best;
    }

    /// <summary>Picks the live camera and moves the scene camera; the frame runs it after the late updates.</summary>
    public void ManualUpdate()
    {
        var sceneCamera = GetComponent<SceneCamera>();
        var deltaTime = IgnoreTimeScale ? Time.UnscaledDeltaTime : Time.DeltaTime;
        var live = ChooseLive();
        if (live is null)
        {
            ActiveVirtualCamera = null;
            return;
        }
        var aspect = sceneCamera?.Aspect ?? 16f / 9f;
        var changed = !ReferenceEquals(live, ActiveVirtualCamera);
        if (changed)
        {
            var first = !_hasOutput;
            _blendFrom = sceneCamera is null ? _output : Current(sceneCamera);
            _blendElapsed = 0;
            _blendDuration = first ? 0 : MathF.Max(0, DefaultBlend);
            ActiveVirtualCamera = live;
        }
        else
        {
            _blendElapsed = MathF.Min(_blendElapsed + deltaTime, _blendDuration);
        }
        var target = live.UpdateState(deltaTime, changed, aspect);
        _output = _blendElapsed < _blendDuration
            ? CameraState.Lerp(_blendFrom, target, EaseFunctions.Evaluate(DefaultBlendEase, _blendElapsed / _blendDuration))
            : target;
        _hasOutput = true;
        if (sceneCamera is not null) Apply(sceneCamera, Shaken(_output));
    }

    private CameraState Shaken(CameraState state)
    {
        if (_shakeLeft <= 0) return state;
        _shakeLeft = MathF.Max(0, _shakeLeft - Time.UnscaledDeltaTime);
        var strength = _shakeAmplitude * _shakeLeft / _shakeDuration;
        // Its own random numbers: a shake must not change what the game draws from the device's.
        var random = _shakeRandom ??= new Random(Runtime.Seed ^ InstanceId);
        var right = Vector3.Transform(Vector3.UnitX, state.Rotation);
        var up = Vector3.Transform(Vector3.UnitY, state.Rotation);
        var offset = right * ((random.NextSingle() * 2 - 1) * strength) + up * ((random.NextSingle() * 2 - 1) * strength);
        return state with { Position = state.Position + offset };
    }

    private static CameraState Current(SceneCamera camera) => new(camera.Transform.Position, camera.WorldRotation, camera.FieldOfView);

    private static void Apply(SceneCamera camera, CameraState state)
    {
        camera.Transform.Position = state.Position;
        TransformMath.SetWorldRotation(camera.Transform, state.Rotation);
        camera.FieldOfView = state.FieldOfView;
    }

    protected override void OnEnable()
    {
        s_brains.Value.Add(this);
        _hook ??= ManualUpdate;
        Runtime.AddFrameHook(FramePhase.AfterLateUpdate, _hook);
    }

    protected override void OnDisable()
    {
        s_brains.Value.Remove(this);
        if (_hook is not null) Runtime.RemoveFrameHook(FramePhase.AfterLateUpdate, _hook);
    }
}
