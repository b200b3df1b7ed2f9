using Smashvale.Engine.Diagnostics;
using Smashvale.Engine.Graphics;
using Smashvale.Engine.Scene;
using Smashvale.Engine.UI;
using Smashvale.Game.Core;

namespace Smashvale.Game.Services.Promo;

/// <summary>
/// The quit dialog that promotes another game: its picture, a text and a store link, with buttons to open
/// the link, quit, or go back. The promotion comes from the scene's fallback link for the build's store;
/// nothing is fetched from a server.
/// </summary>
public sealed class PromoGames : Component
{
    [ThreadStatic] static PromoGames? _instance;

    public string linkWebXML = "/PromoGames.xml";
    public string linkAndroidGooglePlayXML = "/PromoGamesGooglePlay.xml";
    public string linkAndroidSlideMeXML = "/PromoGamesSlideMe.xml";
    public string linkAndroidAmazonXML = "/PromoGamesSlideMe.xml";
    public string linkIosXML = "/PromoGames.xml";
    public List<string> ignoreLinks = [];
    public string fallbackGameLink = "";
    public string fallbackGameLinkGooglePlay = "";
    public string fallbackGameLinkSlideMe = "";
    public string fallbackGameLinkIOS = "";
    public Image? image;
    public Text? txt;
    public string gameLink = "";
    public string text = "";
    public Texture? gameImage;
    public bool loaded;
    public SceneObject? promoPanel;

    /// <summary>The dialog of the current world: the one cached, else the first found.</summary>
    public static PromoGames? instance => SceneLookup.Find(ref _instance, includeInactive: true);

    /// <summary>The store the build is for (the shell's; a test sets its own).</summary>
    public Func<Utility.Store> StoreOf { get; set; } = () => Utility.I.store;

    protected override void OnWake() => _instance = this;

    protected override void OnStart() => promoPanel?.SetActive(false);

    public void CreateUI()
    {
        promoPanel?.SetActive(true);
        if (!loaded)
        {
            gameImage = null;
            text = txt?.Value ?? "";
            gameLink = StoreOf() switch
            {
                Utility.Store.GooglePlay => fallbackGameLinkGooglePlay,
                Utility.Store.SlideMe => fallbackGameLinkSlideMe,
                _ => fallbackGameLink,
            };
            return;
        }
        if (gameImage != null && image != null) image.Sprite = new Sprite(gameImage, new Rect(0, 0, gameImage.Width, gameImage.Height), new System.Numerics.Vector2(0.5f, 0.5f));
        if (txt != null) txt.Value = string.IsNullOrEmpty(text) ? "Free Game" : text;
    }

    /// <summary>Opens the promoted game's page; the application opens only http and https links.</summary>
    public void OpenLink()
    {
        if (string.IsNullOrWhiteSpace(gameLink)) { Log.Warning("[PromoGames] No link to open."); return; }
        World.App.OpenUrl(gameLink);
    }

    public void Quit() => World.App.Quit();

    public void Hide() => promoPanel?.SetActive(false);
}
