using Engine.UI;

namespace Game.Content;

using Game.Framework;
using Game.Gameplay;

/// <summary>The game scene's keyboard pieces and the stack counter.</summary>
public static partial class MainScene
{
    /// <summary>A rectangle that fills its parent and keeps to the screen's safe area.</summary>
    private static SceneObject SafeArea(Transform parent, string name = "SafeArea")
    {
        var safe = UIKit.Fill(parent, name);
        var fit = safe.AddComponent<SafeAreaController>();
        fit.canvas = parent.SceneObject.GetComponentInParent<Canvas>()!;
        fit.safeAreaRect = safe.RectTransform!;
        return safe;
    }

    /// <summary>Esc's pause panel (the scene's opener when no settings panel registers) and the key listener.</summary>
    private static void BuildPausePanel(Transform canvasRoot)
    {
        var root = UIKit.Fill(canvasRoot, "PausePanel");
        var pause = root.AddComponent<PausePanel>();
        root.AddComponent<KeyboardShortcuts>();
        var dim = UIKit.Fill(root.Transform, "Dim");
        UIKit.Panel(dim, new Color(0.08f, 0.1f, 0.18f, 0.6f), 0f, true);
        var safe = SafeArea(root.Transform);
        var card = UIKit.Rect(safe.Transform, "Card", new Vector2(0.5f, 0.5f), new Vector2(0f, 60f), new Vector2(760f, 520f));
        UIKit.Panel(card, Palette.Panel, 60f);
        foreach (float side in new[] { -1f, 1f })
        {
            var bar = UIKit.Rect(card.Transform, "PauseBar", new Vector2(0.5f, 1f), new Vector2(side * 34f, -50f), new Vector2(42f, 130f));
            UIKit.Panel(bar, Palette.Accent, 14f, false);
        }

        LocalizedText.Attach(UIKit.Label(card.Transform, "Title", "PAUSED", new Vector2(0.5f, 1f), new Vector2(0f, -200f), new Vector2(680f, 110f), 84, Palette.Ink), LocalizedTextKey.PAUSED_TEXT);
        var resume = UIKit.Button(card.Transform, "ResumeButton", "RESUME", new Vector2(0.5f, 0f), new Vector2(0f, 50f), new Vector2(480f, 150f), Palette.Good, 72);
        LocalizedText.Attach(UIKit.CaptionOf(resume), LocalizedTextKey.RESUME);
        resume.SceneObject.AddComponent<SubmitTarget>();
        pause.background = dim;
        pause.panel = card;
        pause.resumeButton = resume;
    }

    /// <summary>"HOLD TO FIRE", over the gun in the gun phase until its first shot.</summary>
    private static void BuildHoldToFireHint(Transform safeArea)
    {
        var pill = UIKit.Rect(safeArea, "HoldToFire", new Vector2(0.5f, 0f), new Vector2(0f, 760f), new Vector2(640f, 130f));
        pill.RectTransform!.Pivot = new Vector2(0.5f, 0.5f);
        UIKit.Panel(pill, Palette.PanelShade, 65f, false);
        UIKit.Icon(pill.Transform, "Icon", IconKind.Play, new Vector2(0f, 0.5f), new Vector2(34f, 0f), 70f, Palette.Coin);
        var label = UIKit.Label(pill.Transform, "Text", "HOLD TO FIRE", new Vector2(1f, 0.5f), new Vector2(-30f, 0f), new Vector2(500f, 110f), 64, Color.White);
        label.ResizeTextMinSize = 30;
        LocalizedText.Attach(label, LocalizedTextKey.HOLD_TO_FIRE_TEXT);
        var hint = safeArea.SceneObject.AddComponent<HoldToFireHint>();
        hint.root = pill;
    }

    /// <summary>The runner's fast mode, beside the countdown while it is on.</summary>
    private static void BuildFastModeIndicator(Transform safeArea)
    {
        var pill = UIKit.Rect(safeArea, "FastMode", new Vector2(0.5f, 1f), new Vector2(270f, -225f), new Vector2(220f, 90f));
        pill.RectTransform!.Pivot = new Vector2(0.5f, 0.5f);
        UIKit.Panel(pill, Palette.Bad, 45f, false);
        var label = UIKit.Label(pill.Transform, "Text", "FAST", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200f, 76f), 54, Color.White);
        LocalizedText.Attach(label, LocalizedTextKey.FAST_MODE_TEXT);
        safeArea.SceneObject.AddComponent<FastModeIndicator>().root = pill;
    }

    /// <summary>The rings on the stack, under the money counter while the level runs.</summary>
    private static void BuildStackCount(Transform safeArea)
    {
        // Under the money pill: the status bar keeps its width and stays centred on wide screens, so
        // the pill is placed from the top centre, its left edge on the bar's.
        const float width = 220f;
        var pill = UIKit.Rect(safeArea, "StackCount", new Vector2(0.5f, 1f), new Vector2(-(StatusBarWidth / 2f) + (width / 2f), -180f), new Vector2(width, 100f));
        UIKit.Panel(pill, Palette.PanelShade, 50f, false);
        UIKit.Icon(pill.Transform, "RingIcon", IconKind.Gear, new Vector2(0f, 0.5f), new Vector2(14f, 0f), 76f, Palette.Gear);
        var count = UIKit.Label(pill.Transform, "CountText", "0", new Vector2(1f, 0.5f), new Vector2(-24f, 0f), new Vector2(110f, 84f), 56, Color.White, TextAnchor.MiddleRight);
        var display = safeArea.SceneObject.AddComponent<StackCountDisplay>();
        display.root = pill;
        display.countText = count;
    }
}
