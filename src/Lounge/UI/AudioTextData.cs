using Lounge.Engine.Audio;

namespace Lounge.UI;

/// <summary>One line of speech: its sound and its text.</summary>
public readonly record struct AudioTextData(AudioClip? Audio, string Text);
