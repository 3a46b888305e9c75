/*
 * Keeps a strip of buttons cloned from an inactive blueprint, together with a list pairing each
 * button with its config. The menu calls SetButtons when a sub-screen with hints is shown and Hide
 * on each switch; a click goes through OnButtonClicked to the OnButtonClick event, which the menu
 * treats like controller input. List order and sibling order in the container must agree, because
 * a sorted insert reads its place from the list and applies it to the siblings.
 */
using Lounge.Engine;
using Lounge.Engine.Logging;
using Lounge.Engine.UI;
using Lounge.Party.Players;
using Lounge.UI.Controls;
using Lounge.UI.Helpers;
using Lounge.UI.Layout;
using Lounge.Engine.UI.Controls;
using Lounge.Engine.UI.Layout;
using Lounge.Engine.UI.Typography;

namespace Lounge.Screens.Host;

/// <summary>
/// The main menu's strip of hint buttons, each naming a menu action of the leader's controller; clicking one on the
/// host performs that action.
/// </summary>
public sealed partial class MainMenuSubtitleBar : Behaviour
{
    public const string DuplicateActionError = "[MainMenuSubtitleBar] Input action already exists: {0}";
    public const string RemovalStartLog = "[MainMenuSubtitleBar] Starting button removal, we have {0} buttons";
    public const string RemovingLog = "[MainMenuSubtitleBar] Removing button at index {0} and text \"{1}\"";
    public const string RemovalEndLog = "[MainMenuSubtitleBar] After removing, we have {0} buttons";

    internal ZelkButton? _buttonBlueprint;
    internal LayoutGroup? _buttonContainer;
    internal CanvasGroup? _group;

    /// <summary>
    /// Sorted by position as long as buttons come from SetButtons or from AddButton with
    /// setSiblingIndex true; at most one entry exists per input action.
    /// </summary>
    private readonly List<(ZelkButton Button, SubtitleButtonConfig Config)> _buttons = [];

    public event Action<MenuInputAction>? OnButtonClick;

    public IReadOnlyList<(ZelkButton Button, SubtitleButtonConfig Config)> Buttons => _buttons;

    protected override void Awake()
    {
        _group ??= GetComponent<CanvasGroup>();
        ClearButtons();
    }

    public void SetButtons(IEnumerable<SubtitleButtonConfig> configs)
    {
        ClearButtons();
        if (_group is not null) _group.Alpha = 1;
        // Already sorted here, so each button is just appended and the layout is refreshed once
        // after the loop instead of once per button.
        foreach (var config in configs.OrderBy(c => c.position)) AddButton(config, false);
        _buttonContainer?.ForceLayoutRefresh(false);
    }

    public void Hide()
    {
        // Only makes the strip transparent; the buttons stay in the list until the next SetButtons
        // replaces them.
        if (_group is not null) _group.Alpha = 0;
    }

    public void AddButton(SubtitleButtonConfig config, bool setSiblingIndex)
    {
        // The first button for an action wins; a second one is logged and dropped.
        if (_buttons.Any(b => b.Config.inputAction == config.inputAction))
        {
            Log.Error(DuplicateActionError, config.inputAction);
            return;
        }
        if (_buttonBlueprint is null || _buttonContainer is null) return;
        var button = Instantiate(_buttonBlueprint, _buttonContainer.Transform);
        button.GameObject.SetActive(true);
        // A label that follows the language: the bar is set before a language change on the shown screen.
        var label = button.GameObject.GetComponentInChildren<Text>();
        // Reuses a label component found on the copy, else adds one; Build strips the term
        // component from the blueprint.
        if (label is not null) (label.GameObject.GetComponent<LocalizedLabel>() ?? label.GameObject.AddComponent<LocalizedLabel>()).SetTerm(config.text);
        var action = config.inputAction;
        button.OnClick.AddListener(() => OnButtonClicked(action));
        if (!setSiblingIndex)
        {
            _buttons.Add((button, config));
            return;
        }
        // Finds the first button with a greater position, so an equal position goes after the
        // existing ones. Example: blueprint at child 0, positions 1 and 3 at children 1 and 2, the
        // new copy at child 3. Position 2 gives next 1 and index 2, which pushes position 3 to
        // child 3. Position 5 gives next -1, so the copy keeps the last place, ChildCount - 1 = 3.
        var next = _buttons.FindIndex(b => b.Config.position > config.position);
        var index = next < 0 ? _buttonContainer.Transform.ChildCount - 1 : _buttons[next].Button.Transform.GetSiblingIndex();
        _buttons.Insert(next < 0 ? _buttons.Count : next, (button, config));
        button.Transform.SetSiblingIndex(index);
        _buttonContainer.ForceLayoutRefresh(false);
    }

    public void RemoveButton(SubtitleButtonConfig config)
    {
        Log.Info(RemovalStartLog, _buttons.Count);
        for (var i = 0; i < _buttons.Count; i++)
        {
            // Compares the whole config, not just the action; with no match nothing is removed and
            // both counts in the log are equal.
            if (!_buttons[i].Config.Equals(config)) continue;
            Log.Info(RemovingLog, i, config.text);
            var button = _buttons[i].Button;
            // Listeners go first, so the button cannot raise its action any more, even if the
            // object outlives this call.
            button.OnClick.RemoveAllListeners();
            _buttons.RemoveAt(i);
            Destroy(button.GameObject);
            // Leaving the loop at once matters, as the removal has shifted the later indexes.
            break;
        }
        Log.Info(RemovalEndLog, _buttons.Count);
    }

    public void OnButtonClicked(MenuInputAction action) => OnButtonClick?.Invoke(action);

    /// <summary>Removes the buttons at once; the blueprint, kept inactive in the container, stays.</summary>
    private void ClearButtons()
    {
        foreach (var (button, _) in _buttons)
            if (IsAlive(button)) DestroyImmediate(button.GameObject);
        _buttons.Clear();
    }
}
