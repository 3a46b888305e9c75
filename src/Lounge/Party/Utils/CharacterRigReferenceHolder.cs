using Lounge.Engine;

namespace Lounge.Party.Utils;

/// <summary>On a character model: the points games attach things to.</summary>
public sealed class CharacterRigReferenceHolder : Behaviour
{
    public Transform? RootTransform;
    public Transform? RightHand;
    public Transform? LeftHand;
}
