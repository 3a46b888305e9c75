namespace Lounge.Games.Arena.PowerUps;

/// <summary>How a player's power-up holder drives one status effect on its avatar.</summary>
public interface IBaseStatusEffectBehaviour
{
    /// <summary>False (with an error logged) when the settings are not of the effect's own settings class.</summary>
    bool SetStatusEffectSO(PowerUpStatusEffectSO statusEffect);

    /// <summary>Starts the effect.</summary>
    void ApplyStatusEffect();

    /// <summary>Ends the effect; the last copy on the avatar undoes its change.</summary>
    void RemoveStatusEffect(bool immediately);

    /// <summary>Removal has started: the effect no longer counts as a running copy.</summary>
    bool IsRemoved { get; }

    void AddOnUnregisterStatusEffectListener(Action<IBaseStatusEffectBehaviour> listener);

    void RemoveOnUnregisterStatusEffectListener(Action<IBaseStatusEffectBehaviour> listener);
}
