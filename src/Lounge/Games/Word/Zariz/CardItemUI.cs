using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.Tweens;
using Lounge.Engine.UI;
using Lounge.Engine.UI.Controls;

namespace Lounge.Games.Word.Zariz;

/// <summary>One card of a grid: its picture on the card's light face, a random tilt and, on phones, its button.</summary>
public sealed partial class CardItemUI : Behaviour
{
    public const int MinimumTilt = -10;
    public const int MaximumTilt = 9;
    public const float FadeSeconds = 0.25f;

    internal RawImage? _image;
    internal Button? _button;
    internal CanvasGroup? _group;

    private ZarizCardSO? _card;
    private Vector3 _randomRotation;

    public ZarizCardSO? Card => _card;

    /// <summary>The tilt in degrees; only z is drawn.</summary>
    public Vector3 RandomRotation => _randomRotation;

    /// <summary>A new tilt (a whole number of degrees from -10 to 9), the card's picture, and not tappable.</summary>
    public void Setup(ZarizCardSO card)
    {
        var random = DeviceRuntime.Current?.Random ?? Random.Shared;
        _randomRotation = new Vector3(0f, 0f, random.Next(MinimumTilt, MaximumTilt + 1));
        Transform.LocalRotation = EulerAngles.ToQuaternion(_randomRotation);
        _card = card;
        if (IsAlive(_image)) _image.Texture = card?.Sprite;
        if (IsAlive(_button)) _button.Interactable = false;
    }

    /// <summary>Fades the picture out or in; only a fade-out that is not immediate takes time. Tappable exactly when shown.</summary>
    public void FadeCard(bool fade, bool immediate)
    {
        var target = fade ? 0f : 1f;
        if (IsAlive(_group))
        {
            _group.DOKill();
            if (fade && !immediate) _group.DOFade(target, FadeSeconds);
            else _group.Alpha = target;
        }
        if (IsAlive(_button)) _button.Interactable = !fade;
    }

    /// <summary>Shown alpha of the card (1 visible, 0 gone).</summary>
    public float Alpha => IsAlive(_group) ? _group.Alpha : 1f;
}
