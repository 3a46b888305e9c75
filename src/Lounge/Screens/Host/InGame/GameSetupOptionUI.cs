using Lounge.Framework.Core;
using Lounge.Engine.UI.Typography;

namespace Lounge.Screens.Host.InGame;

/// <summary>A plain setup option: a value text between a decrease and an increase button, which raise its events.</summary>
public sealed class GameSetupOptionUI : ZelkBehaviour
{
    internal Text? _optionValue;

    public event Action? OnOptionIncrease;
    public event Action? OnOptionDecrease;

    public void SetOptionValue(string value)
    {
        if (_optionValue is not null) _optionValue.Content = value;
    }

    public void OnButtonClick_IncreaseOption() => OnOptionIncrease?.Invoke();

    public void OnButtonClick_DecreaseOption() => OnOptionDecrease?.Invoke();
}
