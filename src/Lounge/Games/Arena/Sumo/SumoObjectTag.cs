using Lounge.Engine;

namespace Lounge.Games.Arena.Sumo;

/// <summary>A label on an object that contact handlers look for; a ball's body carries <see cref="HitListener"/>.</summary>
public sealed class SumoObjectTag : Behaviour
{
    public const string HitListener = "HitListener";

    public string Tag { get; set; } = "";

    public static bool Has(GameObject? target, string tag) =>
        target is not null && target.GetComponent<SumoObjectTag>() is { } label && string.Equals(label.Tag, tag, StringComparison.Ordinal);
}
