namespace Game.Gameplay;

using Game.Core;
using Game.Extensions;

/// <summary>
/// The count of rings on the ammunition stack, in the interface: the stack stands behind the gun,
/// out of the camera's view while the player collects, so a ring thrown there is counted here
/// (with a short pulse) instead. Shown from the start of the level until it ends.
/// </summary>
public sealed class StackCountDisplay : Behaviour
{
    private static readonly string[] Numbers = Enumerable.Range(0, 100).Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray();

    public SceneObject root = null!;
    public Text countText = null!;

    [NonSerialized]
    private int shown = -1;

    [NonSerialized]
    private Vector3 restScale = Vector3.One;

    [NonSerialized]
    private Action? shrinkBack;

    protected override void Start()
    {
        restScale = root.Transform.LocalScale;
        shrinkBack = () => root.Transform.TweenScale(restScale, 0.12f).SetTarget(root);
        root.SetActive(false);
        var gm = GameManager.Instance;
        gm.GameStart += () => root.SetActive(true);
        gm.GameWin += () => root.SetActive(false);
        gm.GameFail += () => root.SetActive(false);
    }

    protected override void Update()
    {
        if (!root.ActiveSelf)
        {
            return;
        }

        var stack = AmmoStackController.Instance;
        int count = stack ? stack!.StackedBulletSlotManagers.Count : 0;
        if (count == shown)
        {
            return;
        }

        bool grew = shown >= 0 && count > shown;
        shown = count;
        countText.text = count < Numbers.Length ? Numbers[count] : count.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (grew)
        {
            Tweens.Kill(root);
            root.Transform.LocalScale = restScale;
            root.Transform.TweenScale(restScale * 1.25f, 0.12f).SetTarget(root)
                .OnComplete(shrinkBack);
        }
    }
}
