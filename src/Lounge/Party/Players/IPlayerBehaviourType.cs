namespace Lounge.Party.Players;

/// <summary>What the registry is given to register: which kind of player it is.</summary>
public interface IPlayerBehaviourType
{
    bool IsMobile { get; }
    bool IsBot { get; }
}
