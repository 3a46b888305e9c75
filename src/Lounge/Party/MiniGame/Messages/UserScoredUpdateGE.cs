/*
 * Holds a snapshot of one score change as a game message. The constructor sets the values and the
 * properties have no setters, so a further change needs a new message. The total and the points
 * added are both stored as given, not derived from each other.
 */
using Lounge.Engine;
using Lounge.Party.Configuration;

namespace Lounge.Party.MiniGame.Messages;

/// <summary>A player scored: the new total, the points added, the scoring object and the stars gained.</summary>
public sealed class UserScoredUpdateGE : GameMessage
{
    public UserScoredUpdateGE(MiniGameConfiguration? gameConfiguration, int updatedScore, int scoreAdded, Transform? objectTransform,
        bool got1Star, bool got2Star, bool got3Star)
    {
        GameConfiguration = gameConfiguration;
        UpdatedScore = updatedScore;
        ScoreAdded = scoreAdded;
        ObjectTransform = objectTransform;
        Got1Star = got1Star;
        Got2Star = got2Star;
        Got3Star = got3Star;
    }

    public MiniGameConfiguration? GameConfiguration { get; }
    public int UpdatedScore { get; }
    public int ScoreAdded { get; }
    public Transform? ObjectTransform { get; }
    public bool Got1Star { get; }
    public bool Got2Star { get; }
    public bool Got3Star { get; }

    public override int GetMessageKind() => (int)GameMessageKind.UserScoreUpdate;

    /// <summary>
    /// Appends to the base text and leaves out the configuration and the transform; 10 points
    /// reaching 30 read "Score: 30; Score Added: 10;".
    /// </summary>
    public override string GetEventDetails() =>
        $"{base.GetEventDetails()}; Score: {UpdatedScore}; Score Added: {ScoreAdded}; Got 1 Star: {Got1Star}; Got 2 Star: {Got2Star}; Got 3 Star: {Got3Star};";
}
