using System.Collections;

namespace Game.Framework;

/// <summary>
/// Shows that a button's touch was taken when nothing else on screen would: a short pulse and, for
/// a moment, a check mark in place of its caption (the rate button hands the player to the store,
/// which on a desktop opens nothing). Runs on real time, so it works while a panel holds the game.
/// </summary>
public sealed class TapFeedback : Behaviour
{
    public const float Seconds = 1.5f;

    public SceneObject caption = null!;
    public SceneObject check = null!;

    [NonSerialized] private RoutineHandle showing;
    [NonSerialized] private Vector3 restScale = Vector3.One;

    protected override void Awake()
    {
        restScale = Transform.LocalScale;
        check.SetActive(false);
        GetComponent<Button>()?.OnClick.AddListener(Play);
    }

    protected override void OnDisable()
    {
        Tweens.Kill(this);
        Transform.LocalScale = restScale;
        check.SetActive(false);
        caption.SetActive(true);
    }

    public void Play()
    {
        if (showing.IsRunning)
        {
            StopRoutine(showing);
        }

        showing = StartRoutine(Show());
    }

    private IEnumerator Show()
    {
        Tweens.Kill(this);
        Transform.LocalScale = restScale;
        Transform.TweenScale(restScale * 1.08f, 0.1f).SetUpdate(true).SetTarget(this)
            .OnComplete(() => Transform.TweenScale(restScale, 0.1f).SetUpdate(true).SetTarget(this));
        caption.SetActive(false);
        check.SetActive(true);
        yield return new WaitForSecondsRealtime(Seconds);
        check.SetActive(false);
        caption.SetActive(true);
    }
}
