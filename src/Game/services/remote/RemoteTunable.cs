using System.Globalization;

namespace Game.Services;

/// <summary>
/// One remote tunable as the table declares it: its key, the type its text is read as, its built-in
/// default and what it means. <see cref="RemoteTunables"/> holds every one.
/// </summary>
public abstract class RemoteTunable
{
    protected RemoteTunable(string key, string meaning)
    {
        Key = key;
        Meaning = meaning;
    }

    /// <summary>The remote configuration key.</summary>
    public string Key { get; }

    /// <summary>What the game does with the value, in a few words (the README's table shows it).</summary>
    public string Meaning { get; }

    /// <summary>The type the value's text is read as: "integer", "bool", "float" or "text".</summary>
    public abstract string TypeName { get; }

    /// <summary>The default as the cloud console would hold it: what the sandbox serves unless told otherwise.</summary>
    public abstract string DefaultText { get; }

    /// <summary>The value in force in <paramref name="remote"/>, as text.</summary>
    public abstract string TextIn(RemoteManager remote);
}

/// <summary>A remote tunable of type <typeparamref name="T"/>: how its text is read and how its value is shown.</summary>
public sealed class RemoteTunable<T> : RemoteTunable
{
    /// <summary>Reads the key's text from the store; false when it is missing or does not parse.</summary>
    public delegate bool Reader(KorvRemoteConfig store, string key, out T value);

    private readonly Reader read;
    private readonly Func<T, string> format;
    private readonly Func<RemoteManager, T> inForce;

    internal RemoteTunable(string key, T defaultValue, string meaning, string typeName, Reader read, Func<T, string> format, Func<RemoteManager, T> inForce, string? defaultText = null)
        : base(key, meaning)
    {
        Default = defaultValue;
        TypeName = typeName;
        this.read = read;
        this.format = format;
        this.inForce = inForce;
        DefaultText = defaultText ?? format(defaultValue);
    }

    /// <summary>The built-in default, used when the store has no readable text for the key.</summary>
    public T Default { get; }

    public override string TypeName { get; }

    public override string DefaultText { get; }

    /// <summary>The store's value for the key, or <see cref="Default"/>; <paramref name="served"/> says which.</summary>
    public T Read(KorvRemoteConfig store, out bool served)
    {
        ArgumentNullException.ThrowIfNull(store);
        served = read(store, Key, out T value);
        return served ? value : Default;
    }

    public override string TextIn(RemoteManager remote) => format(inForce(remote));
}
