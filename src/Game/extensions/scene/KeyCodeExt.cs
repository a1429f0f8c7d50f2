namespace Game.Extensions;

/// <summary>Key state from the engine's input.</summary>
public static class KeyCodeExt
{
    public static bool GetKey(this KeyCode key) => Input.GetKey(key);

    public static bool GetKeyDown(this KeyCode key) => Input.GetKeyDown(key);
}
