/*
 * Turns a toggle's change into an event that carries the item itself, so a listener can read the
 * model address from it. Awake connects the toggle to the handler, and only switching on raises
 * the event.
 */
using Lounge.Engine.UI;
using Lounge.Party.Configuration;
using Lounge.UI.Controls;

namespace Lounge.Screens.Phone;

/// <summary>One character of the customization list: a toggle with the character's icon.</summary>
public sealed class CustomizationItemUI : ZelkToggle
{
    private bool _hooked;

    public RawImage? ModelIcon { get; set; }

    public string ModelAddress { get; set; } = "";

    public CharacterModelType CustomizationGroup { get; set; }

    public event Action<CustomizationItemUI>? OnItemSelected;

    public void Setup(Lounge.Engine.UI.Texture2D? characterIcon)
    {
        if (ModelIcon is not null) ModelIcon.Texture = characterIcon;
    }

    /// <summary>
    /// Changes the check without raising OnItemSelected, so showing a stored choice is not taken
    /// for a press.
    /// </summary>
    public void SetCheckEnabled(bool enabled) => SetIsOnWithoutNotify(enabled);

    public void OnToggle_Selected(bool on)
    {
        if (on) OnItemSelected?.Invoke(this);
    }

    protected override void Awake()
    {
        base.Awake();
        // A second Awake must not add the listener again, or one press would raise the event
        // twice.
        if (_hooked) return;
        OnValueChanged.AddListener(OnToggle_Selected);
        _hooked = true;
    }
}
