using System.Diagnostics;
using Pawtrail.Engine.Content;
using Pawtrail.Engine.Scene;
using Pawtrail.Engine.Services;
using Pawtrail.Game.Chapters;
using Pawtrail.Game.Title;

namespace Pawtrail.Game.Settings;

/// <summary>The settings panel's links: each opens a service's home page in the system browser.</summary>
public sealed class URLCtrl : Component, IContentBound
{
    public const string FacebookHome = "https://www.facebook.com/";
    public const string TwitterHome = "https://twitter.com/";
    public const string YoutubeHome = "https://www.youtube.com/";

    public string facebookUrl = FacebookHome;
    public string twitterUrl = TwitterHome;
    public string youtubeUrl = YoutubeHome;

    /// <summary>Starts the browser; the engine's opener when left empty. Tests put a recorder here.</summary>
    public Func<ProcessStartInfo, bool>? Launcher { get; set; }

    public void OpenFacebook() => Open(facebookUrl);

    public void OpenTwitter() => Open(twitterUrl);

    public void OpenYoutube() => Open(youtubeUrl);

    // The opener checks the address again and never goes through a shell.
    private void Open(string url) => WebOpener.TryOpen(url, Log, Launcher ?? WebOpener.Launcher);

    void IContentBound.OnContentBound(ContentIssues issues)
    {
        Check(issues, nameof(facebookUrl), facebookUrl);
        Check(issues, nameof(twitterUrl), twitterUrl);
        Check(issues, nameof(youtubeUrl), youtubeUrl);
    }

    private static void Check(ContentIssues issues, string field, string? url)
    {
        if (!WebOpener.TryValidate(url, out var uri, out var why))
            issues.Error(field, $"{field} must be a web address (https://...): {why}");
        else if (uri.Scheme != Uri.UriSchemeHttps)
            issues.Error(field, $"{field} must be an https address, not {uri.Scheme}:");
    }
}
