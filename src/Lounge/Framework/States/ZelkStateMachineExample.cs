using Lounge.Engine;
using Lounge.Engine.Input;

using Lounge.Framework.Core;
namespace Lounge.Framework.States;

/// <summary>A scene component for trying states by hand: releasing 0, 1, 2 or 3 asks for "ERROR", "ZelkState1", "ZelkState2" or "ZelkState3".</summary>
public sealed class ZelkStateMachineExample : ZelkBehaviour
{
    private static readonly (Key Key, string State)[] s_keys =
    [
        (Key.Digit0, "ERROR"),
        (Key.Digit1, "ZelkState1"),
        (Key.Digit2, "ZelkState2"),
        (Key.Digit3, "ZelkState3"),
    ];

    protected override void Update()
    {
        var input = Runtime.Input;
        foreach (var (key, state) in s_keys)
            if (input.WasKeyReleased(key)) ZelkStateMachine.GameMachine?.ChangeState(state, null, allowStateRestart: true, showLoading: true);
    }
}
