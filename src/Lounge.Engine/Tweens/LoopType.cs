namespace Lounge.Engine.Tweens;

/// <summary>What a tween does at the end of a loop: start again, or play back to its start.</summary>
public enum LoopType
{
    Restart,
    Yoyo,
}
