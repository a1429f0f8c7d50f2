namespace Sandbox;

/// <summary>
/// A sandbox's settings as the settings file of the data folder in force gives them: read on first
/// use and again whenever the data folder changes (a test or a new session points it elsewhere).
/// <paramref name="loaded"/> runs after each read, for what the sandbox derives from them.
/// </summary>
internal sealed class LoadedSettings<T>(Func<string> path, Func<string, T> load, Action<T>? loaded = null)
    where T : class
{
    private T? _value;
    private string? _path;

    /// <summary>The settings in force, read now when there are none yet or the data folder has changed.</summary>
    public T Value
    {
        get
        {
            var now = path();
            if (_value is null || _path != now)
            {
                _value = load(now);
                _path = now;
                loaded?.Invoke(_value);
            }

            return _value;
        }
    }

    /// <summary>The settings read last, without reading them again (null before the first read).</summary>
    public T? Current => _value;

    /// <summary>Forgets the settings, so the next use reads the file again.</summary>
    public void Forget()
    {
        _value = null;
        _path = null;
    }
}
