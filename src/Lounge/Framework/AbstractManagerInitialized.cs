/*
 * Signature for handlers that receive an AbstractManager and return nothing.
 */
namespace Lounge.Framework;

public delegate void AbstractManagerInitialized(AbstractManager manager);
