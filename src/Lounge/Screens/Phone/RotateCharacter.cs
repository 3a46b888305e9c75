/*
 * Turns a model by dragging. A press records the pointer position and raises a flag; while the
 * flag is up, each Update turns the model by the sideways movement since the previous one, and
 * release lowers it. Start stores the model's rotation, which ResetRotation puts back through a
 * routine one frame later.
 */
using System.Collections;
using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.Logging;
using Lounge.Party.Players;
using Lounge.Engine.UI.Events;

namespace Lounge.Screens.Phone;

/// <summary>Turns the character preview about the up axis as the finger moves sideways over the preview area.</summary>
public sealed class RotateCharacter : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    private Quaternion _initialRotation = Quaternion.Identity;
    private bool _isRotating;
    private Vector3 _lastInputPosition;

    public Transform? ObjectToRotate { get; set; }

    /// <summary>Degrees per screen unit of sideways pointer movement.</summary>
    public float RotationSpeed { get; set; } = 1f;

    public MobileCharacterDisplayController? CharacterDisplay { get; set; }

    protected override void Start()
    {
        // A target assigned beforehand wins; otherwise the display's container is taken, so
        // CharacterDisplay must be set before Start runs.
        ObjectToRotate ??= CharacterDisplay?.CharacterModelContainer;
        if (ObjectToRotate is not null) _initialRotation = ObjectToRotate.LocalRotation;
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        _isRotating = true;
        _lastInputPosition = new Vector3(Pointer(), 0);
    }

    public void OnPointerUp(PointerEventData eventData) => _isRotating = false;

    protected override void Update()
    {
        if (!_isRotating || ObjectToRotate is null || !IsAlive(ObjectToRotate)) return;
        var now = Pointer();
        var degrees = (_lastInputPosition.X - now.X) * RotationSpeed;
        // A pointer going from x = 100 to x = 130 at speed 1 gives (100 − 130) × 1 = −30 degrees.
        // Multiplying on the left turns the model about its parent's up axis, whatever its own
        // tilt.
        ObjectToRotate.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180f) * ObjectToRotate.LocalRotation;
        _lastInputPosition = new Vector3(now, 0);
    }

    public void ResetRotation()
    {
        if (ObjectToRotate is null || !IsAlive(ObjectToRotate) || !GameObject.ActiveInHierarchy) return;
        Log.Info("[RotateCharacter] Resetting rotation");
        StartRoutine(Reset());
    }

    private IEnumerator Reset()
    {
        yield return null;
        // Checked again because the target may have been destroyed during the frame waited.
        if (ObjectToRotate is not null && IsAlive(ObjectToRotate)) ObjectToRotate.LocalRotation = _initialRotation;
    }

    private Vector2 Pointer() => Runtime.Input.GetPointer(Lounge.Engine.Input.InputState.MousePointerId)?.Position ?? Vector2.Zero;
}
