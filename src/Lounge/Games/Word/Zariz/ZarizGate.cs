using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.Tweens;
using Lounge.Engine.UI;

namespace Lounge.Games.Word.Zariz;

/// <summary>
/// The gate in front of the cards: two doors that slide apart when <see cref="Open"/> is set and close again when
/// it is cleared (the animation's boolean "Open"). The state is kept while the object is inactive.
/// </summary>
public sealed partial class ZarizGate : Behaviour
{
    public const string OpenParameter = "Open";
    public const float SlideSeconds = 0.35f;

    internal RectTransform? _leftDoor;
    internal RectTransform? _rightDoor;

    private bool _open;
    [CloneIgnore] private Tween? _leftTween;
    [CloneIgnore] private Tween? _rightTween;

    public bool Open
    {
        get => _open;
        set
        {
            if (_open == value) return;
            _open = value;
            Slide(SlideSeconds);
        }
    }

    /// <summary>Sets the animation's boolean by name, as an animator would.</summary>
    public void SetBool(string name, bool value)
    {
        if (string.Equals(name, OpenParameter, StringComparison.Ordinal)) Open = value;
    }

    protected override void Start() => Slide(0f);

    // A gate set while its screen was hidden (no laid-out width yet), or whose slide was stopped, finishes the way
    // it was going once it can: it never rests half open or in its old state.
    protected override void LateUpdate()
    {
        if (_leftTween is { IsActive: true } || _rightTween is { IsActive: true }) return;
        if (!AtRest(_leftDoor, _open ? -1f : 0f) || !AtRest(_rightDoor, _open ? 1f : 0f)) Slide(SlideSeconds);
    }

    private static bool AtRest(RectTransform? door, float side) => !IsAlive(door) || MathF.Abs(door.AnchoredPosition.X - Target(door, side).X) < 0.5f;

    // Each door covers half the area; open, it sits just outside its half.
    private void Slide(float seconds)
    {
        _leftTween = Move(_leftDoor, _open ? -1f : 0f, seconds);
        _rightTween = Move(_rightDoor, _open ? 1f : 0f, seconds);
    }

    private static Tween? Move(RectTransform? door, float side, float seconds)
    {
        if (!IsAlive(door)) return null;
        door.DOKill();
        var target = Target(door, side);
        if (seconds <= 0f || !door.GameObject.ActiveInHierarchy)
        {
            door.AnchoredPosition = target;
            return null;
        }
        return door.DOAnchorPos(target, seconds).SetEase(Ease.OutCubic);
    }

    private static Vector2 Target(RectTransform door, float side)
    {
        var parentWidth = door.Parent is RectTransform parent ? parent.Rect.Width : 0f;
        return new Vector2(side * parentWidth * 0.5f, door.AnchoredPosition.Y);
    }
}
