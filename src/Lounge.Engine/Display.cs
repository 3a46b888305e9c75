namespace Lounge.Engine;

/// <summary>
/// The current device's display options: the resolutions it offers, the applied resolution and window mode,
/// vertical sync and the quality level. The window backend reads them; headless devices only keep them.
/// </summary>
public static partial class Display
{
    /// <summary>The engine's quality levels, lowest first.</summary>
    public static readonly IReadOnlyList<string> QualityLevelNames = ["Low", "Medium", "High"];

    private static readonly DeviceLocal<State> s_state = new(static () => new State());

    private static State S
    {
        get
        {
            var state = s_state.Value;
            state.Resolution ??= new DisplayResolution(Screen.Width, Screen.Height, 60);
            return state;
        }
    }

    /// <summary>The resolutions the display lists; empty when it lists none (any is then accepted).</summary>
    public static IReadOnlyList<DisplayResolution> SupportedResolutions
    {
        get => S.Supported;
        set => S.Supported = value ?? [];
    }

    /// <summary>The resolution last applied; at first the screen's own at 60 Hz.</summary>
    public static DisplayResolution CurrentResolution => S.Resolution!.Value;

    public static WindowMode Mode => S.Mode;

    /// <summary>Times <see cref="SetResolution"/> was called on this device.</summary>
    public static int ResolutionChanges => S.Changes;

    /// <summary>Frames between buffer swaps: 1 waits for the display's refresh, 0 does not.</summary>
    public static int VSyncCount
    {
        get => S.VSyncCount;
        set
        {
            var state = S;
            state.VSyncCount = Math.Max(0, value);
            state.Backend?.ApplyVSync(state.VSyncCount);
        }
    }

    /// <summary>Index into <see cref="QualityLevelNames"/>; values outside are clamped.</summary>
    public static int QualityLevel
    {
        get => S.QualityLevel;
        set => S.QualityLevel = Math.Clamp(value, 0, QualityLevelNames.Count - 1);
    }

    /// <summary>Raised after a resolution or window mode was applied.</summary>
    public static event Action? ResolutionChanged
    {
        add => S.Changed += value;
        remove => S.Changed -= value;
    }

    /// <summary>Applies a resolution and window mode; a display backend may refuse it (see <see cref="TrySetResolution"/>).</summary>
    public static void SetResolution(DisplayResolution resolution, WindowMode mode) => TrySetResolution(resolution, mode);

    /// <summary>
    /// Applies a resolution and window mode through the display backend when there is one. A refusal keeps the
    /// resolution and mode in force, is kept as <see cref="LastRefusal"/> and raises <see cref="ResolutionRefused"/>.
    /// </summary>
    public static bool TrySetResolution(DisplayResolution resolution, WindowMode mode)
    {
        var state = S;
        if (state.Backend is { } backend && !backend.TryApply(resolution, mode, out var problem))
        {
            state.LastRefusal = problem;
            state.Refusals++;
            state.Refused?.Invoke(problem);
            return false;
        }
        state.Resolution = resolution;
        state.Mode = mode;
        state.Changes++;
        state.Changed?.Invoke();
        return true;
    }

    private sealed class State
    {
        public IReadOnlyList<DisplayResolution> Supported = [];
        public DisplayResolution? Resolution;
        public WindowMode Mode = WindowMode.Windowed;
        public int Changes;
        public int VSyncCount = 1;
        public int QualityLevel = 2;
        public Action? Changed;
        public IDisplayBackend? Backend;
        public IReadOnlyList<WindowMode> Modes = AllModes;
        public WindowMode? InitialMode;
        public string? LastRefusal;
        public int Refusals;
        public Action<string>? Refused;
    }
}
