namespace Lounge.Engine.Timelines;

/// <summary>
/// What a behaviour learns about the frame being evaluated: the time step in seconds (already multiplied by the
/// root's speed), its own weight (1 for mixers), and whether the graph runs or was evaluated on demand.
/// </summary>
public readonly record struct FrameData(float DeltaTime, float Weight, bool IsEvaluation);
