namespace Lounge.Framework.States;

/// <summary>A state change: the state now current, the one before (none for the first), and how long that one lasted in seconds.</summary>
public delegate void StateChangeDelegate(ZelkState? currentState, ZelkState? previousState, float lastStateDuration);
