namespace Lounge.Framework.Core;

public interface ISingletonBehaviour
{
    /// <summary>False for a subclass that opts out of singleton registration and lookup.</summary>
    bool isSingletonObject { get; }
}
