using System.Numerics;
using Lounge.Engine.Logging;
using Lounge.Engine.UI;
using Lounge.Framework.Audio;
using Lounge.Engine.UI.Controls;
using Lounge.Engine.UI.Events;
using Lounge.Engine.UI.Typography;

namespace Lounge.Screens.Host.GameSelection;

/// <summary>
/// One listed game, a toggle whose on state follows the navigation's selection: moving onto it selects the game,
/// choosing it again (a second click, Enter or the leader's Ok) asks to start it.
/// </summary>
public sealed partial class GameSelectionItemUI : Toggle
{
    public const string ObjectNamePrefix = "GameSelectionItem_";

    internal Text? _title;

    /// <summary>The game's picture; hidden until the catalogue's thumbnail has loaded.</summary>
    internal RawImage? _thumbnail;

    private bool _selected;
    private bool _clickValid;
    private bool _listening;

    public string GameId { get; private set; } = "";

    public event Action<string>? OnGameSelected;
    public event Action<string>? OnGameItemClick;

    public bool Selected => _selected;

    public void Configure(string gameId, string gameTitle, ToggleGroup? group)
    {
        GameId = gameId;
        if (_title is not null) _title.Content = gameTitle;
        Group = group;
        if (!_listening) OnValueChanged.AddListener(SetSelected);
        _listening = true;
        GameObject.Name = ObjectNamePrefix + gameTitle;
    }

    /// <summary>Shows the game's picture above its title (none hides it and centres the title again).</summary>
    public void SetThumbnail(Texture2D? picture)
    {
        if (_thumbnail is null) return;
        _thumbnail.Texture = picture;
        _thumbnail.GameObject.SetActive(picture is not null);
        if (_title is null) return;
        var title = _title.RectTransform;
        title.AnchorMin = Vector2.Zero;
        // Room for a two-line title under the picture.
        title.AnchorMax = picture is null ? Vector2.One : new Vector2(1, 0.46f);
    }

    public void SetSelected(bool selected)
    {
        _selected = selected;
        SetIsOnWithoutNotify(selected);
        if (selected) OnGameSelected?.Invoke(GameId);
    }

    public override void OnSelect(BaseEventData eventData)
    {
        base.OnSelect(eventData);
        Log.Info(GameObject.Name + "[GameSelectionItemUI.OnSelect]");
        IsOn = true;
        AudioController.DoesInstanceExist()?.PlayInterfaceSfx(InterfaceSoundKind.ChangeSelection);
    }

    public override void OnDeselect(BaseEventData eventData)
    {
        Log.Info(GameObject.Name + "[GameSelectionItemUI.OnDeselect]");
        IsOn = false;
        base.OnDeselect(eventData);
    }

    public override void OnSubmit(BaseEventData eventData)
    {
        if (_selected) OnGameItemClick?.Invoke(GameId);
        base.OnSubmit(eventData);
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        _clickValid = _selected;
        base.OnPointerDown(eventData);
    }

    public override void OnPointerClick(PointerEventData eventData)
    {
        base.OnPointerClick(eventData);
        if (_selected && _clickValid) OnGameItemClick?.Invoke(GameId);
        _clickValid = false;
    }

    protected override void OnDestroy()
    {
        if (_listening) OnValueChanged.RemoveListener(SetSelected);
        _listening = false;
        base.OnDestroy();
    }
}
