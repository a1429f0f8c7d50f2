namespace Game.Framework;

/// <summary>Names the text a <see cref="TextLanguageUpdater"/> shows.</summary>
public enum TextName
{
    Default = 0,
}
