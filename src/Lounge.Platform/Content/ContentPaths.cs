namespace Lounge.Platform.Content;

/// <summary>Checks on the names, hashes, relative paths and addresses that catalogues and callers give.</summary>
internal static class ContentPaths
{
    public const int HashLength = 64;
    private const int MaxNameLength = 100;

    /// <summary>A bundle name that is safe as a file-name part: letters, digits, '-', '_', '.'; not only dots.</summary>
    public static bool IsPlainName(string? name) =>
        !string.IsNullOrEmpty(name) && name.Length <= MaxNameLength && name.All(IsPlainChar) && name.Trim('.').Length > 0;

    /// <summary>A SHA-256 in hex (either case).</summary>
    public static bool IsHash(string? hash) => hash is { Length: HashLength } && hash.All(char.IsAsciiHexDigit);

    /// <summary>
    /// A relative path of plain segments separated by '/', none "." or "..", so that it stays inside whatever
    /// folder or address it is joined to.
    /// </summary>
    public static bool IsSafeRelativePath(string? path)
    {
        if (string.IsNullOrEmpty(path) || path.StartsWith('/')) return false;
        foreach (var segment in path.Split('/'))
        {
            if (segment.Length == 0 || segment is "." or "..") return false;
            if (!segment.All(static c => IsPlainChar(c) || c == ' ')) return false;
        }
        return true;
    }

    /// <summary>A relative path joined to a folder, checked to stay inside it.</summary>
    public static string Join(string folder, string relativePath)
    {
        var root = Path.GetFullPath(folder);
        var full = Path.GetFullPath(Path.Combine(root, relativePath.Replace('/', Path.DirectorySeparatorChar)));
        var prefix = Path.EndsInDirectorySeparator(root) ? root : root + Path.DirectorySeparatorChar;
        if (!full.StartsWith(prefix, StringComparison.Ordinal))
            throw new ContentException($"The path \"{relativePath}\" leaves the folder \"{root}\".");
        return full;
    }

    /// <summary>
    /// Whether a remote load path is one the content system fetches from: an absolute http or https address, or an
    /// absolute local folder path. <paramref name="normalised"/> is the address without a trailing '/', or the full
    /// folder path.
    /// </summary>
    public static bool TryValidateRemoteLoadPath(string? path, out string normalised, out string error)
    {
        normalised = "";
        if (string.IsNullOrWhiteSpace(path))
        {
            error = "The remote load path is empty: give an absolute http or https address or an absolute folder path.";
            return false;
        }
        // Checked before parsing as an address: on Unix an absolute path also parses as a file: address.
        if (!path.Contains("://", StringComparison.Ordinal) && Path.IsPathFullyQualified(path))
        {
            normalised = Path.TrimEndingDirectorySeparator(Path.GetFullPath(path));
            error = "";
            return true;
        }
        if (Uri.TryCreate(path, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps) && uri.Host.Length > 0)
        {
            normalised = uri.AbsoluteUri.TrimEnd('/');
            error = "";
            return true;
        }
        error = $"The remote load path \"{path}\" is refused: only an absolute http or https address or an absolute folder path is accepted.";
        return false;
    }

    public static bool IsHttp(string normalisedPath) =>
        normalisedPath.StartsWith("http://", StringComparison.OrdinalIgnoreCase) || normalisedPath.StartsWith("https://", StringComparison.OrdinalIgnoreCase);

    /// <summary>The address of a file under an http(s) base, each segment escaped.</summary>
    public static Uri HttpAddress(string normalisedBase, string relativePath) =>
        new(normalisedBase + "/" + string.Join('/', relativePath.Split('/').Select(Uri.EscapeDataString)));

    private static bool IsPlainChar(char c) => char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '.';
}
