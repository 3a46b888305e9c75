using System.Numerics;
using Lounge.Engine;

namespace Lounge.Party.Content;

/// <summary>
/// A character model's animation: bool parameters by name, and the pose the menu controller gives them. Without a
/// controller, or with its dance off, the model stands at its rest pose.
/// </summary>
public sealed class CharacterAnimation : Behaviour
{
    public MenuAnimationController? runtimeAnimatorController;

    // Each copy keeps its own parameters.
    [CloneIgnore] private Dictionary<string, bool>? _bools;
    private Vector3 _restPosition;
    private Quaternion _restRotation = Quaternion.Identity;
    private bool _posed;
    private float _danceTime;

    public bool GetBool(string name) => _bools is not null && _bools.TryGetValue(name, out var value) && value;

    public void SetBool(string name, bool value) => (_bools ??= new Dictionary<string, bool>(StringComparer.Ordinal))[name] = value;

    protected override void OnEnable()
    {
        _restPosition = Transform.LocalPosition;
        _restRotation = Transform.LocalRotation;
        _posed = true;
    }

    protected override void OnDisable()
    {
        if (!_posed) return;
        Transform.LocalPosition = _restPosition;
        Transform.LocalRotation = _restRotation;
    }

    protected override void Update()
    {
        var controller = runtimeAnimatorController;
        if (controller is null || !GetBool(MenuAnimationController.DanceActive))
        {
            _danceTime = 0f;
            Transform.LocalPosition = _restPosition;
            Transform.LocalRotation = _restRotation;
            return;
        }
        _danceTime += Time.DeltaTime;
        var phase = _danceTime * controller.beatsPerSecond * MathF.Tau;
        var hop = MathF.Abs(MathF.Sin(phase * 0.5f)) * controller.hopHeight;
        var sway = MathF.Sin(phase * 0.25f) * controller.swayDegrees * MathF.PI / 180f;
        Transform.LocalPosition = _restPosition + new Vector3(0f, hop, 0f);
        Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, sway) * _restRotation;
    }
}
