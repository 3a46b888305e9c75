namespace Lounge.Games.Arena.Template;

/// <summary>The template game's events: an update from the host to phones and the phone's tap.</summary>
public enum TemplateEventsEnum
{
    SetTestButtonAvailableStatus = 10000,
    TestButtonClicked = 10001,
}
