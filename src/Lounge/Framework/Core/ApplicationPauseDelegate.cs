/*
 * Signature for handlers that take a pause flag and return nothing.
 */
namespace Lounge.Framework.Core;

public delegate void ApplicationPauseDelegate(bool pauseStatus);
