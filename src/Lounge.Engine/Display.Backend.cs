namespace Lounge.Engine;

// The window backend behind the display options: it applies them, may refuse them, and says what the display offers.
public static partial class Display
{
    /// <summary>The four window modes, in the engine's order.</summary>
    public static readonly IReadOnlyList<WindowMode> AllModes =
        [WindowMode.ExclusiveFullScreen, WindowMode.FullScreenWindow, WindowMode.MaximizedWindow, WindowMode.Windowed];

    /// <summary>What applies the options to a real window; null on a headless device, which only keeps them.</summary>
    public static IDisplayBackend? Backend
    {
        get => S.Backend;
        set => S.Backend = value;
    }

    /// <summary>The window modes the display can take, in the engine's order; all four unless a backend says otherwise.</summary>
    public static IReadOnlyList<WindowMode> SupportedModes
    {
        get => S.Modes;
        set => S.Modes = value is { Count: > 0 } ? value : AllModes;
    }

    /// <summary>The mode the window opened in, which a device without a stored choice keeps; null when no backend said.</summary>
    public static WindowMode? InitialMode
    {
        get => S.InitialMode;
        set => S.InitialMode = value;
    }

    /// <summary>Why the backend refused the last change it refused; null until it refuses one.</summary>
    public static string? LastRefusal => S.LastRefusal;

    /// <summary>Changes the backend refused on this device.</summary>
    public static int Refusals => S.Refusals;

    /// <summary>Raised with the reason when the backend refused a resolution or window mode; the previous ones stay.</summary>
    public static event Action<string>? ResolutionRefused
    {
        add => S.Refused += value;
        remove => S.Refused -= value;
    }

    /// <summary>Records what the display shows now (the backend's start), without applying anything or counting a change.</summary>
    public static void ReportCurrent(DisplayResolution resolution, WindowMode mode)
    {
        var state = S;
        state.Resolution = resolution;
        state.Mode = mode;
    }
}
