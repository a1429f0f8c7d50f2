using System.Numerics;
using Engine;
using Engine.UI;

namespace Sandbox.Review;

/// <summary>
/// What the store's rating dialog looks like: a dimmed cover that takes every press (a press on it
/// dismisses), a white card with the app's tile, a title, five stars, "Not now" and "Submit". Drawn
/// with the engine UI on a canvas above everything; one canvas unit is one device pixel and sizes
/// are in density-independent units, so it reads the same on a phone and a tablet.
/// </summary>
internal sealed class ReviewDialogView
{
    private const int SortingOrder = 30100;
    private static readonly Color Ink = new(0.13f, 0.15f, 0.2f, 1f);
    private static readonly Color Muted = new(0.42f, 0.45f, 0.52f, 1f);
    private static readonly Color StoreGreen = new(0.0f, 0.53f, 0.37f, 1f);
    private static readonly Color StarOff = new(0.8f, 0.82f, 0.86f, 1f);
    private static readonly Color StarOn = new(1f, 0.7f, 0.05f, 1f);

    /// <summary>
    /// Index i belongs to the star worth i + 1, in step with Stars.
    /// </summary>
    private readonly Image[] _starImages = new Image[5];
    private readonly Image _submitFill;
    private readonly Text _submitText;
    private readonly Text _hint;

    public ReviewDialogView(Action<int> rate, Action<bool> close)
    {
        var root = SandboxUI.RootCanvas("SandboxReviewCanvas", SortingOrder);
        Root = root;

        // The cover and the card are siblings, so a press on the card never reaches the cover's dismiss.
        var cover = Node(root.Transform, "Cover");
        cover.RectTransform!.AnchorMax = Vector2.One;
        SandboxUI.Paint(cover, new Color(0f, 0f, 0f, 0.5f), ImageShape.Rectangle, 0f, raycast: true);
        var dismiss = cover.AddComponent<Button>();
        dismiss.Transition = Transition.None;
        dismiss.OnClick.AddListener(() => close(false));

        var card = Node(root.Transform, "Card");
        Card = card.RectTransform!;
        SandboxUI.Paint(card, Color.White, ImageShape.RoundedRectangle, 0f, raycast: true);
        CardImage = card.GetComponent<Image>()!;

        Tile = Node(card.Transform, "AppTile");
        SandboxUI.Paint(Tile, new Color(1f, 0.54f, 0.24f, 1f), ImageShape.RoundedRectangle, 0f);
        TileIcon = Node(Tile.Transform, "Gear");
        TileIcon.RectTransform!.AnchorMax = Vector2.One;
        SandboxUI.Paint(TileIcon, Color.White, ImageShape.Icon, 0f).Icon = IconKind.Gear;

        Title = Label(card.Transform, "Title", "Rate this app", Ink, TextAnchor.MiddleLeft, FontStyle.Bold);
        Subtitle = Label(card.Transform, "Subtitle", "Tell others what you think", Muted, TextAnchor.MiddleLeft, FontStyle.Normal);
        Store = Label(card.Transform, "Store", "SANDBOX STORE", Muted, TextAnchor.MiddleRight, FontStyle.Bold);

        Stars = new Button[5];
        for (int i = 0; i < 5; i++)
        {
            int stars = i + 1;
            var star = Node(card.Transform, "Star" + stars);
            SandboxUI.Paint(star, new Color(1f, 1f, 1f, 0f), ImageShape.Rectangle, 0f, raycast: true);
            var icon = Node(star.Transform, "Icon");
            icon.RectTransform!.AnchorMax = Vector2.One;
            _starImages[i] = SandboxUI.Paint(icon, StarOff, ImageShape.Icon, 0f);
            _starImages[i].Icon = IconKind.Star;
            var b = star.AddComponent<Button>();
            b.Transition = Transition.None;
            b.OnClick.AddListener(() => rate(stars));
            Stars[i] = b;
        }

        _hint = Label(card.Transform, "Hint", string.Empty, Muted, TextAnchor.MiddleCenter, FontStyle.Normal);

        var notNow = Node(card.Transform, "NotNow");
        SandboxUI.Paint(notNow, new Color(1f, 1f, 1f, 0f), ImageShape.RoundedRectangle, 0f, raycast: true);
        NotNowText = Label(notNow.Transform, "Text", "Not now", StoreGreen, TextAnchor.MiddleCenter, FontStyle.Bold);
        NotNowText.RectTransform!.AnchorMax = Vector2.One;
        NotNow = notNow.AddComponent<Button>();
        NotNow.Transition = Transition.None;
        NotNow.OnClick.AddListener(() => close(false));

        var submit = Node(card.Transform, "Submit");
        _submitFill = SandboxUI.Paint(submit, StoreGreen, ImageShape.RoundedRectangle, 0f, raycast: true);
        _submitText = Label(submit.Transform, "Text", "Submit", Color.White, TextAnchor.MiddleCenter, FontStyle.Bold);
        _submitText.RectTransform!.AnchorMax = Vector2.One;
        Submit = submit.AddComponent<Button>();
        Submit.Transition = Transition.None;
        submit.AddComponent<SubmitTarget>();
        Submit.OnClick.AddListener(() => close(true));

        root.SetActive(false);
    }

    /// <summary>
    /// A root object outside the dialog's own hierarchy, so the owner must destroy it explicitly.
    /// </summary>
    public SceneObject Root { get; }

    public RectTransform Card { get; }

    public Button[] Stars { get; }

    public Button NotNow { get; }

    public Button Submit { get; }

    private Image CardImage { get; }

    private SceneObject Tile { get; }

    private SceneObject TileIcon { get; }

    private Text Title { get; }

    private Text Subtitle { get; }

    private Text Store { get; }

    private Text NotNowText { get; }

    /// <summary>Places everything for the current screen (the device may differ from the last time), in the device's language.</summary>
    public void Layout()
    {
        var texts = PhoneTexts.Current;
        Title.text = texts.ReviewTitle;
        Subtitle.text = texts.ReviewSubtitle;
        Store.text = texts.StoreBadge;
        NotNowText.text = texts.NotNow;
        _submitText.text = texts.Submit;

        float dp = Engine.Screen.Dpi / 160f;
        var safe = Engine.Screen.SafeArea;
        float w = MathF.Min(safe.Width - (32f * dp), 360f * dp);
        float h = 236f * dp;
        var origin = new Vector2(safe.X + ((safe.Width - w) / 2f), safe.Y + ((safe.Height - h) / 2f));
        SandboxUI.Place(Card, origin, new Vector2(w, h));
        CardImage.CornerRadius = 24f * dp;

        // Children are placed from the card's top left, in dp.
        void At(RectTransform rt, float x, float top, float width, float height)
            => SandboxUI.Place(rt, new Vector2(x * dp, h - ((top + height) * dp)), new Vector2(width * dp, height * dp));

        float cw = w / dp;
        At(Tile.RectTransform!, 20f, 22f, 52f, 52f);
        Tile.GetComponent<Image>()!.CornerRadius = 14f * dp;
        TileIcon.RectTransform!.SizeDelta = new Vector2(-16f * dp, -16f * dp);
        At(Title.RectTransform!, 86f, 24f, cw - 106f, 28f);
        Size(Title, 20f * dp);
        At(Subtitle.RectTransform!, 86f, 52f, cw - 106f, 22f);
        Size(Subtitle, 14f * dp);
        At(Store.RectTransform!, cw - 140f, 6f, 124f, 16f);
        Size(Store, 10f * dp);

        const float star = 44f;
        const float gap = 8f;
        float row = (5f * star) + (4f * gap);
        for (int i = 0; i < 5; i++)
        {
            At(Stars[i].SceneObject.RectTransform!, ((cw - row) / 2f) + (i * (star + gap)), 92f, star, star);
        }

        At(_hint.RectTransform!, 20f, 140f, cw - 40f, 20f);
        Size(_hint, 13f * dp);
        At(Submit.SceneObject.RectTransform!, cw - 16f - 104f, 176f, 104f, 44f);
        _submitFill.CornerRadius = 22f * dp;
        Size(_submitText, 16f * dp);
        At(NotNow.SceneObject.RectTransform!, cw - 16f - 104f - 8f - 104f, 176f, 104f, 44f);
        Size(NotNowText, 16f * dp);
    }

    /// <summary>Lights the chosen stars; Submit works once a star is chosen.</summary>
    public void ShowRating(int stars)
    {
        for (int i = 0; i < 5; i++)
        {
            _starImages[i].Color = i < stars ? StarOn : StarOff;
        }

        var hints = PhoneTexts.Current.RatingHints;
        _hint.text = hints[Math.Clamp(stars, 0, hints.Length - 1)];
        Submit.Interactable = stars > 0;
        _submitFill.Color = stars > 0 ? StoreGreen : StarOff;
    }

    // Texts in other languages run longer: each shrinks to fit its place, down to 60 % of its size.
    private static void Size(Text text, float size)
    {
        text.FontSize = (int)size;
        text.ResizeTextMaxSize = (int)size;
        text.ResizeTextMinSize = Math.Max(1, (int)(size * 0.6f));
    }

    // A rectangle of no size at its parent's lower left, for Layout to place.
    private static SceneObject Node(Transform parent, string name) => SandboxUI.Stretch(parent, name, Vector2.Zero, Vector2.Zero);

    private static Text Label(Transform parent, string name, string text, Color color, TextAnchor alignment, FontStyle style)
    {
        var go = Node(parent, name);
        var t = go.AddComponent<Text>();
        t.text = text;
        t.Color = color;
        t.Alignment = alignment;
        t.FontStyle = style;
        t.FontSize = 40;
        t.ResizeTextForBestFit = true;
        return t;
    }
}
