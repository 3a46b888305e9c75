namespace Lounge.Framework.Localization;

/// <summary>The active language changed; the argument is the localisation controller.</summary>
public delegate void LanguageChangeDelegate(LocalizationController controller);
