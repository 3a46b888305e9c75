using Lounge.Engine;
using Lounge.Engine.UI;

namespace Lounge.Party.Players;

/// <summary>Loads the pictures and models behind the content keys players carry; answers in a later frame.</summary>
public interface IPlayerContentLoader
{
    void LoadIcon(string key, Action<Texture2D> onLoaded);

    void LoadModel(string key, Action<GameObject> onLoaded);
}
