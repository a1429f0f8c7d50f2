namespace Game.Gameplay;

using Game.Core;

/// <summary>
/// "FAST" beside the countdown while the runner's fast mode (the T key) is on: the mode triples the
/// forward speed, and without a sign the player cannot tell why the run went wild.
/// </summary>
public sealed class FastModeIndicator : Behaviour
{
    public SceneObject root = null!;

    [NonSerialized] private PlayerRunnerMovementController? runner;

    protected override void Start()
    {
        runner = FindObjectOfType<PlayerRunnerMovementController>();
        root.SetActive(false);
    }

    protected override void Update()
    {
        bool on = runner && runner!.fastMode && GameManager.Instance.ExecuteGame;
        if (root.ActiveSelf != on)
        {
            root.SetActive(on);
        }
    }
}
