/*
 * Masks an address around its last "@"; null and empty pass through unchanged, and a missing,
 * leading or trailing "@" gives only "***".
 */
namespace Lounge.Services.Backend;

/// <summary>Hides an e-mail address for the log: "jane.doe@example.com" becomes "j***@e***.com".</summary>
public static class EmailMask
{
    public const string Hidden = "***";

    public static string? Mask(string? email)
    {
        if (string.IsNullOrEmpty(email)) return email;
        var at = email.LastIndexOf('@');
        if (at <= 0 || at == email.Length - 1) return Hidden;
        var domain = email[(at + 1)..];
        var dot = domain.LastIndexOf('.');
        var masked = email[0] + Hidden + "@" + domain[0] + Hidden;
        return dot > 0 && dot < domain.Length - 1 ? masked + domain[dot..] : masked;
    }
}
