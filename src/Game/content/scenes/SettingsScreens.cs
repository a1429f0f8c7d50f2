/*
 * Puts a settings button on the status bar and builds one of two settings panels, hidden, under
 * the canvas root. A panel's builder first makes a root that stays active and carries the
 * controlling component, then fills a card with rows and buttons bound to that component's
 * methods, and last hands over the pieces it has to drive and switches the visible part off. The
 * framework panel is made of Row with SliderRow or ToggleRow on top, the simple one of SwitchRow;
 * both share Card, CloseButton and WideButton. Some pieces are found again by child name, so names
 * such as "Icon" and "Caption" are part of the wiring.
 */
namespace Game.Content;

using Game.Framework;

/// <summary>
/// The settings screens of the game scene: the status bar's settings button and the panel it opens,
/// either the framework panel (volume sliders, sliding switches, restart) or the simple panel (ON/OFF
/// buttons, rate, restart, exit, resume), as <see cref="RunSettings.SettingsPanel"/> chooses. The
/// panels cover the whole screen with their dimmed background; their cards are laid out in the
/// reference 1080 x 1920 units, which the canvas always fits on the screen.
/// </summary>
public static class SettingsScreens
{
    /// <summary>
    /// Handed to the simple panel's controller as googlePlayURL; the framework panel has no rate
    /// button and does not use it.
    /// </summary>
    public const string StorePageUrl = "https://play.google.com/store/apps/details?id=com.korvane.geargun";

    /// <summary>
    /// With an alpha of 0.6 the game stays visible behind the cover of either panel.
    /// </summary>
    private static readonly Color Dim = new(0.08f, 0.1f, 0.18f, 0.6f);
    private static readonly Color RowShade = Palette.Hex("#EEF1F7");
    private static readonly Color Track = Palette.Hex("#D5DAE4");
    private static readonly Color Orange = Palette.Hex("#FF9F1C");

    /// <summary>The settings button at the right end of the status bar, and the chosen panel over the whole canvas.</summary>
    public static void Build(Transform canvasRoot, Transform statusBar)
    {
        // The button gets no reference to a panel here: its SettingsMenuButton component and the
        // panel built below are not linked in this method.
        var button = UIKit.Rect(statusBar, "SettingsButton", new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(110f, 110f));
        var image = UIKit.Panel(button, Palette.PanelShade, 55f);
        button.AddComponent<Button>().TargetGraphic = image;
        // The middle pivot together with a zero offset puts the icon's centre exactly on the
        // button's centre, whatever the icon's size.
        UIKit.Icon(button.Transform, "Gear", IconKind.Gear, new Vector2(0.5f, 0.5f), Vector2.Zero, 76f, Color.White).RectTransform.Pivot = new Vector2(0.5f, 0.5f);
        button.AddComponent<SettingsMenuButton>();

        // Any value other than Simple ends in the framework panel, so a new variant needs a branch
        // of its own here.
        if (RunSettings.SettingsPanel == SettingsPanelVariant.Simple)
        {
            BuildSimplePanel(canvasRoot);
        }
        else
        {
            BuildFrameworkPanel(canvasRoot);
        }
    }

    // ---- the framework panel ---------------------------------------------------------------------

    private static void BuildFrameworkPanel(Transform canvasRoot)
    {
        // The root stays active for good and holds the panel component; hiding works on its two
        // children, the cover and the card. The cover is created before the card, so the card lies
        // over it.
        var root = UIKit.Fill(canvasRoot, "SettingsPanel");
        var panel = root.AddComponent<KorvaneSettingsPanel>();

        var dim = UIKit.Fill(root.Transform, "CloseButtonPanel");
        dim.AddComponent<Button>().TargetGraphic = UIKit.Panel(dim, Dim, 0f);
        // Without this the button's press effect would act on its target graphic, which here is
        // the dimming of the whole screen.
        dim.GetComponent<Button>()!.Transition = Transition.None;
        // ActivatePanel takes an argument and a click listener has none, hence the lambda. A press
        // beside the card closes the panel just as the cross does.
        dim.GetComponent<Button>()!.OnClick.AddListener(() => panel.ActivatePanel(false));

        var card = Card(root.Transform, new Vector2(900f, 1180f));
        var close = CloseButton(card.Transform);
        close.OnClick.AddListener(() => panel.ActivatePanel(false));

        // The index alone fixes a row's height on the card, so two rows with the same index would
        // overlap. "wide" is false for the two slider rows, since the slider needs more of the row
        // than a switch does.
        var sound = Row(card.Transform, 0, SpriteArt.SoundOn, LocalizedTextKey.SOUND, "SOUND", wide: false);
        SliderRow(sound, SettingButtonType.SoundFX, SpriteArt.SoundOn, SpriteArt.SoundOff);
        var music = Row(card.Transform, 1, SpriteArt.MusicOn, LocalizedTextKey.MUSIC_TEXT, "MUSIC", wide: false);
        SliderRow(music, SettingButtonType.Music, SpriteArt.MusicOn, SpriteArt.MusicOff);
        var vibration = Row(card.Transform, 2, SpriteArt.VibrationOn, LocalizedTextKey.VIBRATION, "VIBRATION", wide: true);
        // The last argument is the panel's own method for this setting; ToggleRow hooks it to the
        // row's click event. The slider rows above take no such action.
        ToggleRow(vibration, SettingButtonType.Vibration, SpriteArt.VibrationOn, SpriteArt.VibrationOff, panel.VibrationButton);

        var push = Row(card.Transform, 3, SpriteArt.BellOn, LocalizedTextKey.NOTIFICATIONS_TEXT, "NOTIFICATIONS", wide: true);
        ToggleRow(push, SettingButtonType.PushNotification, SpriteArt.BellOn, SpriteArt.BellOff, panel.PushNotificationButton);

        var restart = WideButton(card.Transform, "RestartButton", LocalizedTextKey.RESTART, "RESTART", new Vector2(0f, 60f), new Vector2(620f, 150f), Orange, SpriteArt.Restart);
        restart.OnClick.AddListener(panel.RestartGame);

        // The panel component can show and hide just what it is given here. Both pieces start
        // inactive, and anything added under the card is hidden along with it.
        panel.closeButtonPanel = dim;
        panel.panelTR = card;
        dim.SetActive(false);
        card.SetActive(false);
    }

    /// <summary>
    /// Turns a row made by Row into a volume row: a slider at its right end and a
    /// SettingsPanelButton on the row itself. The row must already have its "Icon" child.
    /// </summary>
    private static void SliderRow(SceneObject row, SettingButtonType type, Sprite on, Sprite off)
    {
        var track = UIKit.Rect(row.Transform, "Slider", new Vector2(1f, 0.5f), new Vector2(-50f, 0f), new Vector2(300f, 36f));
        UIKit.Panel(track, Track, 18f, true);
        // The fill and the handle each get a parent area as large as the track, so their places
        // are measured against the full length of the track.
        var fillArea = UIKit.Fill(track.Transform, "FillArea");
        var fill = UIKit.Fill(fillArea.Transform, "Fill");
        UIKit.Panel(fill, Palette.Accent, 18f, false);
        var handleArea = UIKit.Fill(track.Transform, "HandleArea");
        var handle = UIKit.Rect(handleArea.Transform, "Handle", new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(84f, 84f));
        // The pivot in the middle puts the handle's centre, not its edge, on the point it marks.
        // As built at the left end, half of its 84 units, 42, hangs over the end of the track.
        handle.RectTransform!.Pivot = new Vector2(0.5f, 0.5f);
        var handleImage = UIKit.Panel(handle, Color.White, 0f, true);
        handleImage.Sprite = SpriteArt.ToggleHandle;

        var slider = track.AddComponent<Slider>();
        slider.FillRect = fill.RectTransform;
        slider.HandleRect = handle.RectTransform;
        slider.TargetGraphic = handleImage;
        // The slider's value is a fraction from 0 to 1. KorvaneSlider is added to the same object
        // as the slider.
        slider.MinValue = 0f;
        slider.MaxValue = 1f;
        track.AddComponent<KorvaneSlider>();

        var rowButton = row.AddComponent<SettingsPanelButton>();
        rowButton.buttonType = type;
        // Relies on the child name given in Row: if it is renamed there, Find has nothing to
        // return and building the panel fails here.
        rowButton.buttonIcon = row.Transform.Find("Icon")!.SceneObject.GetComponent<Image>();
        // The order matters: the "on" picture is at index 0 and the "off" picture at index 1, the
        // same as in ToggleRow.
        rowButton.iconStates = new Sprite?[] { on, off };
    }

    /// <summary>
    /// Turns a row made by Row into an on/off row: a sliding switch at its right end, with the
    /// action hooked to the row's SettingsPanelButton rather than to the switch's own button.
    /// </summary>
    private static void ToggleRow(SceneObject row, SettingButtonType type, Sprite on, Sprite off, Action action)
    {
        // How far the handle's centre sits from the middle of the switch in either state. Half the
        // 176-unit switch is 88; 44 plus half the 80-unit handle is 84, which leaves a rim of 4,
        // the same as above and below the handle in the 88-unit height. A change to either size
        // needs a new value here.
        const float travel = 44f;
        var toggleGo = UIKit.Rect(row.Transform, "Toggle", new Vector2(1f, 0.5f), new Vector2(-40f, 0f), new Vector2(176f, 88f));
        // The background and the handle are built without sprites; the pictures for both states
        // are carried by toggleData below.
        var background = UIKit.Panel(toggleGo, Color.White, 0f, true);
        var button = toggleGo.AddComponent<Button>();
        button.TargetGraphic = background;
        var handle = UIKit.Rect(toggleGo.Transform, "Handle", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(80f, 80f));
        handle.RectTransform!.Pivot = new Vector2(0.5f, 0.5f);
        var handleImage = UIKit.Panel(handle, Color.White, 0f, false);

        var toggle = toggleGo.AddComponent<KorvaneToggleButton>();
        toggle.toggleBG = background;
        toggle.toggleHandle = handleImage;
        // One entry per state, mirrored about the middle: active puts the handle at +44, to the
        // right, and inactive at -44.
        toggle.toggleData = new[]
        {
            new ToggleData { state = ToggleState.Active, toggleBG = SpriteArt.ToggleBackground(true), toggleHandle = SpriteArt.ToggleHandle, handlePositionX = travel },
            new ToggleData { state = ToggleState.Inactive, toggleBG = SpriteArt.ToggleBackground(false), toggleHandle = SpriteArt.ToggleHandle, handlePositionX = -travel },
        };

        var rowButton = row.AddComponent<SettingsPanelButton>();
        rowButton.buttonType = type;
        rowButton.buttonIcon = row.Transform.Find("Icon")!.SceneObject.GetComponent<Image>();
        rowButton.iconStates = new Sprite?[] { on, off };
        rowButton.onButtonClick.AddListener(action);
        // This event is the link from the row's component to the switch, so the toggle component
        // has to exist before this line.
        rowButton.OnButtonWakeUp!.AddListener(toggle.OnWakeUp);
    }

    // ---- the simple panel ------------------------------------------------------------------------

    private static void BuildSimplePanel(Transform canvasRoot)
    {
        var root = UIKit.Fill(canvasRoot, "SimpleSettings");
        var controller = root.AddComponent<SettingPanelController>();

        // The cover and the card both sit under this one object, so switching it off hides the
        // whole panel while the controller on the root stays active.
        var menu = UIKit.Fill(root.Transform, "SettingMenu");
        var background = UIKit.Fill(menu.Transform, "Background");
        // No click listener is added here, unlike the framework panel's cover; the button is
        // passed to the controller as settingBackGround.
        var backgroundButton = background.AddComponent<Button>();
        backgroundButton.TargetGraphic = UIKit.Panel(background, Dim, 0f);
        backgroundButton.Transition = Transition.None;

        var card = Card(menu.Transform, new Vector2(900f, 1240f));
        CloseButton(card.Transform).OnClick.AddListener(controller.ClosePopUpButton);

        // SwitchRow returns the icon button and the ON/OFF label because the controller needs both
        // later. The lower-case name also picks the sprites, so it must match the names used for
        // the on and off sprites further down.
        var (soundButton, soundText) = SwitchRow(card.Transform, 0, "sound", LocalizedTextKey.SOUND, "SOUND", controller.SoundButton);
        var (musicButton, musicText) = SwitchRow(card.Transform, 1, "music", LocalizedTextKey.MUSIC_TEXT, "MUSIC", controller.MusicButton);
        var (vibrateButton, vibrationText) = SwitchRow(card.Transform, 2, "vibration", LocalizedTextKey.VIBRATION, "VIBRATION", controller.VibrateButton);

        // Two buttons side by side: centres at -205 and +205 with a width of 390 leave a gap of 20
        // and span 800 units, as wide as the rows above. The lines at 60 and 230 above the card's
        // bottom leave 30 between buttons 140 high.
        var size = new Vector2(390f, 140f);
        var rate = WideButton(card.Transform, "RateButton", LocalizedTextKey.RATE, "RATE US", new Vector2(-205f, 230f), size, Palette.Accent, null);
        rate.OnClick.AddListener(controller.RateButton);
        var feedback = rate.SceneObject.AddComponent<TapFeedback>();
        // Looks the caption up by name, so it depends on UIKit.Button naming its label "Caption".
        // The check mark is built over the middle of the same button, and TapFeedback receives the
        // two as separate objects.
        feedback.caption = rate.Transform.Find("Caption")!.SceneObject;
        feedback.check = UIKit.Icon(rate.Transform, "Check", IconKind.Check, new Vector2(0.5f, 0.5f), Vector2.Zero, 96f, Color.White).SceneObject;
        feedback.check.RectTransform!.Pivot = new Vector2(0.5f, 0.5f);
        WideButton(card.Transform, "RestartButton", LocalizedTextKey.RESTART, "RESTART", new Vector2(205f, 230f), size, Orange, null).OnClick.AddListener(controller.RestartButton);
        var exit = WideButton(card.Transform, "ExitButton", LocalizedTextKey.EXIT, "EXIT", new Vector2(-205f, 60f), size, Palette.Bad, null);
        exit.OnClick.AddListener(controller.ExitButton);
        // Resume runs the same method as the cross in the corner.
        WideButton(card.Transform, "ResumeButton", LocalizedTextKey.RESUME, "RESUME", new Vector2(205f, 60f), size, Palette.Good, null).OnClick.AddListener(controller.ClosePopUpButton);

        // Both panel fields get the same object, so whichever one the controller switches, the
        // cover and the card go together.
        controller.settingMenuPanel = menu;
        controller.settingPanel = menu;
        controller.settingBackGround = backgroundButton;
        controller.soundButton = soundButton;
        controller.soundOnSprite = SpriteArt.SwitchButton("sound", true);
        controller.soundOffSprite = SpriteArt.SwitchButton("sound", false);
        controller.soundText = soundText;
        controller.musicButton = musicButton;
        controller.musicOnSprite = SpriteArt.SwitchButton("music", true);
        controller.musicOffSprite = SpriteArt.SwitchButton("music", false);
        controller.musicText = musicText;
        controller.vibrateButton = vibrateButton;
        controller.vibrateOnSprite = SpriteArt.SwitchButton("vibration", true);
        controller.vibrateOffSprite = SpriteArt.SwitchButton("vibration", false);
        controller.vibrationText = vibrationText;
        controller.exitButton = exit.SceneObject;
        controller.googlePlayURL = StorePageUrl;
        menu.SetActive(false);
    }

    // The whole row is the switch: a touch on its label or its ON/OFF works as one on its icon.
    private static (SceneObject Button, Text State) SwitchRow(Transform card, int index, string name, LocalizedTextKey key, string english, Action toggle)
    {
        // Rows hang from the card's top edge at -200, -390 and -580; the step of 190 less the
        // height of 170 leaves a gap of 20.
        var row = UIKit.Rect(card, name + "Row", new Vector2(0.5f, 1f), new Vector2(0f, -200f - (index * 190f)), new Vector2(800f, 170f));
        var rowButton = row.AddComponent<Button>();
        rowButton.TargetGraphic = UIKit.Panel(row, RowShade, 44f, true);
        rowButton.OnClick.AddListener(toggle);
        var button = UIKit.Rect(row.Transform, name + "Button", new Vector2(0f, 0.5f), new Vector2(20f, 0f), new Vector2(140f, 140f));
        var image = UIKit.Panel(button, Color.White, 0f, true);
        image.Sprite = SpriteArt.SwitchButton(name, true);
        var b = button.AddComponent<Button>();
        b.TargetGraphic = image;
        // The icon is a button lying over the row's button and takes its own presses, so it needs
        // the same listener as the row.
        b.OnClick.AddListener(toggle);
        // The widths fill the row exactly: 190 offset, 390 label, 190 state and 30 margin make
        // 800. A wider label has to take its room from the state text.
        var label = UIKit.Label(row.Transform, "Label", english, new Vector2(0f, 0.5f), new Vector2(190f, 0f), new Vector2(390f, 110f), 54, Palette.Ink, TextAnchor.MiddleLeft);
        LocalizedText.Attach(label, key);
        // ON and the "on" sprite above are just the starting look; the row does not read the
        // setting. The label is returned so that the controller can change it.
        var state = UIKit.Label(row.Transform, "State", SettingPanelController.ON_TEXT, new Vector2(1f, 0.5f), new Vector2(-30f, 0f), new Vector2(190f, 110f), 54, Palette.Gear, TextAnchor.MiddleRight);
        return (button, state);
    }

    // ---- shared pieces ---------------------------------------------------------------------------

    private static SceneObject Card(Transform parent, Vector2 size)
    {
        var card = UIKit.Rect(parent, "Card", new Vector2(0.5f, 0.5f), new Vector2(0f, 20f), size);
        // The card takes presses itself, so a touch between its rows does not fall through to the
        // cover behind it, which would close the framework panel.
        UIKit.Panel(card, Palette.Panel, 60f, true);
        // The positive offset from the top edge lifts the round badge so that part of it stands
        // above the card.
        var ribbon = UIKit.Rect(card.Transform, "Ribbon", new Vector2(0.5f, 1f), new Vector2(0f, 70f), new Vector2(220f, 220f));
        var disc = UIKit.Panel(ribbon, Palette.Accent, 110f, false);
        disc.Shape = ImageShape.Circle;
        UIKit.Icon(ribbon.Transform, "Gear", IconKind.Gear, new Vector2(0.5f, 0.5f), Vector2.Zero, 130f, Color.White).RectTransform.Pivot = new Vector2(0.5f, 0.5f);
        return card;
    }

    /// <summary>
    /// Returns the button without a listener; the caller must add its own panel's closing method.
    /// </summary>
    private static Button CloseButton(Transform card)
    {
        // Measured from the card's top right corner, the offset of 30 both ways pushes the button
        // out past the corner.
        var close = UIKit.Rect(card, "CloseButton", new Vector2(1f, 1f), new Vector2(30f, 30f), new Vector2(120f, 120f));
        var image = UIKit.Panel(close, Palette.Bad, 60f);
        image.Shape = ImageShape.Circle;
        var button = close.AddComponent<Button>();
        button.TargetGraphic = image;
        UIKit.Icon(close.Transform, "Cross", IconKind.Cross, new Vector2(0.5f, 0.5f), Vector2.Zero, 64f, Color.White).RectTransform.Pivot = new Vector2(0.5f, 0.5f);
        return button;
    }

    /// <summary>
    /// Makes the left part of a framework row, the icon and the label; SliderRow or ToggleRow then
    /// adds the control on the right. The row's object is named after the English text.
    /// </summary>
    private static SceneObject Row(Transform card, int index, Sprite icon, LocalizedTextKey? key, string english, bool wide)
    {
        var row = UIKit.Rect(card, english + "Row", new Vector2(0.5f, 1f), new Vector2(0f, -190f - (index * 180f)), new Vector2(800f, 160f));
        UIKit.Panel(row, RowShade, 44f, false);
        // SliderRow and ToggleRow search for this child by the name "Icon".
        var iconGo = UIKit.Rect(row.Transform, "Icon", new Vector2(0f, 0.5f), new Vector2(30f, 0f), new Vector2(100f, 100f));
        var image = UIKit.Panel(iconGo, Palette.Ink, 0f, false);
        image.Sprite = icon;
        image.PreserveAspect = true;

        // Slider rows leave room for the slider; switch rows for the shorter switch.
        float width = wide ? 400f : 260f;
        // The width keeps the label clear of the control in the 800-unit row. With a slider, 150 +
        // 260 for the label and 300 + 50 for the slider make 760; with a switch, 150 + 400 and 176
        // + 40 make 766.
        var label = UIKit.Label(row.Transform, "Label", english, new Vector2(0f, 0.5f), new Vector2(150f, 0f), new Vector2(width, 110f), 50, Palette.Ink, TextAnchor.MiddleLeft);
        // A row without a key keeps its English text in any language.
        if (key is { } k)
        {
            LocalizedText.Attach(label, k);
        }

        return row;
    }

    private static Button WideButton(Transform card, string name, LocalizedTextKey key, string english, Vector2 position, Vector2 size, Color color, Sprite? icon)
    {
        // Anchored to the card's bottom edge, so these buttons keep their distance from it when
        // the card's height changes, while the rows follow the top edge.
        var button = UIKit.Button(card, name, english, new Vector2(0.5f, 0f), position, size, color, 56);
        var caption = UIKit.CaptionOf(button);
        LocalizedText.Attach(caption, key);
        if (icon is not null)
        {
            var iconGo = UIKit.Rect(button.Transform, "Icon", new Vector2(0f, 0.5f), new Vector2(40f, 0f), new Vector2(84f, 84f));
            UIKit.Panel(iconGo, Color.White, 0f, false).Sprite = icon;
            // Makes room for the icon by moving the caption 50 to the right and narrowing it: for
            // the 620 x 150 restart button its size becomes 450 x 130. Without an icon the caption
            // keeps the place UIKit.Button gave it.
            var rt = caption.SceneObject.RectTransform!;
            rt.AnchoredPosition = new Vector2(50f, 0f);
            rt.SizeDelta = size - new Vector2(170f, 20f);
        }

        return button;
    }
}
