/*
 * A sample screen that logs when it is enabled and disabled, and on enabling creates three entries
 * from its ExampleUIItem template through CreateNewGuiItem.
 */
using Lounge.Engine.Logging;
using Lounge.Framework.States;
using Lounge.UI.Screens;

namespace Lounge.UI.Widgets.Small;

/// <summary>An example screen: when shown it lists three items named after the game's current state.</summary>
public sealed class Example1UI : ZelkScreen
{
    public const string EnabledLog = "[Screen-{0}] OnUIEnabledTasks";
    public const string DisabledLog = "[Screen-{0}] OnUIDisabledTasks";
    public const string ItemText = "[{0}] ZELK UI ITEM {1}";

    internal ExampleUIItem? _baseExampleUIItem;

    public ExampleUIItem? BaseExampleUIItem { get => _baseExampleUIItem; set => _baseExampleUIItem = value; }

    protected override void OnUIEnabledTasks()
    {
        base.OnUIEnabledTasks();
        Log.Info(EnabledLog, GameObject.Name);
        // Without a template the screen still logs but lists nothing.
        if (_baseExampleUIItem is null) return;
        // The machine or its current state may be missing; the items are then created all the
        // same, only without a state name.
        var state = ZelkStateMachine.GameMachine?.CurrentState?.GetName() ?? "";
        for (var i = 1; i <= 3; i++) _baseExampleUIItem.CreateNewGuiItem(string.Format(System.Globalization.CultureInfo.InvariantCulture, ItemText, state, i), true);
    }

    protected override void OnUIDisabledTasks()
    {
        base.OnUIDisabledTasks();
        Log.Info(DisabledLog, GameObject.Name);
    }
}
