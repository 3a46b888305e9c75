using Lounge.Engine.Input;
using Lounge.Engine.UI;

namespace Lounge.Party.Utils;

/// <summary>An emote: its id, its picture and its keyboard shortcut; value equality over the three.</summary>
public sealed record PlayerEmoteModel(int EmoteId, Texture2D? EmoteTexture, Key KeyboardShortcut)
{
    public PlayerEmoteModel(PlayerEmoteModel other)
    {
        ArgumentNullException.ThrowIfNull(other);
        EmoteId = other.EmoteId;
        EmoteTexture = other.EmoteTexture;
        KeyboardShortcut = other.KeyboardShortcut;
    }
}
