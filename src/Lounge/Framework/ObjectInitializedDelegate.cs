/*
 * Declares a callback that reports success and failure alike, told apart by hasError.
 */
namespace Lounge.Framework;

public delegate void ObjectInitializedDelegate(ZelkAsset asset, bool hasError);
