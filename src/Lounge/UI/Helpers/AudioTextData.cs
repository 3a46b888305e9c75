using Lounge.Engine.Audio;

namespace Lounge.UI.Helpers;

/// <summary>One line of speech: its sound and its text.</summary>
public readonly record struct AudioTextData(AudioClip? Audio, string Text);
