/*
 * Keeps link bases and identifiers in separate fields until Start joins them in place, so a link
 * read before Start still lacks its identifier.
 */
using TrellanEngine.Scripts.Tools;

namespace TrellanEngine.Scripts.Services;

/// <summary>The app's store, social and support identifiers, and the links built from them before the first frame.</summary>
public class AppInfo : PersistentSingleton<AppInfo>
{
    public string AppName = "[APP NAME]";
    public string AppStoreId = "[APP STORE ID]";
    public string PlayStoreBundleId = "[PLAY STORE BUNDLE ID]";
    public string AppStoreBaseLink = "itms-apps://itunes.apple.com/app/id";
    public string PlayStoreBaseLink = "market://details?id=";
    public string AppstoreShareLink = "https://apps.apple.com/app/id";
    public string PlaystoreShareLink = "https://play.google.com/store/apps/details?id=";
    public string AppstoreHomepage = "[APP STORE PUBLISHER PAGE]";
    public string PlaystoreHomepage = "[PLAY STORE PUBLISHER PAGE]";
    public string FacebookId = "[FACEBOOK ID]";
    public string TwitterName = "[TWITTER NAME]";
    public string SupportEmail = "[SUPPORT EMAIL]";
    public string FacebookBaseLink = "https://www.facebook.com/";
    public string TwitterBaseLink = "https://twitter.com/";

    /// <summary>
    /// Each += overwrites the base with the full link, so this must run once per instance: with
    /// AppStoreId "123", a base ending in "id" ends in "id123", and a second run would make it
    /// "id123123". An identifier changed after this point does not reach its link.
    /// </summary>
    protected override void Start()
    {
        AppStoreBaseLink += AppStoreId;
        PlayStoreBaseLink += PlayStoreBundleId;
        AppstoreShareLink += AppStoreId;
        PlaystoreShareLink += PlayStoreBundleId;
        FacebookBaseLink += FacebookId;
        TwitterBaseLink += TwitterName;
    }
}
