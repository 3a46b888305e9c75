namespace Lounge.App.Tests.Support;

/// <summary>Window tests share one display and run one at a time, as windows on one screen would.</summary>
[CollectionDefinition(Name)]
public sealed class WindowCollection : ICollectionFixture<XDisplay>
{
    public const string Name = "Window";
}
