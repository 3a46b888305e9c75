/*
 * Names the interface languages; LanguageListAsset matches these names exactly, so renaming one
 * breaks its lookup.
 */
namespace Lounge.Framework.Localization;

public enum ZelkLanguage
{
    English = 0,
    Portuguese = 1,
    Spanish = 2,
}
