using Lounge.Engine;
using Lounge.Services.Backend;

namespace Lounge.UI.Utilities;

/// <summary>Takes its object away at start when the build disables external links.</summary>
public sealed class ActivateOnlyIfLinksEnabled : Behaviour
{
    protected override void Start()
    {
        base.Start();
        if (GameConfigController.DoesInstanceExist()?.BuildSettings is { ExternalLinksEnabled: false }) GameObject.SetActive(false);
    }
}
