namespace Game.Content;

using Game.Framework;
using Game.Services;

/// <summary>
/// The look of the two "no connection" panels (start-up screen and game): a dimmed cover that takes
/// every press, and a card with a crossed-out signal, a title, a line of help and a retry button.
/// </summary>
public static class NetworkPanels
{
    public const string RetryCaption = "RETRY";

    /// <summary>A panel's title and line of help: their language record fields and their English texts.</summary>
    public readonly record struct Texts(LocalizedTextKey TitleKey, string Title, LocalizedTextKey HelpKey, string Help);

    /// <summary>The start-up screen's panel.</summary>
    public static readonly Texts Startup = new(
        LocalizedTextKey.NO_INTERNET_TITLE_TEXT, "No internet connection",
        LocalizedTextKey.NO_INTERNET_TEXT, "Gear Gun needs the internet to start.\nCheck your connection, then tap Retry.");

    /// <summary>The game's panel.</summary>
    public static readonly Texts Game = new(
        LocalizedTextKey.CONNECTION_LOST_TITLE_TEXT, "Connection lost",
        LocalizedTextKey.CONNECTION_LOST_TEXT, "The game is paused.\nCheck your connection, then tap Retry.");

    /// <summary>The built pieces, inactive until the panel is shown.</summary>
    public readonly record struct Parts(SceneObject Dim, SceneObject Card, Button Retry, Text Caption);

    public static Parts Build(Transform parent, Texts texts)
    {
        // The cover reaches past the safe area, so a notch or a home bar is dimmed too.
        var dim = UIKit.Fill(parent, "DimBackground");
        dim.RectTransform!.SizeDelta = new Vector2(800f, 800f);
        UIKit.Panel(dim, new Color(0.04f, 0.05f, 0.11f, 0.8f), 0f, true);

        var card = UIKit.Rect(parent, "NetworkPanel", new Vector2(0.5f, 0.5f), new Vector2(0f, 40f), new Vector2(880f, 820f));
        UIKit.Panel(card, Color.White, 60f);
        var ct = card.Transform;
        Signal(ct, new Vector2(0f, -70f));
        LocalizedText.Attach(UIKit.Label(ct, "Title", texts.Title, new Vector2(0.5f, 1f), new Vector2(0f, -330f), new Vector2(800f, 100f), 70, Palette.Ink), texts.TitleKey);
        LocalizedText.Attach(UIKit.Label(ct, "Help", texts.Help, new Vector2(0.5f, 1f), new Vector2(0f, -440f), new Vector2(780f, 130f), 44, new Color(0.3f, 0.36f, 0.5f, 1f), TextAnchor.MiddleCenter, false), texts.HelpKey);
        var retry = UIKit.Button(ct, "RetryButton", RetryCaption, new Vector2(0.5f, 0f), new Vector2(0f, 60f), new Vector2(520f, 150f), Palette.Accent, 68);
        var caption = UIKit.CaptionOf(retry);
        LocalizedText.Attach(caption, LocalizedTextKey.RETRY_TEXT);
        retry.SceneObject.AddComponent<SubmitTarget>();

        dim.SetActive(false);
        card.SetActive(false);
        return new Parts(dim, card, retry, caption);
    }

    /// <summary>Builds the pieces under <paramref name="go"/> and adds the panel component that drives them.</summary>
    public static T Add<T>(SceneObject go, Texts texts)
        where T : ConnectionRetryPanel, new()
    {
        var parts = Build(go.Transform, texts);
        var panel = go.AddComponent<T>();
        panel.dimeBG = parts.Dim;
        panel.panelGO = parts.Card;
        panel.retryConnectionButton = parts.Retry;
        panel.retryCaption = parts.Caption;
        return panel;
    }

    // Four rising bars, the last two faded, crossed out in red: "no signal" at a glance.
    private static void Signal(Transform parent, Vector2 at)
    {
        var glyph = UIKit.Rect(parent, "NoSignal", new Vector2(0.5f, 1f), at, new Vector2(240f, 190f));
        glyph.RectTransform!.Pivot = new Vector2(0.5f, 1f);
        for (int i = 0; i < 4; i++)
        {
            float h = 50f + (i * 40f);
            var bar = UIKit.Rect(glyph.Transform, "Bar" + i, new Vector2(0f, 0f), new Vector2(10f + (i * 58f), 10f), new Vector2(40f, h));
            UIKit.Panel(bar, i < 2 ? Palette.Ink : new Color(0.72f, 0.76f, 0.85f, 1f), 12f, false);
        }

        var badge = UIKit.Circle(glyph.Transform, "Badge", new Vector2(1f, 1f), new Vector2(10f, 6f), 96f, Palette.Bad);
        badge.RectTransform.Pivot = new Vector2(1f, 1f);
        UIKit.Icon(badge.Transform, "Cross", IconKind.Cross, new Vector2(0.5f, 0.5f), new Vector2(0f, 0f), 56f, Color.White).RectTransform.Pivot = new Vector2(0.5f, 0.5f);
    }
}
