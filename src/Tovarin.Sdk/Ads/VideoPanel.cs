using System.Globalization;
using System.Numerics;
using Tovarin.Platform.Scenes;
using Tovarin.Platform.UI;

namespace Tovarin.Sdk.Ads;

/// <summary>
/// The rewarded "video": a bouncing coin, a countdown and a filling progress bar for 5 s of real time.
/// It closes by itself once watched to its end; its Close button skips it before then.
/// </summary>
internal sealed class VideoPanel : FullScreenAdPanel
{
    private const float Width = 980, Height = 1300;
    private const float FloorY = 880, Bounce = 380, CoinSize = 170;
    private const float BouncePeriod = 0.8f;

    private Action _onRewarded = null!;
    private Element _coin = null!;
    private Element _shadow = null!;
    private Image _progress = null!;
    private Text _status = null!;
    private bool _rewarded;

    public static VideoPanel Open(Engine engine, AdsRuntime ads, Action onRewarded, Action onClosed)
    {
        var panel = Open<VideoPanel>(engine, ads, "RewardedVideo", new Rgba(0, 0, 0, 0.94f), "Screen", Width, Height, onClosed);
        panel._onRewarded = onRewarded;
        var card = panel.Card;
        card.GetComponent<Image>()!.Color = SdkPalette.BrandDeep;
        PanelKit.PillButton(card, "Close", "Close", Width - 150, 62, 240, 96, SdkPalette.Grey, panel.Close);
        UiKit.Label(card, "Caption", "Watch to the end for 250 coins", Width / 2, 190, 860, 80, 46, Rgba.White);

        panel._shadow = UiKit.Shape(card, "Shadow", Width / 2, FloorY + 10, 180, 36, new Rgba(0, 0, 0, 0.35f), 18).Element;
        var coin = UiKit.Shape(card, "Coin", Width / 2, FloorY - CoinSize / 2, CoinSize, CoinSize, SdkPalette.Gold, CoinSize / 2);
        coin.OutlineWidth = 8;
        coin.OutlineColor = Rgba.Hex(0xD8921A);
        UiKit.Shape(coin.Element, "Face", CoinSize / 2, CoinSize / 2, 100, 100, Rgba.Hex(0xFFE08A), 50);
        panel._coin = coin.Element;

        UiKit.Label(card, "Title", "Tovarin", Width / 2, 1010, 800, 110, 84, Rgba.White);
        panel._status = UiKit.Label(card, "Status", "", Width / 2, 1120, 860, 60, 38, Rgba.White.WithAlpha(0.85f));
        UiKit.Shape(card, "Track", Width / 2, 1200, 860, 24, Rgba.White.WithAlpha(0.22f), 12);
        panel._progress = UiKit.Shape(card, "Progress", Width / 2, 1200, 860, 24, SdkPalette.Gold, 12);
        panel._progress.FillMethod = FillMethod.Horizontal;
        panel.Refresh();
        return panel;
    }

    public bool Rewarded => _rewarded;

    /// <summary>Ends the video now, as if watched to the end.</summary>
    public void Complete()
    {
        if (!IsClosed && !_rewarded)
            Reward();
    }

    protected override void Refresh()
    {
        double age = Age;
        if (!_rewarded && age + 1e-6 >= RewardBasedVideoAd.VideoSeconds)
            Reward();
        double shown = _rewarded ? RewardBasedVideoAd.VideoSeconds : age;
        base.Refresh();
        _progress.FillAmount = (float)(shown / RewardBasedVideoAd.VideoSeconds);
        int left = (int)Math.Ceiling(RewardBasedVideoAd.VideoSeconds - shown - 1e-6);
        _status.Value = _rewarded ? "Reward earned!" : $"Reward in {left.ToString(CultureInfo.InvariantCulture)} s";
        MoveCoin((float)age);
    }

    private void MoveCoin(float t)
    {
        float phase = t % BouncePeriod / BouncePeriod;
        // A parabola over each 0.8 s bounce: 0 on the floor at both ends, 1 halfway. At t = 1 the
        // phase is 0.25 and the lift 0.75.
        float lift = 4f * phase * (1f - phase);
        // Across the stage and back every 3 s.
        float sweep = t / 3f % 1f;
        // Runs from 190 at sweep 0 to 790 at 0.5 and back, so there is no jump when the sweep
        // wraps.
        float x = Width / 2 + 300f * (sweep < 0.5f ? sweep * 4f - 1f : 3f - sweep * 4f);
        // Squashed a little where it meets the floor.
        float squash = Math.Max(0f, 1f - lift * 6f) * 0.14f;
        // The half height shrinks with the scale, which keeps the squashed coin's lower edge on
        // the floor: at the full squash of 0.14 the centre is at 806.9 and half the coin is 73.1.
        _coin.AnchoredPosition = new Vector2(x, FloorY - CoinSize / 2 * (1f - squash) - lift * Bounce);
        _coin.Scale = new Vector2(1f + squash, 1f - squash);
        _shadow.AnchoredPosition = new Vector2(x, FloorY + 10);
        // The shadow shrinks to 0.45 of its size as the coin reaches its top.
        float s = 1f - 0.55f * lift;
        _shadow.Scale = new Vector2(s, s);
    }

    // The reward event goes out before the close, so a listener sees them in that order.
    private void Reward()
    {
        // Set before the callback and Close, so that neither can lead to a second reward.
        _rewarded = true;
        _onRewarded();
        Close();
    }
}
