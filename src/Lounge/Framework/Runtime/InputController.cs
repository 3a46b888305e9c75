using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.Input;
using Lounge.Engine.UI;

using Lounge.Framework.Core;
namespace Lounge.Framework.Runtime;

/// <summary>The two-finger pinch: each frame with exactly two touches down, how much closer the fingers came.</summary>
public sealed class InputController : SingletonBehaviour<InputController>
{
    /// <summary>Previous distance minus current distance: positive while the fingers move towards each other.</summary>
    public readonly UiEvent<float> OnPinch = new();

    protected override void Update()
    {
        if (!IsRegisteredInstance) return;
        PointerState? first = null, second = null;
        var count = 0;
        foreach (var pointer in Runtime.Input.Pointers)
        {
            if (pointer.Id == InputState.MousePointerId || !pointer.IsDown) continue;
            if (++count > 2) return;
            if (first is null) first = pointer;
            else second = pointer;
        }
        if (count != 2) return;
        var previous = Vector2.Distance(first!.Position - first.Delta, second!.Position - second.Delta);
        var current = Vector2.Distance(first.Position, second.Position);
        OnPinch.Invoke(previous - current);
    }
}
