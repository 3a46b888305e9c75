using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.Tweens;
using Lounge.Engine.UI;
using Lounge.Framework.Audio;
using Lounge.UI.Theme;
using Lounge.UI.Layout;
using Lounge.Engine.UI.Controls;
using Lounge.Engine.UI.Events;
using Lounge.Engine.UI.Typography;
namespace Lounge.Screens.Host;

/// <summary>
/// A main-menu button's selection look: while selected its highlight shows (springing up from half size) under
/// dark text, with the change-selection sound; otherwise the highlight is hidden and the text has its idle colour.
/// </summary>
public sealed class MainMenunButtonBehaviour : UIBehaviour, ISelectHandler, IDeselectHandler
{
    public const float HighlightDuration = 0.25f;

    internal CanvasGroup? _highlight;
    internal Text? _text;

    /// <summary>The text's colour while not selected (light on a plain button, dark on the accent one).</summary>
    internal Color _idleTextColor = Palette.TextPrimary;

    public void OnSelect(BaseEventData eventData)
    {
        if (_highlight is not null && IsAlive(_highlight))
        {
            _highlight.Alpha = 1f;
            var t = _highlight.Transform;
            t.DOKill();
            t.LocalScale = new Vector3(0.5f);
            t.DOScale(1f, HighlightDuration).SetEase(Ease.OutElastic).SetUpdate(true);
        }
        if (_text is not null && IsAlive(_text)) _text.Color = Palette.TextOnAccent;
        AudioController.DoesInstanceExist()?.PlayInterfaceSfx(InterfaceSoundKind.ChangeSelection);
    }

    public void OnDeselect(BaseEventData eventData) => ShowIdle();

    protected override void OnDisable() => ShowIdle();

    private void ShowIdle()
    {
        if (_highlight is not null && IsAlive(_highlight))
        {
            _highlight.Transform.DOKill();
            _highlight.Transform.LocalScale = Vector3.One;
            _highlight.Alpha = 0f;
        }
        if (_text is not null && IsAlive(_text)) _text.Color = _idleTextColor;
    }

    /// <summary>Gives a themed button the highlight: an accent face over its own, under its label.</summary>
    public static MainMenunButtonBehaviour AddTo(ThemedButton button)
    {
        var rt = UiNodes.Node("Highlight", button.Button.Transform, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        rt.SetAsFirstSibling();
        var face = rt.GameObject.AddComponent<Image>();
        face.Color = Palette.Accent;
        face.CornerRadii = button.Face.CornerRadii;
        face.RaycastTarget = false;
        var group = rt.GameObject.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        group.Interactable = false;
        group.BlocksRaycasts = false;
        var behaviour = button.Button.GameObject.AddComponent<MainMenunButtonBehaviour>();
        behaviour._highlight = group;
        behaviour._text = button.Label;
        behaviour._idleTextColor = button.Label.Color;
        return behaviour;
    }
}
