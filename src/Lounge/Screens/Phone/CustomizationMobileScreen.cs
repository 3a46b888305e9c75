/*
 * Builds the character list at start, one toggle per catalogue model, and keeps the checks in step
 * with the player data. A press travels from the item's event to OnItemSelected, which writes the
 * local player's model address and stores the preference; a colour press writes PlayerColor. The
 * way back is OnPlayerDataChanged, which sets checks without notifying, so an update from the data
 * does not count as a new press. Items must exist before a model can be checked, because the
 * lookup goes through the address dictionary.
 */
using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.Logging;
using Lounge.Engine.UI;
using Lounge.Framework.Preferences;
using Lounge.Party.Configuration;
using Lounge.Party.Content;
using Lounge.Party.Players;
using Lounge.Engine.UI.Controls;

namespace Lounge.Screens.Phone;

/// <summary>
/// The phone's character choice: one item per character of the customization catalogue, the choice sent to the host
/// and stored on the phone; and the player's colour, one of the room's colours (the host refuses one another player holds).
/// </summary>
public sealed partial class CustomizationMobileScreen : BaseClientScreen
{
    public const string PlayerFullBodyModelAddressPrefKey = "settings.customization.fullBodyModel";
    public const string AddressSelectedLog = "Address selected: ";
    public const string NoItemError = "[OnPlayerDataChanged] Could not find a CustomizationItemUI with address: ";
    public const string DuplicateModelError = "[CustomizationMobileScreen] Two characters share the model {0}; the list stops there.";

    /// <summary>
    /// Keyed by the model's asset GUID, the same string that the item holds as ModelAddress and the
    /// player data as PlayerModelAddress.
    /// </summary>
    private readonly Dictionary<string, CustomizationItemUI> _fullBodyCustomizationItems = new(StringComparer.Ordinal);
    private readonly List<(Toggle Toggle, Vector4 Color)> _colors = [];
    private readonly Action<PlayerData, PlayerDataType> _onPlayerData;
    private NetworkPlayersController? _players;
    private CharacterModelType _activeCustomizationGroup;

    public CustomizationMobileScreen() => _onPlayerData = OnPlayerDataChanged;

    public ToggleGroup? FullBodyToggleGroup { get; set; }
    public GameObject? FullBodyContainer { get; set; }
    public GameObject? HeadContainer { get; set; }
    public GameObject? AccessoriesContainer { get; set; }
    public Toggle? FullBodyToggle { get; set; }
    public Toggle? HeadToggle { get; set; }
    public Toggle? AccessoriesToggle { get; set; }

    /// <summary>Makes one list item under the parent (the builder's template).</summary>
    public Func<Transform, CustomizationItemUI>? CreateItem { get; set; }

    public RotateCharacter? RotateCharacter { get; set; }

    public MobileCharacterDisplayController? CharacterDisplay { get; set; }

    public IReadOnlyDictionary<string, CustomizationItemUI> Items => _fullBodyCustomizationItems;

    public CharacterModelType ActiveCustomizationGroup => _activeCustomizationGroup;

    protected override void Start()
    {
        base.Start();
        var characters = CustomizationController.DoesInstanceExist()?.Config?.CharactersAddressableData ?? [];
        if (FullBodyContainer is not null && CreateItem is not null)
            foreach (var character in characters)
            {
                var address = character?.Model?.AssetGUID;
                if (string.IsNullOrEmpty(address)) continue;
                // An entry without an address is skipped, but a repeated one ends the list: models
                // A, B, A, C give items for A and B only.
                if (_fullBodyCustomizationItems.ContainsKey(address))
                {
                    Log.Error(DuplicateModelError, address);
                    break;
                }
                var item = CreateItem(FullBodyContainer.Transform);
                item.Group = FullBodyToggleGroup;
                item.ModelAddress = address;
                item.CustomizationGroup = CharacterModelType.FullBody;
                item.OnItemSelected += OnItemSelected;
                // The icon may arrive after the screen has destroyed its items, so the callback
                // checks that the item is still alive. A character without an icon address still
                // gets its item.
                if (character!.Icon?.AssetGUID is { Length: > 0 } icon && AddressableAssetsController.DoesInstanceExist() is { } loader)
                    loader.TryLoadAsset<Texture2D>(icon, (texture, _) => { if (IsAlive(item)) item.Setup(texture); });
                _fullBodyCustomizationItems[address] = item;
            }
        _players = NetworkPlayersController.DoesInstanceExist();
        if (_players is not null) _players.OnPlayerDataChanged += _onPlayerData;
        // Runs after the loop because the check needs the items in the dictionary. An empty
        // address is passed over here, so a player without a model does not log an error.
        if (_players?.GetLocalPlayer()?.PlayerModelAddress is { Length: > 0 } model) SetPlayerModelChecked(CharacterModelType.FullBody, model);
    }

    protected override void OnDestroy()
    {
        // The handler is removed before the item is destroyed, and an item that is already gone is
        // not destroyed again.
        foreach (var item in _fullBodyCustomizationItems.Values)
        {
            item.OnItemSelected -= OnItemSelected;
            if (IsAlive(item)) Destroy(item.GameObject);
        }
        _fullBodyCustomizationItems.Clear();
        // The player controller can be destroyed before this screen, so it is touched only while
        // alive.
        if (IsAlive(_players)) _players.OnPlayerDataChanged -= _onPlayerData;
        base.OnDestroy();
    }

    public override void SetScreenState(bool state)
    {
        base.SetScreenState(state);
        // Hiding the screen selects the full-body group as well as showing it, so another group
        // does not survive a close and reopen.
        SetActiveCustomizationGroup(CharacterModelType.FullBody);
    }

    public void InitializeScreen() => SetActiveCustomizationGroup(CharacterModelType.FullBody);

    public void ResetPlayerRotation() => RotateCharacter?.ResetRotation();

    public void SetActiveCustomizationGroup(CharacterModelType group)
    {
        // Selecting the current group again does nothing, so its container is not switched back on
        // if something else hid it.
        if (group == _activeCustomizationGroup) return;
        SetAllCustomizationGroupsInactive();
        switch (group)
        {
            case CharacterModelType.FullBody:
                FullBodyContainer?.SetActive(true);
                // Set without notifying, otherwise the toggle's own handler could call back into
                // this method before the new group is stored below.
                FullBodyToggle?.SetIsOnWithoutNotify(true);
                break;
            case CharacterModelType.Head:
                HeadContainer?.SetActive(true);
                HeadToggle?.SetIsOnWithoutNotify(true);
                break;
            case CharacterModelType.Accessories:
                AccessoriesContainer?.SetActive(true);
                AccessoriesToggle?.SetIsOnWithoutNotify(true);
                break;
        }
        _activeCustomizationGroup = group;
    }

    public void SetAllCustomizationGroupsInactive()
    {
        FullBodyContainer?.SetActive(false);
        HeadContainer?.SetActive(false);
        AccessoriesContainer?.SetActive(false);
    }

    public void OnToggle_FullBodyPressed(bool on) { if (on) SetActiveCustomizationGroup(CharacterModelType.FullBody); }
    public void OnToggle_HeadPressed(bool on) { if (on) SetActiveCustomizationGroup(CharacterModelType.Head); }
    public void OnToggle_AccessoriesPressed(bool on) { if (on) SetActiveCustomizationGroup(CharacterModelType.Accessories); }

    public void OnItemSelected(CustomizationItemUI item)
    {
        Log.Info(AddressSelectedLog + item.ModelAddress);
        if (NetworkPlayersController.DoesInstanceExist()?.GetLocalPlayer() is not { } local) return;
        // Pressing the character already worn ends here: the display stays visible and nothing is
        // written. Without a local player the choice is not stored either.
        if (string.Equals(local.PlayerModelAddress, item.ModelAddress, StringComparison.Ordinal)) return;
        // The shown character is hidden before the address changes, so the old model is not left
        // on view under the new choice.
        if (IsAlive(CharacterDisplay)) CharacterDisplay.SetCharacterVisible(false);
        local.PlayerModelAddress = item.ModelAddress;
        ZelkPrefsController.DoesInstanceExist()?.SetPrefValue(PlayerFullBodyModelAddressPrefKey, item.ModelAddress, null, PrefsOptions.RawPrefValue);
    }

    /// <summary>Adds a colour choice; pressing it asks the host for that colour.</summary>
    public void AddColorChoice(Toggle toggle, Vector4 color)
    {
        // The colour is kept beside its toggle so that CheckColor can later find the toggle for
        // the colour the player holds.
        _colors.Add((toggle, color));
        toggle.OnValueChanged.AddListener(on =>
        {
            if (on) OnColorSelected(color);
        });
    }

    /// <summary>Asks the host for the colour; a colour another player holds is refused there and the check goes back.</summary>
    public void OnColorSelected(Vector4 color)
    {
        if (NetworkPlayersController.DoesInstanceExist()?.GetLocalPlayer() is not { } local) return;
        local.PlayerColor = color;
    }

    private void OnPlayerDataChanged(PlayerData player, PlayerDataType kind)
    {
        if (kind == PlayerDataType.ModelAddress)
        {
            SetPlayerModelChecked(CharacterModelType.FullBody, player.PlayerModelAddress);
            RotateCharacter?.ResetRotation();
        }
        // The pattern covers both kinds before the player test applies, so a colour or initial
        // data counts only when it belongs to the local player. Another player's colour leaves
        // these checks alone.
        if (kind is PlayerDataType.Color or PlayerDataType.InitialData && ReferenceEquals(player, _players?.GetLocalPlayer())) CheckColor(player.PlayerColor);
    }

    public void SetPlayerModelChecked(CharacterModelType modelType, string? address)
    {
        // A group other than full body, a null address or one without an item is logged, and the
        // present checks stay as they are.
        if (modelType != CharacterModelType.FullBody || address is null || !_fullBodyCustomizationItems.TryGetValue(address, out var found))
        {
            Log.Error(NoItemError + address);
            return;
        }
        // Every item is cleared before the found one is set, which leaves exactly one checked:
        // going from A to B turns A off, then B on.
        foreach (var item in _fullBodyCustomizationItems.Values) item.SetIsOnWithoutNotify(false);
        found.SetIsOnWithoutNotify(true);
    }

    private void CheckColor(Vector4 color)
    {
        // Compares with a tolerance, as the colours are bytes divided by 255. Two steps off in one
        // channel is about 0.0078, squared 0.00006, and still matches; three steps gives about
        // 0.00014 and does not. A colour that matches no swatch clears all the checks.
        foreach (var (toggle, c) in _colors) toggle.SetIsOnWithoutNotify(Vector4.DistanceSquared(c, color) < 1e-4f);
    }
}
