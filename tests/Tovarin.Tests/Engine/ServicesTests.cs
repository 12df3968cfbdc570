/*
 * Checks the services around the game through a HeadlessHost: downloads, toasts, vibration,
 * sharing, opening addresses, the profile picture and random numbers. Requests are made on the
 * engine or its device, time is stepped where the result comes on a later frame, and the outcome
 * is read from the host's records or the overlay's elements. The random test needs no host.
 */
using Tovarin.Game.Services;
using Tovarin.Platform.Device;
using Tovarin.Platform.Hosting;
using Tovarin.Platform.Media;
using Tovarin.Platform.Randomness;

namespace Tovarin.Tests.Engine;

public class ServicesTests
{
    [Fact]
    public void Downloads_finish_on_a_later_frame_with_bytes_or_an_error_never_a_hang()
    {
        // Offline applies to the network only: file addresses still load, so success, a missing
        // file, no connection and an unreadable address can be tried side by side.
        using var host = new HeadlessHost(offline: true);
        var file = Path.Combine(host.DataPath, "x.bin");
        File.WriteAllBytes(file, new byte[] { 1, 2, 3 });

        var ok = host.Engine.Web.Get(new Uri(file).AbsoluteUri);
        var missing = host.Engine.Web.Get(new Uri(Path.Combine(host.DataPath, "none.bin")).AbsoluteUri);
        var offline = host.Engine.Web.Get("https://example.invalid/picture.png");
        var garbage = host.Engine.Web.Get("not an address");
        Assert.False(offline.IsDone); // never inside the call

        // Fails after 10 seconds if any of the four is still open, so a request that never ends
        // shows as a failure and not as a hang.
        Assert.True(host.StepUntil(() => ok.IsDone && missing.IsDone && offline.IsDone && garbage.IsDone, maxSeconds: 10));
        Assert.Equal(new byte[] { 1, 2, 3 }, ok.Bytes);
        Assert.Null(ok.Error);
        Assert.Contains("not found", missing.Error);
        Assert.Equal("no internet connection", offline.Error);
        Assert.NotNull(garbage.Error);
        Assert.Equal(NetworkReachability.NotReachable, host.Engine.Device.InternetReachability);
    }

    [Fact]
    public void Toasts_queue_for_three_and_a_half_seconds_each_and_vibrations_are_recorded_as_patterns()
    {
        using var host = new HeadlessHost();
        host.Engine.Device.ShowToast("first");
        host.Engine.Device.ShowToast("second");
        host.Engine.Device.VibrateShort();
        host.Engine.Device.VibrateError();
        // Both toasts appear on this one card in turn, so it is looked up once and its text read
        // again.
        var card = host.Engine.Overlay.Root.FindChild("Toasts")!.FindChild("Toast")!;
        host.Step();
        Assert.Equal("first", host.TextOf(card));
        // Just short of 3.5 s, so the first still shows. Another 0.2 s passes the limit and brings
        // the second, and 3.6 s more outlast that one too, which hides the card.
        host.Advance(3.4);
        Assert.Equal("first", host.TextOf(card));
        host.Advance(0.2);
        Assert.Equal("second", host.TextOf(card));
        host.Advance(3.6);
        Assert.False(card.ActiveSelf);
        // The host's record keeps both texts, although the card is hidden by now.
        Assert.Equal(new[] { "first", "second" }, host.Toasts);
        Assert.Equal(new[] { new long[] { 50 }, new long[] { 0, 50, 50, 50 } }, host.Vibrations);
    }

    [Fact]
    public void The_share_sheet_copies_its_text_and_only_web_addresses_reach_the_opener()
    {
        using var host = new HeadlessHost();
        host.Engine.Device.Share("Tovarin", "Come and play");
        host.Step();
        var sheet = host.Engine.Overlay.Root.FindChild("ShareSheet")!;
        Assert.True(sheet.ActiveSelf);
        // One tap does two things: it puts the text on the clipboard and closes the sheet.
        host.Tap(sheet.FindChild("Card")!.FindChild("Copy")!);
        Assert.Equal("Come and play", host.DeviceBackend.Clipboard);
        Assert.False(sheet.ActiveSelf);

        host.Engine.Device.OpenUrl("https://example.com/privacy");
        host.Engine.Device.OpenUrl("file:///etc/passwd");
        host.Engine.Device.OpenUrl("; rm -rf ~");
        // Three calls but one entry: the file address and the shell text are dropped without an
        // exception.
        Assert.Equal(new[] { "https://example.com/privacy" }, host.DeviceBackend.OpenedUrls);
    }

    [Fact]
    public void The_profile_picture_is_decoded_by_content_and_a_bad_file_keeps_the_old_picture()
    {
        using var host = new HeadlessHost();
        var folder = host.Engine.DataFolder;
        Assert.Null(ProfilePicture.TryLoad(folder, host.Log)); // no file: normal, no log line
        Assert.DoesNotContain(host.Log.Lines, l => l.Contains("profile picture"));

        var bmp = new Bitmap(3, 2);
        bmp.SetPixel(1, 1, new Color32(200, 10, 10, 255));
        File.WriteAllBytes(ProfilePicture.PathIn(folder), PictureCodec.EncodePng(bmp));
        var pic = ProfilePicture.TryLoad(folder, host.Log)!;
        // Kept as its middle square at the size it is shown at, whatever its own size.
        Assert.Equal((ProfilePicture.ShownSide, ProfilePicture.ShownSide), (pic.Width, pic.Height));
        Assert.Equal(new System.Numerics.Vector2(0.5f, 0.5f), pic.Pivot);

        File.WriteAllBytes(ProfilePicture.PathIn(folder), new byte[] { 0x89, 0x50, 0x4E, 0x47, 1, 2, 3 });
        // Null is the answer for a missing file and for an unreadable one; only the log line tells
        // them apart.
        Assert.Null(ProfilePicture.TryLoad(folder, host.Log));
        Assert.Contains(host.Log.Lines, l => l.Contains("profile picture"));
    }

    [Fact]
    public void Random_ranges_are_half_open_for_integers_closed_for_reals_and_a_seed_replays()
    {
        var a = new GameRandom(7);
        var b = new GameRandom(7);
        for (int i = 0; i < 2000; i++)
        {
            int n = a.Range(1, 7);
            Assert.InRange(n, 1, 6);
            // Both generators must make the same calls in the same order, so each draw from a is
            // matched at once by one from b; an extra draw on either side would shift all that
            // follow.
            Assert.Equal(n, b.Range(1, 7));
            float f = a.Range(0.4f, 1.5f);
            Assert.InRange(f, 0.4f, 1.5f);
            Assert.Equal(f, b.Range(0.4f, 1.5f));
        }
        var scripted = new ScriptedRandom();
        scripted.QueueInts(6);
        Assert.Throws<InvalidOperationException>(() => scripted.Range(1, 6)); // 6 is outside [1, 6)
    }
}
