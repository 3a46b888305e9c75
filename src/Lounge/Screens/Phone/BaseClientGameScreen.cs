using Lounge.UI.Screens;

namespace Lounge.Screens.Phone;

/// <summary>A mini-game's phone screen, set up from the host's JSON payload and updated by its update messages.</summary>
public abstract class BaseClientGameScreen : ZelkScreen
{
    /// <summary>False until a subclass has applied its setup.</summary>
    public bool IsScreenConfigured;

    /// <summary>Called once the screen has loaded, and again when the host opens the same screen while it is open.</summary>
    public abstract void SetupScreen(string? screenDataPayload);

    /// <summary>Called for each update message; the update types (10000 and up) belong to each game.</summary>
    public virtual void UpdateScreen(int updateMessageType, string? screenDataPayload) { }
}
