namespace Lounge.Framework.Core;

/// <summary>The identifier step shared by identifiable behaviours and assets (run where content is made).</summary>
internal static class IdentifierRules
{
    public static void Refresh(ref string? id, ref string? internalId, string candidateAlias, bool useAlias)
    {
        if (string.IsNullOrEmpty(internalId)) internalId = Guid.NewGuid().ToString("D");
        var candidate = useAlias ? candidateAlias + "_" + internalId : internalId;
        if (!string.Equals(id, candidate, StringComparison.OrdinalIgnoreCase)) id = candidate;
    }
}
