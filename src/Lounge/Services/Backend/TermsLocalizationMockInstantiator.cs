using Lounge.Engine.Logging;
using Lounge.Framework.Core;
using Lounge.Framework.Localization;
namespace Lounge.Services.Backend;

/// <summary>Reports, each time it is enabled, a scene that runs without a localisation controller; it creates nothing.</summary>
public sealed class TermsLocalizationMockInstantiator : ZelkBehaviour
{
    public const string MissingControllerError = "[TermsLocalizationMockInstantiator] No TermsLocalizationController exists (scene \"{0}\"): texts show their keys.";

    protected override void OnEnable()
    {
        if (LocalizationController.DoesInstanceExist() is null) Log.Error(MissingControllerError, Runtime.Scenes.ActiveScene.Name);
    }
}
