using System.Collections;
using Lounge.Engine;
using Lounge.Framework.Core;
using Lounge.Framework.Extensions;
using Lounge.Party.Content;

namespace Lounge.Party.Players;

/// <summary>
/// The phone's 3D preview of the player's character on its menus: when the player's model has loaded, a copy of it
/// replaces the one shown, at the end of the frame, on the "ModelViewer" layer that the preview camera draws.
/// </summary>
public sealed class MobileCharacterDisplayController : ZelkBehaviour
{
    /// <summary>Shown or hidden as a whole.</summary>
    public GameObject? pivot;

    /// <summary>Parent of the copies.</summary>
    public Transform? modelContainer;

    /// <summary>Given to every preview model.</summary>
    public MenuAnimationController? menuAnimationController;

    private GameObject? _currentPreviewModel;
    private GameObject? _lastInstantiatedModel;
    private NetworkPlayersController? _registry;

    public Transform? CharacterModelContainer => modelContainer;

    /// <summary>The animation of the model shown (or about to be shown).</summary>
    public CharacterAnimation? CharacterAnimation { get; set; }

    public GameObject? CurrentPreviewModel => _currentPreviewModel;

    public GameObject? LastInstantiatedModel => _lastInstantiatedModel;

    public void SetDisplayActive(bool active)
    {
        pivot?.SetActive(active);
        if (_currentPreviewModel is not null) SetDanceAnimationStatus(true);
    }

    public void SetDanceAnimationStatus(bool status) => CharacterAnimation?.SetBool(MenuAnimationController.DanceActive, status);

    public void SetCharacterVisible(bool isVisible)
    {
        if (EngineObject.IsAlive(_currentPreviewModel)) _currentPreviewModel.SetActive(isVisible);
    }

    /// <summary>A player's model blueprint arrived: a copy of it goes under the container and becomes the preview.</summary>
    public void ShowModelBlueprint(GameObject? blueprint)
    {
        if (!EngineObject.IsAlive(blueprint)) return;
        var copy = EngineObject.Instantiate(blueprint, modelContainer);
        _lastInstantiatedModel = copy;
        SetActiveCharacter(copy);
    }

    /// <summary>The model waits inactive until the end of the frame, when it replaces the current one.</summary>
    public void SetActiveCharacter(GameObject? model)
    {
        if (!EngineObject.IsAlive(model)) return;
        CharacterAnimation = model.GetComponent<CharacterAnimation>();
        if (CharacterAnimation is not null) CharacterAnimation.runtimeAnimatorController = menuAnimationController;
        model.SetActive(false);
        StartRoutine(SwapAtEndOfFrame(model));
    }

    protected override void Start()
    {
        _registry = NetworkPlayersController.DoesInstanceExist();
        if (_registry is not null) _registry.OnPlayerDataChanged += OnPlayerDataChanged;
        SetDisplayActive(false);
    }

    protected override void OnDestroy()
    {
        if (EngineObject.IsAlive(_registry)) _registry.OnPlayerDataChanged -= OnPlayerDataChanged;
        _registry = null;
    }

    private void OnPlayerDataChanged(PlayerData player, PlayerDataType type)
    {
        if (type == PlayerDataType.Model) ShowModelBlueprint(player.PlayerModel);
    }

    private IEnumerator SwapAtEndOfFrame(GameObject model)
    {
        yield return WaitForEndOfFrame.Instance;
        if (EngineObject.IsAlive(_currentPreviewModel)) Destroy(_currentPreviewModel);
        _currentPreviewModel = model;
        model.SetActive(true);
        model.SetLayerRecursive(LayerMask.ModelViewer);
    }
}
