using Lounge.Engine;

namespace Lounge.UI.Toasts;

/// <summary>A short notice: set up, shown, and cleaned up when its time is over.</summary>
public interface IZelkToast
{
    void Init(string title, float duration, Transform parent);

    void Show();

    void Cleanup();
}
