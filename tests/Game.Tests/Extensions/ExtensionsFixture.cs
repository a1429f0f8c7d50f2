/*
 * Puts shared static state into a known condition around a test. xUnit builds a new instance for
 * each test, so the constructor runs before it and Dispose after it. The culture is saved before
 * the constructor changes it, then put back in Dispose.
 */
using System.Globalization;
using Engine;
using Engine.Hosting;

namespace Game.Tests.Extensions;

using Game.Extensions;

/// <summary>A fresh world and scripted input host per test, the framework log on, an English culture.</summary>
public abstract class ExtensionsFixture : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the culture from before
    /// the switch to en-US.
    /// </summary>
    private readonly CultureInfo _culture = CultureInfo.CurrentCulture;

    protected ExtensionsFixture()
    {
        World.Reset();
        MainThread.Clear();
        Debug.ClearRecent();
        Log.Enabled = true;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");
        Host = new HeadlessHost();
    }

    protected HeadlessHost Host { get; }

    protected static SceneObject Make(string name, Vector3 position, SceneObject? parent = null)
    {
        var o = new SceneObject(name, parent?.Transform);
        o.Transform.Position = position;
        return o;
    }

    public virtual void Dispose()
    {
        CultureInfo.CurrentCulture = _culture;
        Log.Enabled = true;
        GC.SuppressFinalize(this);
    }
}
