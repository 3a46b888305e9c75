namespace Lounge.Services.Analytics;

/// <summary>The game's own ask-rating screen: shown with a callback that receives the player's answer.</summary>
public interface IAskRatingScreen
{
    void Show(Action<AskRatingResult> callback);
}
