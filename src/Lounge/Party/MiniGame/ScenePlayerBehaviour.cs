using Lounge.Engine;
using Lounge.Framework.Core;
using Lounge.Framework.Extensions;
using Lounge.Party.Content;
using Lounge.Party.Players;
using Lounge.Party.Utils;

namespace Lounge.Party.MiniGame;

/// <summary>
/// The base of a player's avatar in a game scene: shows the player's character model (or a placeholder while
/// there is none), follows the player's model changes, and each frame runs the bot's or the player's step.
/// Games derive their movement and effects from it.
/// </summary>
public class ScenePlayerBehaviour : ZelkBehaviour
{
    public const string ScenePlayerLayerName = "ScenePlayer";
    public const string EmissionColorProperty = "_EmissionColor";
    public const string AlphaProperty = "_Alpha";
    public const string IsMovingParameter = "IsMoving";
    public const string SpeedParameter = "Speed";
    public const string DefeatedParameter = "Defeated";

    internal Transform? _renderGroup;
    internal List<CharacterModel> _shaderAnimationRenderers = [];
    internal Transform? _modelContainer;
    internal ScenePlayerMaterial? _playerModelBaseMaterial;
    internal bool _usePlaceholderModel = true;
    internal GameObject? _placeholderModel;
    internal MenuAnimationController? _animatorController;

    // Made on first use: a copy of a blueprint loses the blueprint's delegates, and must listen with its own.
    [CloneIgnore] private Action<int, PlayerDataType>? _onPlayerDataChanged;
    private GameObject? _playerObject;
    private ScenePlayerMaterial? _playerModelCurrentMaterial;
    private BasePlayerBehaviour? _followedBehaviour;

    public Transform? RenderGroup => _renderGroup;
    public IReadOnlyList<CharacterModel> ShaderAnimationRenderers => _shaderAnimationRenderers;
    public Transform? ModelContainer => _modelContainer;
    public GameObject? PlayerObject => _playerObject;
    public ScenePlayerMaterial? PlayerModelMaterial => _playerModelCurrentMaterial;

    public PlayerData? PlayerData { get; private set; }
    public CharacterRigReferenceHolder? CharacterRig { get; private set; }
    public CharacterAnimation? PlayerAnimator { get; private set; }
    public ScenePlayerSpawnPointBehaviour? SpawnPoint { get; set; }

    /// <summary>Set by the games: whether the player's input moves the avatar.</summary>
    public bool MiniGameAllowsControl { get; set; }

    /// <summary>The avatar's physics body; none in the base.</summary>
    public virtual object? RigidBody => null;

    public virtual void HandlePlayerInput(VirtualInputAction flags) { }

    public virtual void UpdatePlayerBehaviour() { }

    public virtual void UpdateBotBehaviour() { }

    protected override void Start()
    {
        base.Start();
        if (_usePlaceholderModel && IsAlive(_placeholderModel) && !IsAlive(_playerObject)) _placeholderModel.SetActive(true);
    }

    protected override void Update()
    {
        if (PlayerData is not { } player) return;
        if (player.IsBot) UpdateBotBehaviour();
        else UpdatePlayerBehaviour();
    }

    protected override void OnDestroy()
    {
        Unfollow();
        DestroyModel();
        base.OnDestroy();
    }

    /// <summary>Shows this player: follows its data changes and refreshes the model.</summary>
    public virtual void SetPlayerData(PlayerData player)
    {
        ArgumentNullException.ThrowIfNull(player);
        Unfollow();
        PlayerData = player;
        _followedBehaviour = player.PlayerBehaviour;
        _onPlayerDataChanged ??= (_, kind) => OnPlayerDataChanged(kind);
        if (IsAlive(_followedBehaviour)) _followedBehaviour.OnPlayerDataChanged += _onPlayerDataChanged;
        RefreshModel();
    }

    private void OnPlayerDataChanged(PlayerDataType kind)
    {
        if (kind == PlayerDataType.Model) RefreshModel();
    }

    private void Unfollow()
    {
        if (_followedBehaviour is { } old && IsAlive(old)) old.OnPlayerDataChanged -= _onPlayerDataChanged;
        _followedBehaviour = null;
    }

    private void RefreshModel()
    {
        DestroyModel();
        _playerModelCurrentMaterial = null;
        if (PlayerData?.PlayerModel is not { } model || !IsAlive(model))
        {
            if (IsAlive(_placeholderModel)) _placeholderModel.SetActive(true);
            return;
        }
        var copy = Instantiate(model, IsAlive(_modelContainer) ? _modelContainer : Transform);
        copy.Name = model.Name;
        copy.SetLayerRecursive(LayerMask.ScenePlayer);
        copy.SetActive(true);
        _playerObject = copy;
        if (IsAlive(_placeholderModel)) _placeholderModel.SetActive(false);
        OnPlayerModelInstantiated(copy);
    }

    private void DestroyModel()
    {
        if (IsAlive(_playerObject)) Destroy(_playerObject);
        _playerObject = null;
    }

    /// <summary>Takes the model's rig and animator, and gives the avatar its own copy of the base material.</summary>
    public virtual void OnPlayerModelInstantiated(GameObject model)
    {
        ArgumentNullException.ThrowIfNull(model);
        CharacterRig = model.GetComponentInChildren<CharacterRigReferenceHolder>(includeInactive: true);
        PlayerAnimator = model.GetComponentInChildren<CharacterAnimation>(includeInactive: true);
        if (PlayerAnimator is not null && _animatorController is not null) PlayerAnimator.runtimeAnimatorController = _animatorController;
        var meshes = GetComponentsInChildren<CharacterModel>(includeInactive: true);
        if (meshes.Length == 0 || _playerModelBaseMaterial is null) return;
        _playerModelCurrentMaterial = _playerModelBaseMaterial.Copy();
    }
}
