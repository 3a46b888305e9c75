/*
 * Signature for handlers told which manager has finished initialising, successfully or not.
 */
namespace Lounge.Framework.Core;

public delegate void AbstractManagerInitialized(AbstractManager manager);
