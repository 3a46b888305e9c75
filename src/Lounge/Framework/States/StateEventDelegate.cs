/*
 * Signature for handlers that take one state and return nothing.
 */
namespace Lounge.Framework.States;

public delegate void StateEventDelegate(ZelkState state);
