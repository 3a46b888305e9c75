using Lounge.Engine;
using Lounge.Engine.Input;

namespace Lounge.Platform.Input;

/// <summary>
/// Makes one player object per joining gamepad: while joining is enabled, a connected pad that is not yet a
/// player joins when one of its buttons is pressed. The copy of <see cref="PlayerPrefab"/> reads that pad.
/// </summary>
public sealed class PlayerInputManager : Behaviour
{
    private readonly PlayerInput?[] _players = new PlayerInput?[InputState.MaxGamepads];
    private static readonly GamepadButton[] s_buttons = Enum.GetValues<GamepadButton>();

    /// <summary>The player template: an (inactive) object with a <see cref="PlayerInput"/>.</summary>
    public GameObject? PlayerPrefab { get; set; }

    /// <summary>The maps every joining player gets a copy of.</summary>
    public InputActionAsset? Actions { get; set; }

    public bool JoiningEnabled { get; private set; }

    public event Action<PlayerInput>? OnPlayerJoined;

    public void EnableJoining() => JoiningEnabled = true;

    public void DisableJoining() => JoiningEnabled = false;

    protected override void Update()
    {
        if (!JoiningEnabled || !IsAlive(PlayerPrefab)) return;
        for (var i = 0; i < _players.Length; i++)
        {
            if (IsAlive(_players[i])) continue;
            _players[i] = null;
            var pad = Runtime.Input.GetGamepad(i);
            if (!pad.Connected || !AnyButtonPressed(pad)) continue;
            Join(i);
        }
    }

    private static bool AnyButtonPressed(GamepadState pad)
    {
        foreach (var button in s_buttons)
            if (pad.WasButtonPressed(button)) return true;
        return false;
    }

    private void Join(int padIndex)
    {
        var copy = Instantiate(PlayerPrefab!);
        copy.Name = PlayerPrefab!.Name + " " + padIndex;
        var input = copy.GetComponent<PlayerInput>();
        if (input is null)
        {
            Destroy(copy);
            return;
        }
        input.GamepadIndex = padIndex;
        input.Actions = Actions ?? PlayerPrefab.GetComponent<PlayerInput>()?.Actions;
        copy.SetActive(true);
        _players[padIndex] = input;
        OnPlayerJoined?.Invoke(input);
    }
}
