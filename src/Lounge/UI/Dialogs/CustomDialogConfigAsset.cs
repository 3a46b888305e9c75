using Lounge.Engine;

namespace Lounge.UI.Dialogs;

/// <summary>A configuration asset that holds one dialog's configuration (its buttons come from the invoker).</summary>
public sealed class CustomDialogConfigAsset : DataAsset
{
    public CustomDialogConfig CustomDialogConfig = new();
}
