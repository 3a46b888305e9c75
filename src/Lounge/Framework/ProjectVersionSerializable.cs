/*
 * Carries three version strings as one immutable value, compared by content.
 */
namespace Lounge.Framework;

public sealed record ProjectVersionSerializable(string PlayerSettingsBundleVersion, string AddressablesBundleVersion, string OnlineVersion);
