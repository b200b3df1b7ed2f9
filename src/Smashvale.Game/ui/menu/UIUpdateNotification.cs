using System.Globalization;
using System.Text;
using System.Xml;
using Smashvale.Engine.Diagnostics;
using Smashvale.Engine.Scene;
using Smashvale.Engine.UI;
using Smashvale.Game.Core;

namespace Smashvale.Game.Menu;

/// <summary>One release note: the version shown, the number compared with the build's, the text.</summary>
public sealed record UpdateNotes(string versionString, int versionCode, string changelog);

/// <summary>
/// The update-notes panel: lists the notes newer than the running build. The desktop game never downloads
/// the notes document, so the panel keeps the text the menu gives it; the reader is here for when it does.
/// </summary>
public sealed class UIUpdateNotification : Component
{
    public const string linkAndroidGooglePlayXML = "/mobile/sv/UpdatesGooglePlay.xml";
    public const string linkWebXML = "/mobile/sv/UpdatesGooglePlay.xml";
    public const string linkAndroidSlideMeXML = "/PromoGamesSlideMe.xml";
    public const string linkAndroidAmazonXML = "/PromoGamesSlideMe.xml";
    public const string linkIosXML = "/PromoGames.xml";
    /// <summary>A notes document larger than this is not read.</summary>
    public const int MaxDocumentChars = 64 * 1024;

    public Text? txtChangelog;
    public Text? txtCurrentVersion;
    public List<UpdateNotes> notes = [];

    /// <summary>Reads a downloaded notes document and shows it; a bad document changes nothing.</summary>
    public void ReadDocument(string body)
    {
        var read = Parse(body);
        if (read == null) return;
        notes = read;
        var shell = Utility.I;
        shell.updateNotes = read;
        ReloadUI(read);
    }

    /// <summary>Every "U" element in document order; entries without a number are skipped; null for a document that cannot be read.</summary>
    public static List<UpdateNotes>? Parse(string body)
    {
        if (body.Length > MaxDocumentChars)
        {
            Log.Error($"Update Error: the notes document is {body.Length} characters, more than {MaxDocumentChars}.");
            return null;
        }
        var settings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null, MaxCharactersInDocument = MaxDocumentChars };
        var doc = new XmlDocument { XmlResolver = null };
        try
        {
            using var reader = XmlReader.Create(new StringReader(body), settings);
            doc.Load(reader);
        }
        catch (XmlException e)
        {
            Log.Error("Update Error: " + e.Message);
            return null;
        }
        var list = new List<UpdateNotes>();
        foreach (XmlElement u in doc.GetElementsByTagName("U"))
        {
            string v = u["V"]?.InnerText.Trim() ?? "";
            if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int code))
            {
                Log.Warning($"[UIUpdateNotification] A note has the version number \"{v}\"; it is skipped.");
                continue;
            }
            list.Add(new UpdateNotes(u["S"]?.InnerText ?? "", code, u["N"]?.InnerText ?? ""));
        }
        return list;
    }

    /// <summary>The notes newer than the build, newest (last in the list) first.</summary>
    public void ReloadUI(List<UpdateNotes> n)
    {
        int build = Utility.I.versionCode;
        if (txtChangelog != null) txtChangelog.Value = Changelog(n, build);
    }

    public static string Changelog(IReadOnlyList<UpdateNotes> n, int buildVersion)
    {
        var sb = new StringBuilder();
        for (int i = n.Count - 1; i >= 0; i--)
            if (n[i].versionCode > buildVersion) sb.Append('*').Append(n[i].versionString).Append('\n').Append(n[i].changelog).Append('\n');
        return sb.ToString();
    }
}
