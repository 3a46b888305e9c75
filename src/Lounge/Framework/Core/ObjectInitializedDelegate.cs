/*
 * Signature of ZelkAsset's completion event; hasError is true when initialisation failed.
 */
namespace Lounge.Framework.Core;

public delegate void ObjectInitializedDelegate(ZelkAsset asset, bool hasError);
