using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.Tweens;
using Lounge.Engine.UI;

namespace Lounge.Games.Word.Zariz;

/// <summary>
/// The gate in front of the cards: two doors that slide apart when <see cref="Open"/> is set and close again when
/// it is cleared (the animation's boolean "Open"). The state is kept while the object is inactive.
/// </summary>
public sealed class ZarizGate : Behaviour
{
    public const string OpenParameter = "Open";
    public const float SlideSeconds = 0.35f;

    public RectTransform? _leftDoor;
    public RectTransform? _rightDoor;

    private bool _open;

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

    // Each door covers half the area; open, it sits just outside its half.
    private void Slide(float seconds)
    {
        Move(_leftDoor, _open ? -1f : 0f, seconds);
        Move(_rightDoor, _open ? 1f : 0f, seconds);
    }

    private static void Move(RectTransform? door, float side, float seconds)
    {
        if (!IsAlive(door)) return;
        door.DOKill();
        var parentWidth = door.Parent is RectTransform parent ? parent.Rect.Width : 0f;
        var target = new Vector2(side * parentWidth * 0.5f, door.AnchoredPosition.Y);
        if (seconds <= 0f || !door.GameObject.ActiveInHierarchy) door.AnchoredPosition = target;
        else door.DOAnchorPos(target, seconds).SetEase(Ease.OutCubic);
    }
}
