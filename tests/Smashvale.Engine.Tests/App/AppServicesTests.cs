/*
 * Checks application-level services: quitting, opening links, quality levels, screen size and a
 * few platform settings. xUnit builds a new instance of the class for each test case, so each
 * starts with its own AppServices and an empty list of opened links. The constructor swaps the
 * link opener for a recorder, so a test can see what would have reached the browser. The last test
 * instead goes through the static Application class, which acts on the world of the live
 * HeadlessHost.
 */
using Smashvale.Engine.App;
using Smashvale.Engine.Diagnostics;
using Smashvale.Engine.Host;

namespace Smashvale.Engine.Tests.App;

public class AppServicesTests
{
    readonly AppServices app = new();
    readonly List<Uri> opened = [];

    /// <summary>
    /// The opener's true becomes OpenUrl's own result, so the tests can tell an opened link from a
    /// refused one without starting a browser.
    /// </summary>
    public AppServicesTests() => app.UrlOpener = uri => { opened.Add(uri); return true; };

    [Fact]
    public void Quit_raises_its_event_once_even_when_a_handler_fails()
    {
        int calls = 0;
        // The failing handler is subscribed first on purpose: a plain event call would stop at its
        // exception, and the counter after it would stay at 0.
        app.Quitting += () => throw new InvalidOperationException("handler broke");
        app.Quitting += () => calls++;
        using var log = Log.Capture();
        Assert.False(app.IsQuitting);
        app.Quit();
        app.Quit();
        Assert.True(app.IsQuitting);
        Assert.Equal(1, calls);
        Assert.True(log.Contains("handler broke", LogLevel.Error));
    }

    /// <summary>
    /// The expected text is the normalised form of the link: outer blanks go, scheme and host
    /// become lower case, an empty path becomes "/" and an inner space becomes %20.
    /// </summary>
    [Theory]
    [InlineData("https://example.com/gp/mas/dl/android?p=com.smashvale", "https://example.com/gp/mas/dl/android?p=com.smashvale")]
    [InlineData("http://example.com", "http://example.com/")]
    [InlineData("  https://example.com/a b  ", "https://example.com/a%20b")]
    [InlineData("HTTPS://Example.COM/x", "https://example.com/x")]
    public void Absolute_http_and_https_links_are_opened_and_logged(string url, string expected)
    {
        using var log = Log.Capture();
        Assert.True(app.OpenUrl(url));
        Assert.Equal(expected, Assert.Single(opened).AbsoluteUri);
        Assert.True(log.Contains("Opening the link " + expected, LogLevel.Info), log.ToString());
    }

    /// <summary>
    /// The rows fail for different reasons: nothing given, no scheme, a scheme other than http or
    /// https, no host, a line break inside, or a space in the host. On Unix .NET parses a rooted
    /// path as an absolute file link, so being absolute is not enough to pass.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("example.com")]
    [InlineData("/mobile/sv/privacy_policy.html")]
    [InlineData("ftp://example.com/file")]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("mailto:someone@example.com")]
    [InlineData("https://")]
    [InlineData("https://example.com/\n--new-window")]
    [InlineData("--help")]
    [InlineData("https://exa mple.com")]
    public void Anything_else_is_refused_with_a_log_line_and_never_reaches_the_opener(string? url)
    {
        using var log = Log.Capture();
        Assert.False(app.OpenUrl(url));
        Assert.Empty(opened);
        Assert.True(log.Contains("Refused to open", LogLevel.Warning), log.ToString());
        // Single also demands exactly one entry. The row with a line break inside gives this check
        // its point: the refused text must not split the log line.
        Assert.DoesNotContain('\n', log.Entries.Single().Message);
    }

    [Fact]
    public void A_failing_opener_is_logged_and_reported()
    {
        // Replaces the recorder. OpenUrl has to catch the exception, log its text and return
        // false, or the test ends here with the exception.
        app.UrlOpener = _ => throw new InvalidOperationException("no browser");
        using var log = Log.Capture();
        Assert.False(app.OpenUrl("https://example.com"));
        Assert.True(log.Contains("no browser", LogLevel.Error));
    }

    [Fact]
    public void Quality_levels_switch_by_name_or_index_and_announce_the_change()
    {
        var changes = new List<QualityChange>();
        app.QualityChanged += changes.Add;
        Assert.Equal(["Low", "Medium", "High"], AppServices.QualityNames);
        // The level starts at High (index 2), so this is a real change and raises the first event.
        Assert.True(app.SetQualityLevel("Low"));
        Assert.True(app.SetQualityLevel("Low")); // already there: no event
        // The flag travels into the event's last value; the calls by name above leave it out and
        // report true.
        Assert.True(app.SetQualityLevel(1, applyExpensiveChanges: false));
        // Capturing starts only now, so the count of 3 below comes from the refused calls: an
        // unknown name and the indexes just outside 0 to 2.
        using var log = Log.Capture();
        Assert.False(app.SetQualityLevel("UltraLow"));
        Assert.False(app.SetQualityLevel(3));
        Assert.False(app.SetQualityLevel(-1));
        Assert.Equal(3, log.Count("quality level"));
        Assert.Equal("Medium", app.QualityName);
        Assert.Equal([new QualityChange(0, "Low", true), new QualityChange(1, "Medium", false)], changes);
    }

    [Fact]
    public void Resolution_requests_take_effect_headless_and_wait_for_the_backend_otherwise()
    {
        // Nobody listens for resolution requests yet, so the new size applies at once.
        app.SetResolution(1152, 648, fullScreen: true);
        Assert.Equal((1152, 648, true), (app.ScreenWidth, app.ScreenHeight, app.FullScreen));
        // A width of zero is not taken over; the earlier 1152 stays.
        app.SetResolution(0, 600, false);
        Assert.Equal(1152, app.ScreenWidth);

        var requests = new List<ResolutionRequest>();
        // A subscriber plays the backend's part: from here a change only raises a request, and the
        // stored values wait for ReportScreen.
        app.ResolutionChangeRequested += requests.Add;
        // Setting the mode alone sends a full request, filled up with the current 1152 by 648.
        app.FullScreen = false;
        Assert.True(app.FullScreen, "unchanged until the backend reports");
        Assert.Equal([new ResolutionRequest(1152, 648, false)], requests);
        app.ReportScreen(1152, 648, false);
        Assert.False(app.FullScreen);

        app.ReportDisplay(2560, 1440);
        Assert.Equal((2560, 1440), (app.DisplayWidth, app.DisplayHeight));
    }

    [Fact]
    public void Defaults_and_the_static_facade()
    {
        using var host = new HeadlessHost();
        // This is the world's AppServices, not the World itself. Values set on one side are read
        // on the other to show that both share the same state.
        var world = host.World.App;
        Assert.Equal("Smashvale", Application.ProductName);
        Assert.True(Application.IsNetworkReachable);
        world.IsNetworkReachable = false;
        Assert.False(Application.IsNetworkReachable);
        Assert.Equal(AppServices.SleepTimeoutSystemSetting, Application.SleepTimeout);
        Application.SleepTimeout = AppServices.SleepTimeoutNever;
        Application.TargetFrameRate = 30;
        Application.VSync = false;
        Assert.Equal((-1, 30, false), (world.SleepTimeout, world.TargetFrameRate, world.VSync));
        Assert.Equal("High", Application.QualityName);
        Application.SetQualityLevel("Low");
        Assert.Equal(0, world.QualityLevel);

        bool quit = false;
        world.Quitting += () => quit = true;
        // Replaced before OpenUrl is called, so the test starts no browser.
        world.UrlOpener = _ => true;
        Assert.True(Application.OpenUrl("https://example.com"));
        Application.Quit();
        Assert.True(quit && world.IsQuitting && Application.IsQuitting);
    }
}
