/*
 * Holds one immutable record of display strings per device language, plus the lookup that picks
 * one. A caller normally goes through Current, which reads the device language and passes it to
 * For; that looks in the private Languages table and falls back to the English record when the
 * language has no entry. The table is built once, when the type is initialised, and is only read
 * afterwards, so callers asking for the same language share one record. Known exposes the table's
 * keys, so a language added to the table shows up there with no second list to maintain.
 */
using Engine;

namespace Sandbox;

/// <summary>
/// The texts of the screens the phone itself draws over a game (the ad network's full-screen ads and
/// banner, the store's rating dialog), in the device's language as a phone shows them: the languages
/// the game ships, else English. They are the stand-ins' own, not the game's records, as a real
/// phone's are.
/// </summary>
public sealed record PhoneTexts
{
    /// <summary>
    /// The texts are init-only and required: an entry that leaves one out does not compile, so a
    /// new text has to be added to every language at once. None contains a placeholder; each is a
    /// complete phrase.
    /// </summary>
    public required string RewardedKind { get; init; }

    /// <summary>
    /// Several languages use their everyday word for an advertisement here (Turkish "Reklam",
    /// Spanish "Anuncio") instead of translating "interstitial", so keep it understandable to a
    /// player when adding a language.
    /// </summary>
    public required string InterstitialKind { get; init; }

    /// <summary>
    /// States the condition for the reward, watching to the end, so it belongs to the time before
    /// RewardEarned is true.
    /// </summary>
    public required string RewardedHint { get; init; }

    /// <summary>
    /// Promises only that the game goes on; unlike RewardedHint it must not mention a reward.
    /// </summary>
    public required string InterstitialHint { get; init; }

    public required string RewardEarned { get; init; }

    /// <summary>The line under "reward earned": the promise is kept, so it says what comes next.</summary>
    public required string RewardedDoneHint { get; init; }

    /// <summary>
    /// Gives permission to close and says nothing of a reward, whereas RewardedDoneHint asks the
    /// player to close the ad and return to the game.
    /// </summary>
    public required string MayClose { get; init; }

    /// <summary>
    /// The capitals are part of the stored text in every language, so the right letters (Turkish
    /// "REKLAMI" with a dotless I) do not depend on upper-casing at run time.
    /// </summary>
    public required string AdBadge { get; init; }

    public required string Banner { get; init; }

    /// <summary>
    /// Speaks of "this app" and not of a title, so the text needs no name filled in.
    /// </summary>
    public required string ReviewTitle { get; init; }

    public required string ReviewSubtitle { get; init; }

    /// <summary>
    /// Stored in capitals like AdBadge, with the word "SANDBOX" left untranslated in every
    /// language.
    /// </summary>
    public required string StoreBadge { get; init; }

    /// <summary>
    /// A polite way to decline, not a literal phrase: the French entry says "Plus tard" (later).
    /// </summary>
    public required string NotNow { get; init; }

    public required string Submit { get; init; }

    /// <summary>The line under the stars: index 0 before a star is chosen, then one per number of stars.</summary>
    public required string[] RatingHints { get; init; }

    /// <summary>
    /// Must stay above Languages: static initialisers run in textual order, and the table copies
    /// this reference. Declared below it, the English entry would be null, and
    /// For(SystemLanguage.English) would return that null, because the fallback applies only to a
    /// missing key.
    /// </summary>
    public static readonly PhoneTexts English = new()
    {
        RewardedKind = "Rewarded video",
        InterstitialKind = "Interstitial",
        RewardedHint = "Watch to the end to get your reward",
        InterstitialHint = "Your game continues after this ad",
        RewardEarned = "Reward earned!",
        RewardedDoneHint = "Close the ad to go back to the game",
        MayClose = "You may close the ad",
        AdBadge = "SANDBOX AD",
        Banner = "Sandbox banner ad",
        ReviewTitle = "Rate this app",
        ReviewSubtitle = "Tell others what you think",
        StoreBadge = "SANDBOX STORE",
        NotNow = "Not now",
        Submit = "Submit",
        RatingHints = ["Tap a star to rate", "Hated it", "Disliked it", "It's OK", "Liked it", "Loved it"],
    };

    private static readonly Dictionary<SystemLanguage, PhoneTexts> Languages = new()
    {
        [SystemLanguage.English] = English,
        [SystemLanguage.Turkish] = new()
        {
            RewardedKind = "Ödüllü video",
            InterstitialKind = "Reklam",
            RewardedHint = "Ödülünü almak için sonuna kadar izle",
            InterstitialHint = "Oyunun bu reklamdan sonra devam edecek",
            RewardEarned = "Ödül kazanıldı!",
            RewardedDoneHint = "Oyuna dönmek için reklamı kapat",
            MayClose = "Reklamı kapatabilirsin",
            AdBadge = "SANDBOX REKLAMI",
            Banner = "Sandbox banner reklamı",
            ReviewTitle = "Bu uygulamayı puanla",
            ReviewSubtitle = "Düşüncelerini başkalarıyla paylaş",
            StoreBadge = "SANDBOX MAĞAZA",
            NotNow = "Şimdi değil",
            Submit = "Gönder",
            RatingHints = ["Puanlamak için bir yıldıza dokun", "Hiç beğenmedim", "Beğenmedim", "Fena değil", "Beğendim", "Bayıldım"],
        },
        [SystemLanguage.German] = new()
        {
            RewardedKind = "Video mit Belohnung",
            InterstitialKind = "Werbeunterbrechung",
            RewardedHint = "Bis zum Ende ansehen für deine Belohnung",
            InterstitialHint = "Dein Spiel geht nach der Werbung weiter",
            RewardEarned = "Belohnung erhalten!",
            RewardedDoneHint = "Schließe die Werbung, um weiterzuspielen",
            MayClose = "Du kannst die Werbung schließen",
            AdBadge = "SANDBOX-WERBUNG",
            Banner = "Sandbox-Werbebanner",
            ReviewTitle = "Diese App bewerten",
            ReviewSubtitle = "Sag anderen, was du denkst",
            StoreBadge = "SANDBOX-STORE",
            NotNow = "Jetzt nicht",
            Submit = "Senden",
            RatingHints = ["Tippe auf einen Stern", "Schrecklich", "Nicht gut", "Okay", "Gut", "Super"],
        },
        [SystemLanguage.Spanish] = new()
        {
            RewardedKind = "Video con recompensa",
            InterstitialKind = "Anuncio",
            RewardedHint = "Míralo hasta el final para tu recompensa",
            InterstitialHint = "Tu juego sigue después del anuncio",
            RewardEarned = "¡Recompensa obtenida!",
            RewardedDoneHint = "Cierra el anuncio para volver al juego",
            MayClose = "Ya puedes cerrar el anuncio",
            AdBadge = "ANUNCIO SANDBOX",
            Banner = "Banner de anuncio sandbox",
            ReviewTitle = "Valora esta app",
            ReviewSubtitle = "Cuéntales a otros qué opinas",
            StoreBadge = "TIENDA SANDBOX",
            NotNow = "Ahora no",
            Submit = "Enviar",
            RatingHints = ["Toca una estrella para valorar", "No me gustó nada", "No me gustó", "Está bien", "Me gustó", "Me encantó"],
        },
        [SystemLanguage.French] = new()
        {
            RewardedKind = "Vidéo récompensée",
            InterstitialKind = "Publicité",
            RewardedHint = "Regardez jusqu'au bout pour votre récompense",
            InterstitialHint = "Votre jeu reprend après cette pub",
            RewardEarned = "Récompense obtenue\u00a0!",
            RewardedDoneHint = "Fermez la pub pour revenir au jeu",
            MayClose = "Vous pouvez fermer la pub",
            AdBadge = "PUB SANDBOX",
            Banner = "Bannière pub sandbox",
            ReviewTitle = "Noter cette appli",
            ReviewSubtitle = "Dites aux autres ce que vous en pensez",
            StoreBadge = "BOUTIQUE SANDBOX",
            NotNow = "Plus tard",
            Submit = "Envoyer",
            RatingHints = ["Touchez une étoile pour noter", "Je déteste", "Je n'aime pas", "Correct", "J'aime bien", "J'adore"],
        },
        [SystemLanguage.Portuguese] = new()
        {
            RewardedKind = "Vídeo premiado",
            InterstitialKind = "Anúncio",
            RewardedHint = "Assista até o fim para ganhar sua recompensa",
            InterstitialHint = "Seu jogo continua depois deste anúncio",
            RewardEarned = "Recompensa ganha!",
            RewardedDoneHint = "Feche o anúncio para voltar ao jogo",
            MayClose = "Você já pode fechar o anúncio",
            AdBadge = "ANÚNCIO SANDBOX",
            Banner = "Banner de anúncio sandbox",
            ReviewTitle = "Avalie este app",
            ReviewSubtitle = "Conte aos outros o que você achou",
            StoreBadge = "LOJA SANDBOX",
            NotNow = "Agora não",
            Submit = "Enviar",
            RatingHints = ["Toque em uma estrela para avaliar", "Odiei", "Não gostei", "É razoável", "Gostei", "Adorei"],
        },
        [SystemLanguage.Russian] = new()
        {
            RewardedKind = "Видео с наградой",
            InterstitialKind = "Реклама",
            RewardedHint = "Досмотрите до конца, чтобы получить награду",
            InterstitialHint = "Игра продолжится после рекламы",
            RewardEarned = "Награда получена!",
            RewardedDoneHint = "Закройте рекламу, чтобы вернуться в игру",
            MayClose = "Рекламу можно закрыть",
            AdBadge = "РЕКЛАМА SANDBOX",
            Banner = "Баннер Sandbox",
            ReviewTitle = "Оцените приложение",
            ReviewSubtitle = "Расскажите, что вы думаете",
            StoreBadge = "МАГАЗИН SANDBOX",
            NotNow = "Не сейчас",
            Submit = "Отправить",
            RatingHints = ["Нажмите на звезду, чтобы оценить", "Ужасно", "Плохо", "Нормально", "Хорошо", "Отлично"],
        },
    };

    /// <summary>Every language the phone's screens have texts for.</summary>
    public static IReadOnlyCollection<SystemLanguage> Known => Languages.Keys;

    /// <summary>The texts for a device language; English for one without texts.</summary>
    public static PhoneTexts For(SystemLanguage language) => Languages.GetValueOrDefault(language, English);

    /// <summary>The texts for the device's language now.</summary>
    public static PhoneTexts Current => For(Application.SystemLanguage);
}
