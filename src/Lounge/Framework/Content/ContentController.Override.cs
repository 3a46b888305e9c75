namespace Lounge.Framework.Content;

public sealed partial class ContentController
{
    private void StartOverrideRefresh() => _loadedBundlesUrlValue = true;
}
