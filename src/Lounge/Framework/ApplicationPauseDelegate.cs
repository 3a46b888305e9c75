/*
 * Signature for handlers that receive one pause flag and return nothing.
 */
namespace Lounge.Framework;

public delegate void ApplicationPauseDelegate(bool pauseStatus);
