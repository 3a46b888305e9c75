using Lounge.Engine.UI;
using Lounge.Framework.Core;

namespace Lounge.Screens.Host;

/// <summary>A plain setup option: a value text between a decrease and an increase button, which raise its events.</summary>
public sealed class GameSetupOptionUI : ZelkBehaviour
{
    public Text? _optionValue;

    public event Action? OnOptionIncrease;
    public event Action? OnOptionDecrease;

    public void SetOptionValue(string value)
    {
        if (_optionValue is not null) _optionValue.Content = value;
    }

    public void OnButtonClick_IncreaseOption() => OnOptionIncrease?.Invoke();

    public void OnButtonClick_DecreaseOption() => OnOptionDecrease?.Invoke();
}
