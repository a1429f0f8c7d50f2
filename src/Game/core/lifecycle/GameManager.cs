namespace Game.Core;

using Game.Extensions;
using Game.Framework;

/// <summary>
/// The per-scene lifecycle object: six events other components subscribe to, and the flags that
/// gate gameplay. A new scene load makes a new one with fresh flags.
/// </summary>
public sealed class GameManager : Behaviour
{
    public bool IsGameFinish;
    public bool IsFinishEnter;
    public bool IsGameStarted;

    public Action? GameInit;
    public Action? GameStart;
    public Action? FinishEnter;
    public Action? GameWin;
    public Action? GameFail;
    public Action? GameRestart;

    /// <summary>Started and not finished: gameplay runs and may raise win or fail only while this holds.</summary>
    public bool ExecuteGame => IsGameStarted && !IsGameFinish;

    /// <summary>This scene's lifecycle object if it exists yet (never creates one; for read-only views).</summary>
    public static GameManager? Current => GameServices.Registered<GameManager>();

    public static GameManager Instance => GameServices.RegisteredOrFound<GameManager>() ?? Create();

    // Apart from the lookup, so the lookup itself (asked many times a frame) makes no closure.
    private static GameManager Create()
    {
        var go = new SceneObject(nameof(GameManager)) { HideInHierarchy = true };
        var gm = go.AddComponent<GameManager>();
        GameServices.Register(gm);
        gm.GameStart += gm.Initialize;
        gm.GameWin += () => gm.IsGameFinish = true;
        gm.GameFail += () => gm.IsGameFinish = true;
        gm.FinishEnter += () => gm.IsFinishEnter = true;
        return gm;
    }

    public void Initialize() => IsGameStarted = true;

    public void NextLevel()
    {
        PrefManager.SetByPassAndMoveLevel(true, 1);
        RestartLevel();
    }

    public void PreviousLevel()
    {
        PrefManager.SetByPassAndMoveLevel(true, -1);
        RestartLevel();
    }

    public void RestartLevel()
    {
        ActionManager.ClearActionManagerData();
        GameRestart?.Invoke();
        SceneManager.LoadScene(KorvUtil.MAIN_SCENE);
    }
}
