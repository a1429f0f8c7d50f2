using Engine.UI;

namespace Game.Gameplay;

using Game.Core;
using Game.Extensions;

/// <summary>The collection countdown: starts with the level, then opens the gun phase or fails the level.</summary>
public sealed class TimeController : Singleton<TimeController>
{
    public const float BaseSeconds = 15f;

    public float counterTime = BaseSeconds;
    public Text timerText = null!;
    public float currentTime;
    public bool isCounting;

    [NonSerialized]
    private int shownSeconds = int.MinValue;

    // The label changes every second of every attempt; its texts are made once, not per change.
    private static readonly string[] SecondLabels = Enumerable.Range(0, 128).Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray();

    protected override void Start()
    {
        Show(counterTime);
        GameManager.Instance.GameStart += StartTheTimer;
    }

    public void IncreaseTheTime(int level)
    {
        counterTime = BaseSeconds + level;
        Show(counterTime);
    }

    private void StartTheTimer()
    {
        isCounting = true;
        currentTime = counterTime;
    }

    protected override void Update()
    {
        if (!isCounting)
        {
            return;
        }

        currentTime -= Time.DeltaTime;
        Show(currentTime);
        if (currentTime <= 0f)
        {
            Finish();
        }
    }

    private void Finish()
    {
        isCounting = false;
        var ring = Magazine.Instance?.CurrentBulletSlotManager;
        var stack = AmmoStackController.Instance;
        bool collected = (ring && ring!.GetBulletCount() > 0) || (stack && stack!.StackedBulletSlotManagers.Count > 0);
        if (collected)
        {
            ActionManager.OnGunPhase?.Invoke();
            if (timerText)
            {
                timerText.SceneObject.SetActive(false);
            }

            return;
        }

        var gm = GameManager.Instance;
        if (gm.ExecuteGame)
        {
            gm.GameFail?.Invoke();
        }
    }

    private void Show(float seconds)
    {
        // Cut toward zero; the label only changes once a second, so the text is rebuilt rarely.
        int whole = (int)seconds;
        if (whole == shownSeconds || !timerText)
        {
            return;
        }

        shownSeconds = whole;
        timerText.text = (uint)whole < (uint)SecondLabels.Length ? SecondLabels[whole] : whole.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
