using System.Collections;
using System.Globalization;
using Lounge.Engine;
using Lounge.Engine.Logging;
using Lounge.Engine.UI;
using Lounge.Framework.Audio;
using Lounge.Framework.Development;
using Lounge.Framework.Preferences;
using Lounge.Framework.Routines;
using Lounge.Framework.Runtime;
using Lounge.Party.Configuration;
using Lounge.Party.Content;
using Lounge.Party.MiniGame;
using Lounge.Party.Players;
using Lounge.Platform.Content;
using Lounge.Services.Backend;
using Lounge.Services.FeatureControls;
using Lounge.UI.Controls;
using Lounge.UI.Layout;
using Lounge.UI.Screens;
using Lounge.UI.Theme;
using Lounge.Engine.UI.Controls;
using Lounge.Engine.UI.Events;
using Lounge.Engine.UI.Layout;
using Lounge.Engine.UI.Typography;

namespace Lounge.Screens.Host.GameSelection;

/// <summary>
/// The game selection: lists the games that the build, the device and the remote configuration allow, shows the
/// selected one's details, and starts it when it is chosen a second time. A game coming soon is listed but does not start.
/// </summary>
public sealed partial class GameSelectionMainMenuServerScreen : MainMenuSubScreen
{
    public const string RemoteSettingsGameStatusPrefix = "game_status_";

    /// <summary>A game's feature flag: its entry is listed only while the flag is released for the interface language.</summary>
    public const string GameFeatureFlagPrefix = "feature_game_";
    public const string AllGamesLog = "[GameSelectionScreen.RefreshAvailableGames] All games override release status is {0}";
    public const string DevOverrideLog = "[GameSelectionScreen.RefreshAvailableGames] Dev override release status is {0}";
    public const string SimulatingLog = "[GameSelectionScreen.Start] Simulating as outside editor. Will set some flags to false.";
    public const string RemoteNotSetLog = "[GameSelectionScreen.RefreshAvailableGames] Remote setting not set for game: ";
    public const string NotFoundError = "[GameSelectionServerScreen.SetSelectedGame] Could not find MiniGameConfigurationSO with id ";

    internal Text? _descriptionText;
    internal Text? _minMaxPlayersText;
    internal Text? _titleText;
    /// <summary>The selected game's pictures; each hidden while its game has none (or it has not loaded).</summary>
    internal RawImage? _thumbnailImage;
    internal RawImage? _logoImage;
    internal RawImage? _backgroundImage;
    /// <summary>Stands in the thumbnail's frame while the game has no thumbnail: the title's first letter.</summary>
    internal Text? _thumbnailInitialText;
    /// <summary>Drawn behind the background picture: a gradient in the selected game's own colour.</summary>
    internal UIGradient? _backdrop;
    /// <summary>The tag texts in order; a field without a tag is empty and its chip hidden.</summary>
    internal Text?[] _tagTexts = [];

    /// <summary>The card child shown on a game coming soon.</summary>
    public const string ComingSoonBadgeName = "ComingSoon";
    internal LayoutGroup? _listContainer;
    internal GameSelectionItemUI? _itemBlueprint;
    internal ToggleGroup? _toggleGroup;
    /// <summary>Scrolls the cards' row; its viewport clips them.</summary>
    internal ScrollRect? _scroll;
    /// <summary>The arrows on the row's ends, each shown while cards lie beyond its edge.</summary>
    internal GameObject? _moreBefore, _moreAfter;

    private readonly List<GameSelectionItemUI> _items = [];
    private string? _selectedGameId;
    private MiniGameConfigurationSO? _selectedGame;
    private bool _allGamesForced;
    private bool _devUser;
    private bool _demo;
    private DeviceTypeExtended _deviceType;
    private readonly List<Action<FeatureFlag, FeatureFlagsController>> _gameFlagListeners = [];
    private readonly HashSet<string> _listenedGameFlags = new(StringComparer.Ordinal);
    private FeatureFlagsController? _featureFlags;
    private bool _gameFlagsChanged;

    public override MainMenuState MenuState => MainMenuState.GameSelectionScreen;

    public IReadOnlyList<GameSelectionItemUI> Items => _items;

    public string? SelectedGameId => _selectedGameId;

    protected override void Start()
    {
        base.Start();
        _devUser = DevToolsController.DoesInstanceExist()?.IsDevUser ?? false;
        _deviceType = DeviceTypeDetector.GetDeviceType();
        if (GameConfigController.DoesInstanceExist() is { } config)
        {
            _allGamesForced = config.BuildSettings?.AllGamesEnabled ?? false;
            _demo = config.IsDemo;
            if (config.BuildSettings is { SimulateAsOutsideEditor: true })
            {
                Log.Info(SimulatingLog);
                _allGamesForced = false;
                _devUser = false;
            }
        }
        Log.Info(AllGamesLog, _allGamesForced ? "True" : "False");
        Log.Info(DevOverrideLog, _devUser ? "True" : "False");
        RefreshAvailableGames();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        ClearItems();
        if (_featureFlags is not null && IsAlive(_featureFlags))
            foreach (var listener in _gameFlagListeners) _featureFlags.RemoveListenerFromFeatureFlagChanges(listener);
    }

    /// <summary>A changed game flag rebuilds the list once, and only when the games it lists change.</summary>
    protected override void Update()
    {
        base.Update();
        ShowMoreArrows();
        if (!_gameFlagsChanged) return;
        _gameFlagsChanged = false;
        if (GameDataController.DoesInstanceExist()?.GameConfig is not { } catalogue) return;
        var listed = catalogue.MiniGameConfigs.Where(c => IsListed(c, GetMiniGameReleaseStatus(c))).Select(c => c.Id);
        if (!listed.SequenceEqual(_items.Select(i => i.GameId))) RefreshAvailableGames();
    }

    public static string GameFeatureFlagKey(BaseActivityConfigurationSO config) => GameFeatureFlagPrefix + config.Alias.ToLowerInvariant();

    /// <summary>Whether the game's flag lets it be listed; follows the flag's changes from then on.</summary>
    private bool FeatureReleased(BaseActivityConfigurationSO config)
    {
        if (FeatureFlagsController.DoesInstanceExist() is not { } flags) return true;
        var key = GameFeatureFlagKey(config);
        if (_listenedGameFlags.Add(key))
        {
            _featureFlags = flags;
            Action<FeatureFlag, FeatureFlagsController> listener = (flag, _) => _gameFlagsChanged |= flag.Key == key;
            _gameFlagListeners.Add(listener);
            flags.AddListenerToFeatureFlagChanges(key, FeatureReleaseStatus.Production, listener);
        }
        return flags.IsFeatureAvailableForUsage(key, FeatureReleaseStatus.Production);
    }

    /// <summary>The build's all-games switch lists every released game whatever the device or the flags say.</summary>
    private bool IsListed(BaseActivityConfigurationSO config, MiniGameReleaseStatus status) =>
        PassesRelease(status) && (_allGamesForced || Available(config.GameAvailableFlags) && FeatureReleased(config));

    private void ClearItems()
    {
        foreach (var item in _items)
        {
            item.OnGameSelected -= SetSelectedGame;
            item.OnGameItemClick -= TryStartGame;
            if (IsAlive(item)) Destroy(item.GameObject);
        }
        _items.Clear();
    }

    public MiniGameReleaseStatus GetMiniGameReleaseStatus(BaseActivityConfigurationSO config)
    {
        if (_allGamesForced || _devUser) return MiniGameReleaseStatus.Production;
        if (ZelkRemoteSettingsController.DoesInstanceExist() is not { } remote) return config.GameReleaseStatus;
        var key = RemoteSettingsGameStatusPrefix + config.Alias.ToLowerInvariant();
        if (remote.TryGetRemoteSetting(key, nameof(MiniGameReleaseStatus.NotSet), out string text)
            && Enum.TryParse<MiniGameReleaseStatus>(text, ignoreCase: false, out var status) && Enum.IsDefined(status) && status != MiniGameReleaseStatus.NotSet)
            return status;
        Log.Info(RemoteNotSetLog + config.Alias);
        return config.GameReleaseStatus;
    }

    private GameObject? _ownBack;

    /// <summary>The screen's own Back: shown and focused only while the list is empty.</summary>
    public GameObject? OwnBackButton => _ownBack;

    public void RefreshAvailableGames()
    {
        if (GameDataController.DoesInstanceExist()?.GameConfig is not { } catalogue || _itemBlueprint is null) return;
        // A refresh rebuilds the list: cards of an earlier catalogue must not stay beside the new ones.
        ClearItems();
        _selectedGameId = null;
        foreach (var config in catalogue.MiniGameConfigs)
        {
            var status = GetMiniGameReleaseStatus(config);
            if (!IsListed(config, status)) continue;
            var item = Instantiate(_itemBlueprint, _listContainer?.Transform);
            item.Configure(config.Id, config.Title, _toggleGroup);
            if (config.Thumbnail is { } thumbnail && thumbnail.RuntimeKeyIsValid())
                AddressableAssetsController.DoesInstanceExist()?.TryLoadAsset<Texture2D>(thumbnail.AssetGUID, (picture, _) =>
                {
                    if (!IsAlive(item)) return;
                    item.SetThumbnail(picture);
                    if (_selectedGameId == item.GameId) ShowThumbnail(picture, config.Title);
                });
            item.Transform.Find(ComingSoonBadgeName)?.GameObject.SetActive(status == MiniGameReleaseStatus.ComingSoon);
            item.GameObject.SetActive(true);
            item.OnGameSelected += SetSelectedGame;
            if (status != MiniGameReleaseStatus.ComingSoon) item.OnGameItemClick += TryStartGame;
            _items.Add(item);
            if (_selectedGameId is null) SetSelectedGame(config.Id);
            else item.SetIsOnWithoutNotify(false);
        }
        // The screen's own Back is the focus of an empty list; beside games the menu's back button and hint serve.
        _ownBack ??= objectToSelectOnScreenShow;
        if (IsAlive(_ownBack)) _ownBack.SetActive(_items.Count == 0);
        objectToSelectOnScreenShow = _items.Count > 0 ? _items[0].GameObject : _ownBack;
        if (_scroll?.Content is { } cards) cards.AnchoredPosition = cards.AnchoredPosition with { X = 0 };
        _listContainer?.ForceLayoutRefresh(false);
    }

    /// <summary>The cards' offset (at most 0) that shows the card whole and clear of the arrows, moving the row as little as it can.</summary>
    private float OffsetShowing(RectTransform card)
    {
        if (_scroll is not { Viewport: { } view, Content: { } cards }) return 0;
        var width = view.Rect.Width;
        var left = card.LocalPosition.X + card.Rect.X;
        var offset = cards.AnchoredPosition.X;
        // Room for the end's arrow; at either end the clamp brings the card back to the cards' padding.
        if (offset + left - EdgeRoom < 0) offset = EdgeRoom - left;
        else if (offset + left + card.Rect.Width + EdgeRoom > width) offset = width - EdgeRoom - left - card.Rect.Width;
        return Math.Clamp(offset, Math.Min(0, width - cards.Rect.Width), 0);
    }

    /// <summary>Scrolls the row so that the game's card shows whole (after the layout has placed it).</summary>
    private void ScrollIntoView(string gameId)
    {
        if (_scroll?.Content is not { } cards || _items.FirstOrDefault(i => i.GameId == gameId) is not { } item) return;
        UiSystem.Current.ForceUpdateCanvases();
        cards.AnchoredPosition = cards.AnchoredPosition with { X = OffsetShowing(item.RectTransform) };
        ShowMoreArrows();
    }

    /// <summary>Scrolls the row by a card's step either way (the arrows' click), kept inside the cards.</summary>
    internal void ScrollBy(int cards)
    {
        if (_scroll is not { Viewport: { } view, Content: { } content }) return;
        var step = GameSelectionItemUI.CardWidth + Spacing.Of(3);
        var x = Math.Clamp(content.AnchoredPosition.X - cards * step, Math.Min(0, view.Rect.Width - content.Rect.Width), 0);
        content.AnchoredPosition = content.AnchoredPosition with { X = x };
        ShowMoreArrows();
    }

    /// <summary>Each end's arrow shows while some card lies beyond that edge.</summary>
    private void ShowMoreArrows()
    {
        if (_scroll is not { Viewport: { } view, Content: { } cards }) return;
        var x = cards.AnchoredPosition.X;
        SetActive(_moreBefore, x < -0.5f);
        SetActive(_moreAfter, x + cards.Rect.Width > view.Rect.Width + 0.5f);
        static void SetActive(GameObject? arrow, bool shown)
        {
            if (arrow is not null && arrow.ActiveSelf != shown) arrow.SetActive(shown);
        }
    }

    public void SetSelectedGame(string gameId)
    {
        _selectedGame = null;
        if (GameDataController.DoesInstanceExist() is not { } data || !data.TryGetGameConfigurationSO(gameId, out var config) || config is null)
        {
            Log.Error(NotFoundError + gameId);
            return;
        }
        _selectedGame = config;
        _selectedGameId = gameId;
        if (_titleText is not null) _titleText.Content = config.Title;
        if (_descriptionText is not null) _descriptionText.Content = config.Description;
        if (_minMaxPlayersText is not null && config.GetConfiguration() is { } game)
            _minMaxPlayersText.Content = string.Format(CultureInfo.InvariantCulture, " {0}-{1}", game.MinimumPlayers, game.MaximumPlayers);
        // The card loads the thumbnail (once); the details show the card's copy.
        ShowThumbnail(_items.FirstOrDefault(i => i.GameId == gameId)?._thumbnail?.Texture, config.Title);
        ShowPicture(_logoImage, config.GameLogo, gameId);
        ShowPicture(_backgroundImage, config.GameBG, gameId);
        if (_backdrop is not null)
        {
            var index = Math.Max(0, _items.FindIndex(i => i.GameId == gameId));
            _backdrop.Color2 = UI.Theme.PlayerColors.Get(index).WithAlpha(0x90);
            _backdrop.Color1 = UI.Theme.Palette.Panel;
        }
        var tags = config.GetTagTextList();
        for (var i = 0; i < _tagTexts.Length; i++)
        {
            if (_tagTexts[i] is not { } field) continue;
            field.Content = i < tags.Count ? tags[i] : "";
            // The chip is the field's parent: no chip for a missing tag.
            field.Transform.Parent?.GameObject.SetActive(field.Content.Length > 0);
        }
        ScrollIntoView(gameId);
        var item = _items.FirstOrDefault(i => i.GameId == gameId);
        // Only while shown: the list is built while the menu may show another screen, whose focus stays.
        if (item is not null && IsScreenVisible && EventSystem.Current?.CurrentSelectedGameObject != item.GameObject)
            EventSystemController.DoesInstanceExist()?.SetSelectedObjectOnFrameEnd(item.GameObject);
    }

    private void ShowThumbnail(Texture2D? picture, string? title)
    {
        if (_thumbnailInitialText is not null)
        {
            var initial = string.IsNullOrWhiteSpace(title) ? "" : char.ToUpperInvariant(title.TrimStart()[0]).ToString();
            _thumbnailInitialText.Content = initial;
            _thumbnailInitialText.Enabled = picture is null;
        }
        if (_thumbnailImage is null) return;
        _thumbnailImage.Texture = picture;
        _thumbnailImage.Enabled = picture is not null;
    }

    /// <summary>Loads the picture onto the image; a game without one, or one selected away before it loads, leaves it hidden.</summary>
    private void ShowPicture(RawImage? image, AssetReference? picture, string gameId)
    {
        if (image is null) return;
        image.Enabled = false;
        if (picture is null || !picture.RuntimeKeyIsValid()) return;
        AddressableAssetsController.DoesInstanceExist()?.TryLoadAsset<Texture2D>(picture.AssetGUID, (texture, _) =>
        {
            if (!IsAlive(image) || _selectedGameId != gameId || texture is null) return;
            image.Texture = texture;
            image.Enabled = true;
        });
    }

    public void TryStartGame(string gameId)
    {
        if (ZelkScreenController.DoesInstanceExist() is { ActiveModalWindowsCount: > 0 }) return;
        if (_selectedGame is null || gameId != _selectedGameId) return;
        AudioController.DoesInstanceExist()?.PlayInterfaceSfx(InterfaceSoundKind.DefaultClick);
        if (ActivityController.DoesInstanceExist() is not { } activities) return;
        // Shown first: the load may fail at once, and its routine hides the bar then.
        SceneLoadingUI.DoesInstanceExist()?.Show();
        activities.TryLoadActivity(_selectedGame, out var load);
        StartRoutine(FollowSceneLoad(load));
    }

    /// <summary>The loading bar follows the scene's load by itself; it goes away when the load fails (a loaded scene replaces the menu).</summary>
    private static IEnumerator FollowSceneLoad(Future<SceneInstance> load)
    {
        while (!load.IsFinished) yield return null;
        if (load.IsSuccessful) SceneLoadingUI.DoesInstanceExist()?.SetLoadingProgress(1f);
        else SceneLoadingUI.DoesInstanceExist()?.Hide();
    }

    public void OnSelect_GameSelectionArea()
    {
        if (_selectedGameId is not null) SetSelectedGame(_selectedGameId);
    }

    /// <summary>A build compiled for debugging (the engine keeps no such flag).</summary>
#if DEBUG
    public const bool IsDebugBuild = true;
#else
    public const bool IsDebugBuild = false;
#endif

    private static bool PassesRelease(MiniGameReleaseStatus status) => status switch
    {
        MiniGameReleaseStatus.Production or MiniGameReleaseStatus.ComingSoon or MiniGameReleaseStatus.NotSet => true,
        MiniGameReleaseStatus.Development or MiniGameReleaseStatus.Beta => IsDebugBuild,
        _ => false,
    };

    private bool Available(MiniGameAvailableFlags flags)
    {
        var desktop = _deviceType == DeviceTypeExtended.Desktop;
        if (flags.HasFlag(MiniGameAvailableFlags.MobileOnly) && desktop) return false;
        if (flags.HasFlag(MiniGameAvailableFlags.DesktopOnly) && !desktop) return false;
        return !_demo || flags.HasFlag(MiniGameAvailableFlags.Demo);
    }
}
