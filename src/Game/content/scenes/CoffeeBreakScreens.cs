namespace Game.Content;

using Game.Framework;
using Game.Services;

/// <summary>
/// The coffee break's screens in the game scene: the panel (a dimmed cover with its card, the gift
/// line, the bar and the rewarded button; above it the icon group with the coffee and money icons),
/// the two tutorial panels, and the "Ad break" bar of the game screen. Sizes are canvas units of the
/// 1080 x 1920 reference layout, which the canvas fits whole on every device.
/// </summary>
public static class CoffeeBreakScreens
{
    public static readonly Color Coffee = Palette.Hex("#8A5A3B");
    public static readonly Color Cream = Palette.Hex("#FFF1DC");
    public static readonly Color GiftInk = Palette.Hex("#D99500");
    public static readonly Color Muted = Palette.Hex("#6B7690");
    public static readonly Color BarBack = Palette.Hex("#E4E8F0");

    /// <summary>The coffee break's objects the tests and the autoplay player look for.</summary>
    public sealed class Handles
    {
        public InterstitialCoffeeBreak Panel = null!;
        public CoffeeBreakRWButton RWButton = null!;
        public CoffeeBreakPanelTutorial Tutorial = null!;
        public Button TutorialFirst = null!;
        public Button TutorialContinue = null!;
        public Button TutorialRewarded = null!;
        public CoffeeBreakLoadingBar LoadingBar = null!;
    }

    /// <summary>
    /// Builds the panel and its tutorial under <paramref name="safeArea"/> (put it above the end panels
    /// and below the toast, so "Ad is not ready!" shows over it).
    /// </summary>
    public static Handles BuildPanel(Transform safeArea)
    {
        var h = new Handles();
        var root = UIKit.Fill(safeArea, "CoffeeBreak");
        var t = root.Transform;

        // The cover reaches past the safe area, so a notch or a home bar is dimmed too.
        var dim = UIKit.Fill(t, "DimBG");
        dim.RectTransform!.SizeDelta = new Vector2(800f, 800f);
        UIKit.Panel(dim, new Color(0.06f, 0.08f, 0.16f, 0.72f), 0f, true);
        var card = UIKit.Rect(dim.Transform, "Card", new Vector2(0.5f, 0.5f), new Vector2(0f, -60f), new Vector2(860f, 780f));
        UIKit.Panel(card, Palette.Panel, 60f);
        var ct = card.Transform;
        var ribbon = UIKit.Rect(ct, "Ribbon", new Vector2(0.5f, 1f), new Vector2(0f, 60f), new Vector2(760f, 170f));
        UIKit.Panel(ribbon, Coffee, 50f, false);
        LocalizedText.Attach(UIKit.Label(ribbon.Transform, "Title", "COFFEE BREAK", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(720f, 130f), 76, Color.White), LocalizedTextKey.COFFEE_BREAK_TEXT);
        var gift = UIKit.Label(ct, "GiftText", "+100 Coin!", new Vector2(0.5f, 1f), new Vector2(0f, -455f), new Vector2(780f, 120f), 96, GiftInk);
        LocalizedText.Attach(UIKit.Label(ct, "Info", "A short ad plays when the bar is full", new Vector2(0.5f, 1f), new Vector2(0f, -580f), new Vector2(760f, 64f), 44, Muted, TextAnchor.MiddleCenter, false), LocalizedTextKey.COFFEE_INFO_TEXT);
        var slider = BuildBar(ct, "FillBar", new Vector2(0.5f, 0f), new Vector2(0f, 60f), new Vector2(700f, 64f), Coffee);

        var rw = UIKit.Rect(dim.Transform, "RWButton", new Vector2(0.5f, 0.5f), new Vector2(0f, -570f), new Vector2(660f, 160f));
        var rwImage = UIKit.Panel(rw, Palette.Accent, 64f);
        var rwButton = rw.AddComponent<Button>();
        rwButton.TargetGraphic = rwImage;
        rw.AddComponent<SubmitTarget>();
        UIKit.Icon(rw.Transform, "Video", IconKind.Video, new Vector2(0f, 0.5f), new Vector2(44f, 0f), 96f, Color.White);
        var caption = UIKit.Label(rw.Transform, "Caption", "GET +200", new Vector2(1f, 0.5f), new Vector2(-120f, 0f), new Vector2(380f, 120f), 68, Color.White);
        UIKit.Icon(rw.Transform, "Coin", IconKind.Coin, new Vector2(1f, 0.5f), new Vector2(-34f, 0f), 80f, Palette.Coin);
        var rwComponent = rw.AddComponent<CoffeeBreakRWButton>();
        rwComponent.infoText = caption;
        rwComponent.infoContent = LanguageInitializer.Text(LocalizedTextKey.COFFEE_REWARD_TEXT, "GET +{0}");
        h.RWButton = rwComponent;

        // The icon group sits over the card, outside the cover, so it stays up while the coins fly.
        var icons = UIKit.Rect(t, "IconGroup", new Vector2(0.5f, 0.5f), new Vector2(0f, 80f), new Vector2(280f, 280f));
        icons.RectTransform!.Pivot = new Vector2(0.5f, 0.5f);
        var coffee = UIKit.Fill(icons.Transform, "CoffeeIcon");
        UIKit.Circle(coffee.Transform, "Back", new Vector2(0.5f, 0.5f), Vector2.Zero, 250f, Cream).RectTransform.Pivot = new Vector2(0.5f, 0.5f);
        UIKit.Icon(coffee.Transform, "Cup", IconKind.Coffee, new Vector2(0.5f, 0.5f), new Vector2(0f, 0f), 170f, Coffee).RectTransform.Pivot = new Vector2(0.5f, 0.5f);
        var money = UIKit.Fill(icons.Transform, "MoneyIcon");
        UIKit.Icon(money.Transform, "Coin", IconKind.Coin, new Vector2(0.5f, 0.5f), new Vector2(0f, 30f), 230f, Palette.Coin).RectTransform.Pivot = new Vector2(0.5f, 0.5f);
        var pill = UIKit.Rect(money.Transform, "Amount", new Vector2(0.5f, 0f), new Vector2(0f, -90f), new Vector2(340f, 110f));
        UIKit.Panel(pill, Palette.PanelShade, 55f, false);
        var moneyText = UIKit.Label(pill.Transform, "MoneyText", "$100", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(310f, 96f), 70, Color.White);

        var panel = root.AddComponent<InterstitialCoffeeBreak>();
        panel.coffeeBreakIconGO = icons.Transform;
        panel.interstitialFillSlider = slider;
        panel.moneyIconGO = money;
        panel.coffeeIconGO = coffee;
        panel.dimeBG = dim;
        panel.moneyValueText = moneyText;
        panel.coffeeBreakGiftText = gift;
        panel.coffeeBreakRWButton = rwComponent;
        h.Panel = panel;

        // Fitting by device class: the tall phone has room to sit the panel a little higher.
        var fit = root.AddComponent<ObjectSizeSetter>();
        fit.setOnStart = false;
        fit.lowPhonePos = Vector3.Zero;
        fit.highPhonePos = new Vector3(0f, 40f, 0f);
        fit.iPadPos = Vector3.Zero;

        h.Tutorial = root.AddComponent<CoffeeBreakPanelTutorial>();
        BuildTutorial(t, h);

        dim.SetActive(false);
        icons.SetActive(false);
        return h;
    }

    private static void BuildTutorial(Transform root, Handles h)
    {
        // First panel: the whole panel is the button.
        var first = UIKit.Fill(root, "TutorialPanel1");
        var firstDim = TutorialDim(first.Transform);
        h.TutorialFirst = first.AddComponent<Button>();
        h.TutorialFirst.TargetGraphic = firstDim;
        h.TutorialFirst.Transition = Transition.None;
        first.AddComponent<SubmitTarget>();
        var card = TutorialCard(first.Transform, (LocalizedTextKey.COFFEE_TUTORIAL_TITLE_TEXT, "Time for a coffee break!"), (LocalizedTextKey.COFFEE_TUTORIAL_TEXT, "Now and then the game stops for a short ad, and you get coins for waiting."));
        LocalizedText.Attach(UIKit.Label(card, "Tap", "TAP TO CONTINUE", new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(760f, 70f), 50, Palette.Accent), LocalizedTextKey.TAP_TO_CONTINUE_TEXT);

        var second = UIKit.Fill(root, "TutorialPanel2");
        TutorialDim(second.Transform);
        var card2 = TutorialCard(second.Transform, (LocalizedTextKey.COFFEE_MORE_TITLE_TEXT, "Want more coins?"), (LocalizedTextKey.COFFEE_MORE_TEXT, "Choose the video button, and the gift is multiplied after the ad."));
        h.TutorialContinue = UIKit.Button(card2, "ContinueButton", "CONTINUE", new Vector2(0f, 0f), new Vector2(40f, 40f), new Vector2(360f, 140f), Palette.Good, 56);
        LocalizedText.Attach(UIKit.CaptionOf(h.TutorialContinue), LocalizedTextKey.CONTINUE_TEXT);
        var rw = UIKit.Rect(card2, "RewardedButton", new Vector2(1f, 0f), new Vector2(-40f, 40f), new Vector2(400f, 140f));
        var rwImage = UIKit.Panel(rw, Palette.Accent, 56f);
        h.TutorialRewarded = rw.AddComponent<Button>();
        h.TutorialRewarded.TargetGraphic = rwImage;

        // Enter and Space take the offer the panel explains; Esc goes on without it (the tutorial's Close).
        rw.AddComponent<SubmitTarget>();
        UIKit.Icon(rw.Transform, "Video", IconKind.Video, new Vector2(0f, 0.5f), new Vector2(34f, 0f), 80f, Color.White);
        var multiplier = UIKit.Label(rw.Transform, "Caption", "x2 COINS", new Vector2(1f, 0.5f), new Vector2(-26f, 0f), new Vector2(250f, 110f), 56, Color.White);

        // One line: a longer word than COINS shrinks rather than leaving the number alone below it.
        multiplier.HorizontalOverflow = HorizontalWrapMode.Overflow;

        var tutorial = h.Tutorial;
        tutorial.tutoPanels = new[] { first, second };
        tutorial.multiplierText = multiplier;
        tutorial.multiplierContent = LanguageInitializer.Text(LocalizedTextKey.COFFEE_MULTIPLIER_TEXT, "x{0} COINS");
        h.TutorialFirst.OnClick.AddListener(tutorial.OnFirstPanelClicked);
        h.TutorialContinue.OnClick.AddListener(tutorial.OnSecondPanelContinueButtonClicked);
        h.TutorialRewarded.OnClick.AddListener(tutorial.PanelRWButtonClicked);
    }

    // A light cover over the panel that takes every press, reaching past the safe area like the panel's own.
    private static Image TutorialDim(Transform panel)
    {
        var dim = UIKit.Fill(panel, "Dim");
        dim.RectTransform!.SizeDelta = new Vector2(800f, 800f);
        return UIKit.Panel(dim, new Color(0.06f, 0.08f, 0.16f, 0.45f), 0f, true);
    }

    // A card in the top part of the screen, above the panel, so the panel and its rewarded button stay in view.
    private static Transform TutorialCard(Transform panel, (LocalizedTextKey Key, string English) title, (LocalizedTextKey Key, string English) body)
    {
        var card = UIKit.Rect(panel, "Card", new Vector2(0.5f, 1f), new Vector2(0f, -30f), new Vector2(940f, 480f));
        UIKit.Panel(card, Palette.Panel, 56f, false);
        LocalizedText.Attach(UIKit.Label(card.Transform, "Title", title.English, new Vector2(0.5f, 1f), new Vector2(0f, -30f), new Vector2(860f, 90f), 66, Palette.Ink), title.Key);
        var text = UIKit.Label(card.Transform, "Body", body.English, new Vector2(0.5f, 1f), new Vector2(0f, -126f), new Vector2(860f, 150f), 48, Muted, TextAnchor.MiddleCenter, false);
        text.ResizeTextMinSize = 34;
        LocalizedText.Attach(text, body.Key);
        return card.Transform;
    }

    /// <summary>Where the "Ad break" bar sits while the player collects: under the countdown.</summary>
    public static readonly Vector2 LoadingBarPosition = new(0f, -350f);

    /// <summary>
    /// Where it sits in the gun phase: up in the countdown's place (the countdown is gone by then),
    /// beside the stack counter on its row, since its collecting place is where the boss's label and
    /// health bar show.
    /// </summary>
    public static readonly Vector2 LoadingBarGunPhasePosition = new(70f, -175f);

    /// <summary>
    /// Builds the game screen's "Ad break" bar under <paramref name="safeArea"/>, below the countdown.
    /// </summary>
    public static CoffeeBreakLoadingBar BuildLoadingBar(Transform safeArea)
    {
        var root = UIKit.Rect(safeArea, "CoffeeBreakLoadingBar", new Vector2(0.5f, 1f), LoadingBarPosition, new Vector2(640f, 110f));
        var group = UIKit.Fill(root.Transform, "Bar");
        group.RectTransform!.Pivot = new Vector2(0.5f, 0.5f);
        UIKit.Panel(group, Palette.PanelShade, 55f, false);
        var gt = group.Transform;
        UIKit.Circle(gt, "IconBack", new Vector2(0f, 0.5f), new Vector2(12f, 0f), 86f, Cream);
        UIKit.Icon(gt, "Cup", IconKind.Coffee, new Vector2(0f, 0.5f), new Vector2(22f, 0f), 66f, Coffee);
        var text = UIKit.Label(gt, "AdBreakText", "Ad break", new Vector2(0f, 0.5f), new Vector2(112f, 0f), new Vector2(220f, 80f), 46, Color.White, TextAnchor.MiddleLeft);
        var slider = BuildBar(gt, "TimeBar", new Vector2(1f, 0.5f), new Vector2(-108f, 0f), new Vector2(190f, 34f), Palette.Coin);
        var seconds = UIKit.Label(gt, "Seconds", "5s", new Vector2(1f, 0.5f), new Vector2(-16f, 0f), new Vector2(84f, 80f), 50, Color.White);

        var bar = root.AddComponent<CoffeeBreakLoadingBar>();
        bar.loadingBarSlider = slider;
        bar.adBreakTimeText = text;
        bar.barGroup = group;
        bar.secondsText = seconds;
        return bar;
    }

    // A rounded bar that only shows a value: it takes no presses.
    private static Slider BuildBar(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color fill)
    {
        var go = UIKit.Rect(parent, name, anchor, position, size);
        UIKit.Panel(go, BarBack, size.Y * 0.5f, false);
        var area = UIKit.Fill(go.Transform, "FillArea");
        area.RectTransform!.SizeDelta = new Vector2(-12f, -12f);
        var fillGo = UIKit.Fill(area.Transform, "Fill");
        UIKit.Panel(fillGo, fill, (size.Y - 12f) * 0.5f, false);
        var slider = go.AddComponent<Slider>();
        slider.FillRect = fillGo.RectTransform;
        slider.Interactable = false;
        slider.Transition = Transition.None;
        slider.Value = 0f;
        return slider;
    }
}
