namespace Lounge.WindowProbe;

/// <summary>What the input probe's device saw, in the order it saw it.</summary>
public sealed record InputReport(
    List<string> KeysPressed,
    string Typed,
    float? ClickX,
    float? ClickY,
    float Scroll,
    bool ClosedAfterEscape);
