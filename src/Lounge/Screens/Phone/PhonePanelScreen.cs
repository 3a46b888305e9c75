namespace Lounge.Screens.Phone;

/// <summary>A plain phone menu screen whose contents its layout places.</summary>
public sealed partial class PhonePanelScreen : BaseClientScreen;
