namespace Lounge.Screens.Host;

/// <summary>The host's home: the menu's options (play, settings, credits, quit), each reported to the main menu.</summary>
public sealed class HomeMainMenuScreen : BaseMainMenuScreen
{
    public event Action<HomeMenuOption>? OnMenuOptionSelected;

    public void SelectOption(HomeMenuOption option) => OnMenuOptionSelected?.Invoke(option);

    public void OnButton_GameSelection() => SelectOption(HomeMenuOption.GameSelection);

    public void OnButton_Settings() => SelectOption(HomeMenuOption.Settings);

    public void OnButton_Credits() => SelectOption(HomeMenuOption.Credits);

    public void OnButton_Quit() => SelectOption(HomeMenuOption.Quit);
}
