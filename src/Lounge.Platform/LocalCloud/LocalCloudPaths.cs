using System.Security.Cryptography;
using System.Text;
using Lounge.Engine;

namespace Lounge.Platform.LocalCloud;

/// <summary>Folder names under a stand-in's root; ids become single safe path segments.</summary>
public static class LocalCloudPaths
{
    private const int MaxSegmentLength = 64;

    /// <summary>The folder of one product (for example "firebase") under the root.</summary>
    public static string ProductFolder(LocalCloudSettings settings, string product) =>
        Path.Combine(Path.GetFullPath(settings.RootFolder), product);

    /// <summary>The folder of this device's installation of a product: product/installs/&lt;id&gt;.</summary>
    public static string InstallFolder(LocalCloudSettings settings, DeviceRuntime runtime, string product) =>
        Path.Combine(ProductFolder(settings, product), "installs", SafeSegment(InstallationId(settings, runtime)));

    public static string InstallationId(LocalCloudSettings settings, DeviceRuntime runtime)
    {
        if (!string.IsNullOrEmpty(settings.InstallationId)) return settings.InstallationId;
        if (!string.IsNullOrEmpty(runtime.Facts.UniqueId)) return runtime.Facts.UniqueId;
        return string.IsNullOrEmpty(runtime.Name) ? "default" : runtime.Name;
    }

    /// <summary>
    /// The id itself when it is a plain name; otherwise a hash of it, so no id can climb out of its folder or
    /// clash with a reserved file name.
    /// </summary>
    public static string SafeSegment(string id)
    {
        if (id.Length is > 0 and <= MaxSegmentLength && id.All(IsPlain) && id.Trim('.').Length > 0) return id;
        var hash = SHA256.HashData(Encoding.UTF8.GetBytes(id));
        return "id-" + Convert.ToHexStringLower(hash.AsSpan(0, 12));
    }

    private static bool IsPlain(char c) => char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '.';
}
