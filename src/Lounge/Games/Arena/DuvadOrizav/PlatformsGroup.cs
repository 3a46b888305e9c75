using Lounge.Engine.Rendering;
using Lounge.Engine.UI;

namespace Lounge.Games.Arena.DuvadOrizav;

/// <summary>
/// A lane's stack of platforms under its avatar: each damage knocks the current one away and the next becomes current
/// (the last stays current, hidden, once the stack is used up); the index is never reset during a game.
/// </summary>
public sealed class PlatformsGroup
{
    private readonly SpriteRenderer[] _platforms;
    private readonly float[] _playerStandOffsets;
    private SpriteRenderer? _currentPlatform;
    private int _currentPlatformIndex;

    public PlatformsGroup(SpriteRenderer[] platforms, float[] playerStandOffsets)
    {
        _platforms = platforms ?? [];
        _playerStandOffsets = playerStandOffsets ?? [];
        _currentPlatform = _platforms.Length > 0 ? _platforms[0] : null;
    }

    public int CurrentPlatformIndex => _currentPlatformIndex;

    public SpriteRenderer? CurrentPlatform => _currentPlatform;

    public void SetPlatformsVisible(bool visible)
    {
        foreach (var platform in _platforms) platform.Enabled = visible;
    }

    public void SetSprite(Sprite? sprite)
    {
        foreach (var platform in _platforms) platform.Sprite = sprite;
    }

    public void MoveToNextPlatform()
    {
        if (_currentPlatform is { } current) current.Enabled = false;
        _currentPlatformIndex++;
        if (_currentPlatformIndex >= _platforms.Length) return;
        _currentPlatform = _platforms[_currentPlatformIndex];
        _currentPlatform.Enabled = true;
    }

    /// <summary>How far below its start the avatar stands: the offset before the current index (the last one at index 0), 0 past the offsets.</summary>
    public float GetPlayerStandOffset()
    {
        if (_currentPlatformIndex >= _playerStandOffsets.Length) return 0f;
        return _currentPlatformIndex == 0 ? _playerStandOffsets[^1] : _playerStandOffsets[_currentPlatformIndex - 1];
    }
}
