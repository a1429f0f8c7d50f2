namespace Game.Extensions;

/// <summary>Releasing objects that may be absent.</summary>
public static class IDisposableExt
{
    public static void DisposeIfNotNull(this IDisposable? self) => self?.Dispose();
}
