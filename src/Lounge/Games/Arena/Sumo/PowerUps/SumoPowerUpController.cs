using System.Text.Json;
using Lounge.Engine;
using Lounge.Engine.UI;
using Lounge.Party.Content;
using Lounge.Platform.DebugPanel;
using Lounge.Framework.Core;
using Lounge.Engine.Logging;
using Lounge.Games.Arena.PowerUps;

namespace Lounge.Games.Arena.Sumo.PowerUps;

/// <summary>
/// Sumo's power-up registry: its skills (status effects and shots), its effect behaviours, and the power-up list read
/// from <see cref="ListFile"/>. A list that does not load, or names an unknown power-up or effect, is refused whole
/// with one log line, and the game goes on without power-ups.
/// </summary>
public sealed class SumoPowerUpController : BasePowerUpController
{
    public const string ListFile = "games/sumo/powerups/powerups";
    public const string RefusedError = "[SumoPowerUpController] The power-up list {0} is refused: {1}; the game goes on without power-ups";
    public const int MaxPowerUps = 32;
    public const string ShrinkShot = "shrink";
    public const string FreezeRayShot = "freezeRay";
    public const string StickyBombShot = "stickyBomb";

    private SumoShotBlueprints? _shrinkShot;
    private SumoShotBlueprints? _freezeRay;
    private SumoShotBlueprints? _stickyBomb;
    private GameObject? _bombBlast;
    private SumoPowerUpDebugOptions? _debugOptions;

    /// <summary>The developer panel's page of this scene's power-ups (registered while the scene runs).</summary>
    public SumoPowerUpDebugOptions? DebugOptions => _debugOptions;

    /// <summary>The blueprints of a shot kind the list names, or none.</summary>
    public SumoShotBlueprints? ShotBlueprint(string kind) => kind switch
    {
        ShrinkShot => _shrinkShot,
        FreezeRayShot => _freezeRay,
        StickyBombShot => _stickyBomb,
        _ => null,
    };

    protected override void Awake()
    {
        base.Awake();
        if (!IsRegisteredInstance) return;
        _shrinkShot = new SumoShotBlueprints(SumoShrinkSkillProjectile.Blueprint(Transform), SumoShrinkSkillProjectileWindup.Blueprint(Transform));
        _stickyBomb = new SumoShotBlueprints(SumoStickyBombSkillProjectile.Blueprint(Transform), null);
        _bombBlast = SumoBombBlast.Blueprint(Transform);
        _freezeRay = new SumoShotBlueprints(SumoFreezeRaySkillProjectile.Blueprint(Transform), SumoFreezeRaySkillProjectileWindup.Blueprint(Transform));
        _debugOptions = new SumoPowerUpDebugOptions(this);
        DebugPanelDevice.AddOptionContainer(_debugOptions);
        var path = Path.Combine(AssetLoader.DataFolder, ListFile + ".json");
        string? text = null;
        try
        {
            if (File.Exists(path)) text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error(RefusedError, path, e.Message);
            return;
        }
        LoadPowerUps(text, path);
    }

    protected override void OnDestroy()
    {
        if (_debugOptions is not null) DebugPanelDevice.RemoveOptionContainer(_debugOptions);
        _debugOptions = null;
        base.OnDestroy();
    }

    /// <summary>Replaces the list by the one in the text; false (logged, list emptied) when the text is refused.</summary>
    public bool LoadPowerUps(string? text, string source)
    {
        AvailableSkillSettings.Clear();
        try
        {
            if (text is null) throw new FormatException("the file is missing");
            AvailableSkillSettings.AddRange(SumoPowerUpList.Parse(text, ShotBlueprint, _bombBlast));
            LoadPreviewIcons();
            return true;
        }
        catch (Exception e) when (e is FormatException or JsonException)
        {
            Log.Error(RefusedError, source, e.Message);
            return false;
        }
    }

    /// <summary>Each power-up's icon, loaded from content, also hovers over the ball that holds it.</summary>
    private void LoadPreviewIcons()
    {
        if (AddressableAssetsController.DoesInstanceExist() is not { } content) return;
        foreach (var powerUp in AvailableSkillSettings)
        {
            if (powerUp is not SumoPowerUpSkillSO { PreviewIcon: null, IconAddress: { } address } sumo) continue;
            content.TryLoadAsset<Texture2D>(address, (texture, _) => sumo.PreviewIcon = Sprite.Create(texture));
        }
    }

    public override IPowerUpSkill GetPowerUp(PowerUpSkillSO powerUp)
    {
        var sumo = (SumoPowerUpSkillSO)powerUp;
        return sumo.PowerUpSkillType switch
        {
            PowerUpSkillType.Projectile => new ProjectileSkill(sumo.ProjectileSO),
            PowerUpSkillType.StatusEffect => new StatusEffectSkill(sumo.StatusEffectSO),
            _ => throw new ArgumentOutOfRangeException(nameof(powerUp), sumo.PowerUpSkillType, "Sumo has no skill of this kind"),
        };
    }

    public override Type? GetStatusEffectType(PowerUpStatusEffectSO statusEffect) => statusEffect switch
    {
        SumoScalePlayerStatusEffectSO => typeof(SumoScalePlayerStatusEffectBehaviour),
        SumoFreezePlayerStatusEffectSO => typeof(SumoFreezePlayerStatusEffectBehaviour),
        SumoGhostPlayerStatusEffectSO => typeof(SumoGhostPlayerStatusEffectBehaviour),
        SumoStickyBombPlayerStatusEffectSO => typeof(SumoStickyBombPlayerStatusEffectBehaviour),
        _ => null,
    };

    /// <summary>The first listed power-up of the type, or none.</summary>
    public SumoPowerUpSkillSO? GetPowerUpSetting(SumoPowerUpType type)
    {
        foreach (var powerUp in AvailableSkillSettings)
            if (powerUp is SumoPowerUpSkillSO sumo && sumo.Type == type) return sumo;
        return null;
    }
}
