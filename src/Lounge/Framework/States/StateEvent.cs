/*
 * Signature of ZelkState's initialized and terminated events, which pass the state itself.
 */
namespace Lounge.Framework.States;

public delegate void StateEvent(ZelkState state);
