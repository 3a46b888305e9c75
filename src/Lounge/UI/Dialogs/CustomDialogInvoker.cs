using Lounge.Engine;
using Lounge.Engine.Logging;

using Lounge.UI.Screens;
namespace Lounge.UI.Dialogs;

/// <summary>Opens a dialog kept as an asset, with the buttons and description parameters set on this component.</summary>
public sealed class CustomDialogInvoker : Behaviour
{
    public const string NoControllerError = "[CustomDialogInvoker.OpenCustomDialog] ZelkScreenController instance does not exists";
    public const string NoAssetError = "[CustomDialogInvoker.OpenCustomDialog] No dialog configuration asset is set on \"{0}\".";

    internal CustomDialogConfigAsset? _configAsset;
    internal List<CustomDialogButtonConfig> _buttons = [];
    internal object?[]? _descriptionParameters;

    public void SetDescriptionParams(object?[]? descriptionParameters) => _descriptionParameters = descriptionParameters;

    public void OpenCustomDialog(object?[]? descriptionParameters)
    {
        _descriptionParameters = descriptionParameters;
        OpenCustomDialog();
    }

    /// <summary>The asset's configuration takes this component's buttons and parameters, and the dialog opens with it (no sound).</summary>
    public void OpenCustomDialog()
    {
        var controller = ZelkScreenController.DoesInstanceExist();
        if (controller is null)
        {
            Log.Error(NoControllerError);
            return;
        }
        if (_configAsset is null)
        {
            Log.Error(NoAssetError, GameObject.Name);
            return;
        }
        var config = _configAsset.CustomDialogConfig;
        config.Buttons = _buttons;
        config.DescriptionParameters = _descriptionParameters;
        if (controller.ShowModalWindow<CustomDialogModalScreen>(out var dialog) && dialog is not null) dialog.SetupDialog(config);
    }
}
