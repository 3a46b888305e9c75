/*
 * Carries three version texts together; two records are equal when all three match.
 */
namespace Lounge.Framework.Build;

public sealed record ProjectVersionSerializable(string PlayerSettingsBundleVersion, string AddressablesBundleVersion, string OnlineVersion);
