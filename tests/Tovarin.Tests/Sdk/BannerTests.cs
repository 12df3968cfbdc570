/*
 * Checks banner ads on a headless host: loading, placing, hiding, tapping and destroying.
 * NewBanner initialises the ads, creates the banner and returns it with a list that its event
 * handlers fill while the test runs frames. The tests of behaviour compare that list whole, so a
 * missing, extra or misordered event fails them. The visible strip is looked up in the overlay by
 * the word Banner followed by the unit name.
 */
using Tovarin.Platform.Hosting;
using Tovarin.Sdk.Ads;

namespace Tovarin.Tests.Sdk;

public class BannerTests
{
    /// <summary>
    /// color_bg is given twice: the later value, 9B30FF, replaces the first, which the load test
    /// checks.
    /// </summary>
    private static AdRequest StandardRequest() => new AdRequest.Builder()
        .AddTestDevice(AdRequest.TestDeviceSimulator)
        .AddTestDevice("0123456789ABCDEF0123456789ABCDEF")
        .AddKeyword("game")
        .SetGender(Gender.Male)
        .SetBirthday(new DateTime(1985, 1, 1))
        .TagForChildDirectedTreatment(false)
        .AddExtra("color_bg", "000000")
        .AddExtra("color_bg", "9B30FF")
        .Build();

    /// <summary>
    /// Handlers are attached before any load starts, so no event can slip by unrecorded.
    /// </summary>
    private static (BannerView banner, List<string> events) NewBanner(HeadlessHost host, AdSize size, AdPosition position)
    {
        MobileAds.Initialize(host.Engine, "app");
        var banner = new BannerView(host.Engine, "unit", size, position);
        var events = new List<string>();
        banner.OnAdLoaded += () => events.Add("loaded");
        banner.OnAdFailedToLoad += m => events.Add("failed: " + m);
        banner.OnAdOpening += () => events.Add("opening");
        banner.OnAdClosed += () => events.Add("closed");
        return (banner, events);
    }

    [Fact]
    public void A_banner_loads_then_shows_and_a_tap_thanks_the_player()
    {
        using var host = new HeadlessHost();
        var (banner, events) = NewBanner(host, AdSize.Banner, AdPosition.Top);
        var request = StandardRequest();

        banner.LoadAd(request);
        Assert.Empty(events); // never inside the call
        Assert.False(banner.IsShown);
        // Waits for any event, not just a load, so a failure ends the wait at once and the next
        // check shows its message.
        Assert.True(host.StepUntil(() => events.Count > 0, maxSeconds: 1));

        Assert.Equal(new[] { "loaded" }, events);
        Assert.True(banner.IsShown);
        Assert.Same(request, banner.LastRequest);
        Assert.Equal(new[] { "SIMULATOR", "0123456789ABCDEF0123456789ABCDEF" }, request.TestDevices);
        Assert.Equal("9B30FF", request.Extras["color_bg"]);

        var strip = host.Shown("Banner unit");
        Assert.Contains("Tovarin", host.TextOf(strip.FindChild("Line")!));
        events.Clear();
        host.Tap(strip);
        host.Step();
        Assert.Equal(new[] { "opening", "closed" }, events);
        Assert.Contains("Thanks for playing Tovarin!", host.Toasts);
    }

    /// <summary>
    /// The canvas is 1080 by 1920. A strip at the top has its centre at half its height, 150 / 2 =
    /// 75. One at the bottom has it at 1920 minus half its height, so 225 high gives 1807.5 and 750
    /// high gives 1545.
    /// </summary>
    public static TheoryData<string, AdPosition, float, float, float> Sizes => new()
    {
        // kind, position, width and height in canvas units, centre y
        { "banner", AdPosition.Top, 960, 150, 75 },
        { "adaptive", AdPosition.Bottom, 1080, 225, 1920 - 112.5f },
        { "rectangle", AdPosition.Bottom, 900, 750, 1920 - 375 },
    };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void A_banner_sits_at_its_edge_at_its_size(string kind, AdPosition position, float width, float height, float centreY)
    {
        // FullWidth takes 75 and the strip comes out 225 high, a scale of 3. A kind that is not
        // named here is tested as the rectangle.
        var size = kind switch
        {
            "banner" => AdSize.Banner,
            "adaptive" => AdSize.FullWidth(75),
            _ => AdSize.MediumRectangle,
        };
        using var host = new HeadlessHost();
        var (banner, events) = NewBanner(host, size, position);
        AdsTestControl.For(host.Engine).LoadDelaySeconds = 0;
        banner.LoadAd(StandardRequest());
        // With the delay at zero a single frame both loads and shows the banner.
        host.Step();

        Assert.Equal(width, banner.GetWidthInPixels());
        Assert.Equal(height, banner.GetHeightInPixels());
        var strip = host.Shown("Banner unit");
        Assert.Equal(new System.Numerics.Vector2(width, height), strip.Size);
        Assert.Equal(540, strip.CanvasCenter.X, 0.01f);
        Assert.Equal(centreY, strip.CanvasCenter.Y, 0.01f);
    }

    [Fact]
    public void Off_line_a_banner_fails_with_no_fill_and_shows_nothing()
    {
        using var host = new HeadlessHost(offline: true);
        var (banner, events) = NewBanner(host, AdSize.Banner, AdPosition.Bottom);
        banner.LoadAd(StandardRequest());
        // Running a full second, rather than waiting for the first event, would also catch a
        // second one.
        host.Advance(1);

        Assert.Equal(new[] { "failed: No fill: the device is off line" }, events);
        Assert.False(banner.IsShown);
        Assert.Null(host.FindShown("Banner unit"));
    }

    [Fact]
    public void A_banner_hidden_while_loading_stays_hidden_until_shown_and_destroy_removes_it()
    {
        using var host = new HeadlessHost();
        var (banner, events) = NewBanner(host, AdSize.Banner, AdPosition.Top);
        banner.LoadAd(StandardRequest());
        // Hide does not stop the load: the loaded event still comes, and only the showing is held
        // back until Show.
        banner.Hide();
        host.Advance(1);
        Assert.Equal(new[] { "loaded" }, events);
        Assert.False(banner.IsShown);
        Assert.Null(host.FindShown("Banner unit"));

        banner.Show();
        var strip = host.Shown("Banner unit");
        banner.Hide();
        Assert.False(banner.IsShown);

        banner.Show();
        banner.LoadAd(StandardRequest()); // a load still under way when the banner goes
        banner.Destroy();
        // Time enough for the pending load to end. The list still holds a single loaded, so
        // Destroy has silenced it.
        host.Advance(1);
        Assert.True(banner.IsDestroyed);
        Assert.True(strip.IsDestroyed);
        Assert.Null(host.FindShown("Banner unit"));
        Assert.Equal(new[] { "loaded" }, events);
    }
}
