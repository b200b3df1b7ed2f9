using Smashvale.Engine.Assets;
namespace Smashvale.Game.Core;

/// <summary>The build's configuration of the shell: the store it targets, its version and the links of the menu buttons.</summary>
public sealed class ShellConfig
{
    public Utility.Store store = Utility.Store.Other;
    public int versionCode = 1;
    public string applicationId = "";
    /// <summary>Host of the maker's web pages (the privacy policy lives there).</summary>
    public string webHost = "";
    public string webSite = "";
    public string socialPage = "";
    public string facebookLink = "";
    public string twitterLink = "";
    /// <summary>Host of the Amazon app store's web pages.</summary>
    public string amazonStoreHost = "";
    /// <summary>Store pages of the game the quit dialog promotes: for a GooglePlay build, a SlideMe build, and every other.</summary>
    public string promoGameLinkGooglePlay = "";
    public string promoGameLinkSlideMe = "";
    public string promoGameLink = "";

    public static ShellConfig Load() => Resources.Load<ShellConfig>("ShellConfig") ?? new ShellConfig();
}
