namespace Lounge.Engine.Raylib;

/// <summary>Something raylib allocated (GPU or audio memory), freed once however often it is disposed.</summary>
internal abstract class RaylibResource : IDisposable
{
    public bool IsDisposed { get; private set; }

    public void Dispose()
    {
        if (IsDisposed) return;
        IsDisposed = true;
        Release();
    }

    protected abstract void Release();
}
