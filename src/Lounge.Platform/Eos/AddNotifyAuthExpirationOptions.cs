/*
 * Holds no fields, so every value of this options struct is equal.
 */
namespace Lounge.Platform.Eos;

public struct AddNotifyAuthExpirationOptions;
