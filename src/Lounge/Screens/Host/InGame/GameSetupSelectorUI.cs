/*
 * Keeps a list of texts and an index into it, and shows the chosen text with optional prefix and
 * suffix. The setters replace the list, the index or both and end in Finish, which refreshes the
 * display through UpdateUI and then raises OnChange if asked. Clicks and left or right navigation
 * meet in Step, which moves the index by one, refreshes, raises its events and asks for the focus
 * back. UpdateUI is also where the index is brought into range, so code that writes the index has
 * to call it before reading the option.
 */
using System.Globalization;
using Lounge.Engine;
using Lounge.Engine.Logging;
using Lounge.Engine.UI;
using Lounge.Framework.Localization;
using Lounge.Framework.Runtime;
using Lounge.UI.Controls;
using Lounge.Engine.UI.Controls;
using Lounge.Engine.UI.Typography;

namespace Lounge.Screens.Host.InGame;

/// <summary>
/// A focusable setup control showing one value of a list, stepped by its decrease and increase buttons or by left and
/// right navigation (keyboard, pad and the leader's phone), which keep the focus on it. Three kinds: an on/off switch,
/// a numeric range and a custom list of texts.
/// </summary>
public sealed partial class GameSetupSelectorUI : Selectable
{
    public const string IncreaseLog = "[OnButtonClick_IncreaseOption] Old: {0} New: {1}";
    public const string DecreaseLog = "[OnButtonClick_DecreaseOption] Old: {0} New: {1}";
    public const string SetValueLog = "[GameSetupSelectorUI] SetValue: {0}";
    public const string NotSwitchError = "[GameSetupSelectorUI] Selector was expected to be of type Switch, but is of type ";
    public const string OptionsLengthError = "New options array must have the same length as the old one.";

    /// <summary>The options of every switch: index 0 is on.</summary>
    public static readonly IReadOnlyList<string> SwitchOptions = ["On", "Off"];

    internal SelectorType _selectorType = SelectorType.Switch;
    internal int _rangeMin;
    internal int _rangeMax = 10;
    internal int _rangeStep = 1;
    internal string[] _options = [];
    /// <summary>
    /// The index Awake starts from. Setters that replace the list with a starting choice write it
    /// together with the current index, so an Awake that runs after them keeps that choice.
    /// </summary>
    internal int _defaultOptionIndex;
    internal int _currentIndex;
    internal GameSetupSelectorWrapMode _wrapMode = GameSetupSelectorWrapMode.Saturate;
    internal string _prefix = "";
    internal string _suffix = "";
    internal float _prefixSize = 1f;
    internal float _suffixSize = 1f;
    internal Text? _selectorText;
    internal ZelkButton? _decreaseButton;
    internal ZelkButton? _increaseButton;
    internal Image? _decreaseButtonImage;
    internal Image? _increaseButtonImage;

    /// <summary>
    /// The controller subscribed to in OnEnable, remembered so that OnDisable unsubscribes from
    /// that same object.
    /// </summary>
    private LocalizationController? _front;

    public event Action? OnIncrease;
    public event Action? OnDecrease;
    public event Action<int, string>? OnChange;

    /// <summary>
    /// Needs a non-empty list; with no options the lookup throws.
    /// </summary>
    public string Value => _options[_currentIndex];
    public int Index => _currentIndex;

    /// <summary>The shown text of a value: a switch's value in the current language, any other as it is.</summary>
    private string Shown(string value) =>
        _selectorType == SelectorType.Switch && SwitchOptions.Contains(value)
            ? LocalizationController.DoesInstanceExist()?.GetTranslation("SETUP/" + value.ToUpperInvariant()) ?? value
            : value;

    protected override void Awake()
    {
        base.Awake();
        _currentIndex = _defaultOptionIndex;
        UpdateUI();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        _front = LocalizationController.DoesInstanceExist();
        if (_front is not null) _front.EvtLanguageChanged += OnLanguageChanged;
        // The language may have changed while the selector was disabled and not listening, so the
        // text is refreshed here too.
        UpdateUI();
    }

    protected override void OnDisable()
    {
        if (_front is not null) _front.EvtLanguageChanged -= OnLanguageChanged;
        _front = null;
        base.OnDisable();
    }

    private void OnLanguageChanged(LocalizationController front) => UpdateUI();

    public void OnButtonClick_IncreaseOption() => Step(+1);

    public void OnButtonClick_DecreaseOption() => Step(-1);

    private void Step(int delta)
    {
        // An empty list has nothing to step through, and Changed below could not read an option
        // from it.
        if (!Application.IsPlaying || _options.Length == 0) return;
        var old = _currentIndex;
        // The index may leave the range here until UpdateUI corrects it. From the last of three
        // options, 2 + 1 gives 3, which becomes 2 under Saturate and 0 under Wrap.
        _currentIndex += delta;
        UpdateUI();
        Log.Info(delta > 0 ? IncreaseLog : DecreaseLog, old, _currentIndex);
        // Raised after the correction, so handlers read the final index. A step by navigation
        // against a held end raises the events as well, with the index unchanged.
        if (delta > 0) OnIncrease?.Invoke();
        else OnDecrease?.Invoke();
        Changed();
        // A click on an arrow would otherwise leave the focus off the selector; the request takes
        // effect at the end of the frame.
        EventSystemController.DoesInstanceExist()?.SetSelectedObjectOnFrameEnd(GameObject);
    }

    /// <summary>Left steps down and keeps the focus here.</summary>
    public override Selectable? FindSelectableOnLeft()
    {
        if (!Application.IsPlaying) return base.FindSelectableOnLeft();
        // In play this lookup has a side effect: each call is a step, so it must not be used
        // merely to ask for the neighbour. Returning this selector makes the navigation stay on
        // it.
        OnButtonClick_DecreaseOption();
        return this;
    }

    /// <summary>Right steps up and keeps the focus here.</summary>
    public override Selectable? FindSelectableOnRight()
    {
        if (!Application.IsPlaying) return base.FindSelectableOnRight();
        OnButtonClick_IncreaseOption();
        return this;
    }

    public void SetRange(int min, int max, int step, int defaultValue, bool triggerEvents)
    {
        // Repeating the current setup changes nothing and raises no event, even with triggerEvents
        // set.
        if (_selectorType == SelectorType.Range && _rangeMin == min && _rangeMax == max && _rangeStep == step && _currentIndex == (defaultValue - min) / step) return;
        _selectorType = SelectorType.Range;
        (_rangeMin, _rangeMax, _rangeStep) = (min, max, step);
        // Whole-number division drops a remainder, so max itself appears only if the steps reach
        // it: 0 to 10 by 3 gives four options, 0, 3, 6 and 9, and a default of 10 selects "9". A
        // step of zero throws.
        var count = (max - min) / step + 1;
        _options = new string[count];
        for (var i = 0; i < count; i++) _options[i] = (min + i * step).ToString(CultureInfo.InvariantCulture);
        _currentIndex = _defaultOptionIndex = (Math.Clamp(defaultValue, min, max) - min) / step;
        Finish(triggerEvents);
    }

    /// <summary>A range takes the number's step (clamped); other kinds the value's position (-1 when absent).</summary>
    public void SetValue(string value, bool triggerEvents)
    {
        Log.Info(SetValueLog, value);
        // In a range of 10 to 50 by 10, "37" gives (37 - 10) / 10 = 2 and so shows "30"; text that
        // is not a whole number throws. In the other kinds an absent value's -1 is then corrected
        // by UpdateUI, to the first option under Saturate and the last under Wrap.
        _currentIndex = _selectorType == SelectorType.Range
            ? (Math.Clamp(int.Parse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture), _rangeMin, _rangeMax) - _rangeMin) / _rangeStep
            : Array.IndexOf(_options, value);
        Finish(triggerEvents);
    }

    public void SetSwitch(bool state, bool triggerEvents)
    {
        var index = state ? 0 : 1;
        // A fresh selector is a switch without options: only one that shows the switch's options is already set.
        if (_selectorType == SelectorType.Switch && _currentIndex == index && _options.AsSpan().SequenceEqual(SwitchOptions.ToArray())) return;
        _selectorType = SelectorType.Switch;
        _options = [.. SwitchOptions];
        _currentIndex = _defaultOptionIndex = index;
        Finish(triggerEvents);
    }

    /// <summary>
    /// Changes only the current index, not the default, and requires the switch's options to have
    /// been set by SetSwitch.
    /// </summary>
    public void SetSwitchValue(bool value, bool triggerEvents)
    {
        if (_selectorType != SelectorType.Switch) throw new InvalidOperationException(NotSwitchError + _selectorType);
        _currentIndex = value ? 0 : 1;
        Finish(triggerEvents);
    }

    public void SetOptions(string[] newOptions, int index, bool triggerEvents)
    {
        if (_options.AsSpan().SequenceEqual(newOptions) && index == _currentIndex) return;
        _selectorType = SelectorType.Custom;
        // Copied, so later changes to the caller's array do not reach the selector.
        _options = [.. newOptions];
        _currentIndex = _defaultOptionIndex = index;
        Finish(triggerEvents);
    }

    /// <summary>A custom list of the enumeration's constant names, in the order of their values.</summary>
    public void FromEnum(Type enumeration, int defaultIndex, bool triggerEvents)
    {
        // Enum.GetValues orders by unsigned value, which puts negative constants last; sorting as
        // decimals puts -1 before 0. The default index counts positions in this sorted list, not
        // the constants' values.
        var names = Enum.GetValues(enumeration).Cast<object>()
            .OrderBy(v => Convert.ToDecimal(v, CultureInfo.InvariantCulture))
            .Select(v => Enum.GetName(enumeration, v)!)
            .ToArray();
        SetOptions(names, defaultIndex, triggerEvents);
    }

    /// <summary>Replaces the texts only (a translation in place): kind and index stay.</summary>
    public void UpdateOptions(string[] newOptions, bool triggerEvents)
    {
        // An equal length keeps the current index pointing at the same option in its new wording.
        if (newOptions.Length != _options.Length) throw new ArgumentException(OptionsLengthError, nameof(newOptions));
        if (_options.AsSpan().SequenceEqual(newOptions)) return;
        _options = [.. newOptions];
        Finish(triggerEvents);
    }

    public void SetCurrentIndex(int newIndex, bool triggerEvents)
    {
        // Compared before any correction: an index beyond the end passes this check even if it
        // ends up on the option already shown.
        if (newIndex == _currentIndex) return;
        _currentIndex = newIndex;
        Finish(triggerEvents);
    }

    public void SetPrefix(string prefix)
    {
        _prefix = prefix;
        UpdateUI();
    }

    public void SetSuffix(string suffix)
    {
        _suffix = suffix;
        UpdateUI();
    }

    public void SetWrapMode(GameSetupSelectorWrapMode mode)
    {
        _wrapMode = mode;
        UpdateUI();
    }

    private void Finish(bool triggerEvents)
    {
        // Has to come before Changed, which reads the option at the index and relies on UpdateUI
        // having brought it into range.
        UpdateUI();
        if (triggerEvents) Changed();
    }

    private void Changed() => OnChange?.Invoke(_currentIndex, _options[_currentIndex]);

    /// <summary>Normalises the index, shows the value with its prefix and suffix and enables the buttons that can act.</summary>
    public void UpdateUI()
    {
        // Without options there is no valid index, and clamping to an upper bound of -1 would
        // throw, so the text and buttons stay as they are.
        if (_options.Length == 0) return;
        NormalizeIndex();
        var text = Shown(_options[_currentIndex]);
        // The prefix's size tag would also apply to what follows, hence the return to 100% before
        // the value. A prefix size of 0.5 gives "<size=50%>", the prefix, "<size=100%>" and the
        // value; the suffix comes last and needs no reset.
        if (_prefix.Length > 0) text = SizeTag(_prefixSize) + _prefix + "<size=100%>" + text;
        if (_suffix.Length > 0) text += SizeTag(_suffixSize) + _suffix;
        if (_selectorText is not null) _selectorText.Content = text;
        // Under Saturate a single option disables both buttons, since its index is both the first
        // and the last.
        var (canDecrease, canIncrease) = _wrapMode switch
        {
            GameSetupSelectorWrapMode.Saturate => (_currentIndex > 0, _currentIndex < _options.Length - 1),
            GameSetupSelectorWrapMode.Wrap => (true, true),
            _ => throw new ArgumentOutOfRangeException(nameof(_wrapMode), _wrapMode, null),
        };
        SetCanAct(_decreaseButton, _decreaseButtonImage, canDecrease);
        SetCanAct(_increaseButton, _increaseButtonImage, canIncrease);
    }

    /// <summary>
    /// The invariant culture keeps a point as decimal separator: 0.125 gives "&lt;size=12.5%&gt;"
    /// whatever the host's language.
    /// </summary>
    private static string SizeTag(float fraction) => string.Format(CultureInfo.InvariantCulture, "<size={0}%>", fraction * 100);

    private static void SetCanAct(ZelkButton? button, Image? image, bool canAct)
    {
        if (button is not null) button.Interactable = canAct;
        // An arrow that cannot act also stops being a target for the pointer.
        if (image is not null) image.RaycastTarget = canAct;
    }

    private void NormalizeIndex()
    {
        var count = _options.Length;
        // Wrap goes to the nearest end's opposite and does not count on: with three options, 3 and
        // 7 both become 0, and -1 and -5 both become 2.
        _currentIndex = _wrapMode switch
        {
            GameSetupSelectorWrapMode.Saturate => Math.Clamp(_currentIndex, 0, count - 1),
            GameSetupSelectorWrapMode.Wrap => _currentIndex < 0 ? count - 1 : _currentIndex >= count ? 0 : _currentIndex,
            _ => throw new ArgumentOutOfRangeException(nameof(_wrapMode), _wrapMode, null),
        };
    }
}
