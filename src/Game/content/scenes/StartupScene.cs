/*
 * Builds the start-up screen in code when the scene manager runs the Build method that Register
 * gave it. Build publishes a new Handles object first, then adds the language records, the core
 * object and the camera, and then the canvas with logo, network panel and toast, in that order, so
 * that later pieces lie over earlier ones. The handles are kept in a holder in GameServices and
 * read through Last. The components added here do the work afterwards; this class just creates
 * them and connects their fields.
 */
namespace Game.Content;

using Game.Extensions;
using Game.Framework;
using Game.Services;

/// <summary>
/// The start-up scene (build index 0): the maker's logo on a deep blue screen while the services
/// come up, the "no connection" panel with its retry, the start-up toast, and the
/// <see cref="KorvaneCore"/> that drives it all (its object survives into the game).
/// </summary>
public static class StartupScene
{
    public const string SceneName = "Startup";
    public const int SceneIndex = 0;
    public const string MakerName = "Korvane";

    /// <summary>
    /// Used for the camera, for the canvas background and for the logo's hub, which looks like a
    /// hole in the gear only while the three match.
    /// </summary>
    private static readonly Color Background = Palette.Hex("#141A33");

    /// <summary>Objects of the scene the tests and the autoplay player look for.</summary>
    public sealed class Handles
    {
        /// <summary>
        /// These fields are null until Build has assigned them, in spite of their non-nullable
        /// types.
        /// </summary>
        public LogoAnimation Logo = null!;
        public SDKNetworkFailedPanel NetworkPanel = null!;
        public Button Retry = null!;
        public SDKToastMessage Toast = null!;
    }

    /// <summary>The handles of the scene built last in the running world.</summary>
    public static Handles? Last { get => GameServices.Peek<Built>()?.Handles; private set => GameServices.Get<Built>().Handles = value; }

    /// <summary>
    /// Builds nothing yet; it just ties the scene's name and index to Build.
    /// </summary>
    public static void Register() => SceneManagerCore.Register(SceneName, SceneIndex, Build);

    public static void Build()
    {
        var h = new Handles();
        // Published before it is filled, so code that reads Last while Build is still running can
        // find null fields.
        Last = h;

        // The start-up screen speaks the player's language too: its labels read the records.
        LanguageRecords.AddInitializer();

        var core = new SceneObject(nameof(KorvaneCore));
        core.AddComponent<KorvaneCore>();
        if (EngineObject.FindObjectOfType<ControllerFirebase>(true) is null)
        {
            // The core survives every load, so the impression events are subscribed once.
            core.AddComponent<ControllerFirebase>();
        }

        var camGo = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        var cam = camGo.AddComponent<Camera>();
        cam.BackgroundColor = Background;
        cam.Orthographic = true;

        var canvasGo = SceneObject.CreateUI("Canvas");
        canvasGo.AddComponent<Canvas>();
        var scaler = canvasGo.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = new Vector2(1080f, 1920f);
        // Expand enlarges the canvas rather than cropping it, so the 1080 x 1920 layout fits on
        // any screen shape. A 1080 x 2400 screen gives a canvas of 1080 x 2400, with the extra
        // height around the centred pieces.
        scaler.ScreenMatchMode = ScreenMatchMode.Expand;
        var ct = canvasGo.Transform;
        UIKit.Panel(UIKit.Fill(ct, "Background"), Background, 0f, false);

        h.Logo = BuildLogo(ct);

        h.NetworkPanel = NetworkPanels.Add<SDKNetworkFailedPanel>(UIKit.Fill(ct, "SDKNetworkFailedPanel"), NetworkPanels.Startup);
        h.Retry = h.NetworkPanel.retryConnectionButton;
        // The logo is built first so that it lies under the panel, which is why it gets its
        // reference to the panel only here and not in BuildLogo.
        h.Logo.networkPanel = h.NetworkPanel;

        var toastRoot = UIKit.Rect(ct, "Toast", new Vector2(0.5f, 0f), new Vector2(0f, 260f), new Vector2(760f, 110f));
        // The visible toast is a child of the object that carries the component, so the pill can
        // be switched off while the component stays active. Its text is empty until a message is
        // set.
        var pill = UIKit.Fill(toastRoot.Transform, "Pill");
        UIKit.Panel(pill, Palette.PanelShade, 55f, false);
        var toastText = UIKit.Label(pill.Transform, "ToastText", string.Empty, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(720f, 90f), 48, Color.White);
        var toast = toastRoot.AddComponent<SDKToastMessage>();
        toast.toastMessageGO = pill;
        toast.toastMessageText = toastText;
        pill.SetActive(false);
        h.Toast = toast;
    }

    /// <summary>
    /// Builds the logo, the waiting line and the progress bar. The last two hang from the parent,
    /// not from the logo, so moving, scaling or hiding the logo leaves them alone.
    /// </summary>
    private static LogoAnimation BuildLogo(Transform parent)
    {
        var logo = UIKit.Rect(parent, "Logo", new Vector2(0.5f, 0.5f), new Vector2(0f, 120f), new Vector2(900f, 700f));
        var handler = logo.AddComponent<SDKLogoAnimationEventHandler>();
        var lt = logo.Transform;

        var gearHolder = UIKit.Rect(lt, "Gear", new Vector2(0.5f, 1f), new Vector2(0f, -190f), new Vector2(340f, 340f));
        // The middle pivot lets the gear turn or scale about its own centre. That centre is 190
        // below the logo's top edge, and with a radius of 170 the teeth stay 20 below it.
        gearHolder.RectTransform!.Pivot = new Vector2(0.5f, 0.5f);
        UIKit.Icon(gearHolder.Transform, "Teeth", IconKind.Gear, new Vector2(0.5f, 0.5f), Vector2.Zero, 340f, Palette.GunAccent).RectTransform.Pivot = new Vector2(0.5f, 0.5f);
        var hub = UIKit.Circle(gearHolder.Transform, "Hub", new Vector2(0.5f, 0.5f), Vector2.Zero, 118f, Background);
        hub.RectTransform.Pivot = new Vector2(0.5f, 0.5f);

        var word = UIKit.Rect(lt, "Wordmark", new Vector2(0.5f, 0f), new Vector2(0f, 150f), new Vector2(900f, 190f));
        // A canvas group lets the animation fade the word as a whole; the tagline gets one of its
        // own so that the two can be faded separately.
        var wordGroup = word.AddComponent<CanvasGroup>();
        UIKit.Label(word.Transform, "Name", MakerName, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900f, 190f), 170, Color.White);

        var line = UIKit.Rect(lt, "Tagline", new Vector2(0.5f, 0f), new Vector2(0f, 60f), new Vector2(700f, 80f));
        var lineGroup = line.AddComponent<CanvasGroup>();
        UIKit.Label(line.Transform, "Text", "G  A  M  E  S", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(700f, 80f), 50, Palette.Hex("#8FA3D9"), TextAnchor.MiddleCenter, false);

        var waiting = UIKit.Label(parent, "Waiting", "Getting things ready…", new Vector2(0.5f, 0.5f), new Vector2(0f, -380f), new Vector2(800f, 70f), 44, Palette.Hex("#B7C4EA"), TextAnchor.MiddleCenter, false);
        LocalizedText.Attach(waiting, LocalizedTextKey.LOADING_TEXT);

        // How much of the remote configuration's time limit has gone, under the waiting line.
        var barBack = UIKit.Rect(parent, "WaitBar", new Vector2(0.5f, 0.5f), new Vector2(0f, -450f), new Vector2(520f, 24f));
        barBack.RectTransform!.Pivot = new Vector2(0.5f, 0.5f);
        UIKit.Panel(barBack, Palette.Hex("#26305A"), 12f, false);
        var fill = UIKit.Fill(barBack.Transform, "Fill");
        var fillImage = UIKit.Panel(fill, Palette.Hex("#8FA3D9"), 12f, false);
        // A filled image shows the share given by FillAmount, from 0 to 1, without being resized;
        // it starts empty.
        fillImage.Type = ImageType.Filled;
        fillImage.FillMethod = FillMethod.Horizontal;
        fillImage.FillAmount = 0f;
        // Hides the fill too, as it is a child. LogoAnimation is given just the fill image, so
        // showing the bar means activating the fill's parent.
        barBack.SetActive(false);

        // Added once the pieces exist, and its fields are set straight after. Its networkPanel
        // field is still unset on return; Build fills it.
        var anim = logo.AddComponent<LogoAnimation>();
        anim.waitBar = fillImage;
        anim.handler = handler;
        anim.gear = gearHolder.RectTransform;
        anim.wordmark = wordGroup;
        anim.tagline = lineGroup;
        anim.waiting = waiting;
        return anim;
    }

    /// <summary>
    /// Holder that GameServices keeps for Last. The getter uses Peek and gives null when there is
    /// no holder yet; the setter uses Get, whose result it writes to directly.
    /// </summary>
    private sealed class Built
    {
        public Handles? Handles;
    }
}
