/*
 * Drives the path from a file dropped on the lobby window to the profile picture on screen and on
 * disk. A test writes a file into the host's data folder, queues it as a dropped file and steps
 * once, then reads the last toast, the saved picture and what the main menu shows. One test
 * follows a good picture through. The others drop files that must be refused: bad content,
 * oversized files, and a pipe that would never finish being read.
 */
using Tovarin.Game.Services;
using Tovarin.Platform.Media;
using Tovarin.Tests.Lobby;

namespace Tovarin.Tests.Services;

public class PictureDropTests
{
    private static string Write(LobbyFixture f, string name, byte[] bytes)
    {
        string path = Path.Combine(f.Host.DataPath, name);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    /// <summary>
    /// The drop is only queued by the first call; the step after it runs the frame that handles it,
    /// so callers can assert as soon as this returns.
    /// </summary>
    private static void Drop(LobbyFixture f, string path)
    {
        f.Host.Engine.Input.QueueFilesDropped(new[] { path });
        f.Host.Step();
    }

    private static LobbyFixture AtMenu()
    {
        var f = new LobbyFixture(h => h.Prefs.SetString("PlayerName", "Sam"));
        f.PastSplash();
        return f;
    }

    [Fact]
    public void A_dropped_picture_becomes_the_profile_picture_at_once_as_a_square_of_the_shown_size()
    {
        using var f = AtMenu();
        // Wider than tall: the middle square is kept, red on the left and right, blue in the middle.
        var wide = new Bitmap(600, 300);
        // The middle square of 600 x 300 is 300 wide and starts at (600 - 300) / 2 = 150, so x
        // from 150 to 449 is exactly the blue part.
        for (int y = 0; y < 300; y++)
            for (int x = 0; x < 600; x++)
                wide.SetPixel(x, y, x is >= 150 and < 450 ? Color32.Opaque(20, 60, 220) : Color32.Opaque(230, 20, 20));
        Drop(f, Write(f, "holiday.jpeg", PictureCodec.EncodePng(wide))); // named .jpeg, PNG inside

        var saved = PictureCodec.LoadFile(ProfilePicture.PathIn(f.Host.Engine.DataFolder));
        const int side = ProfilePicture.ShownSide;
        Assert.Equal((side, side), (saved.Width, saved.Height));
        // Sampled one pixel in from the left and right sides, where a crop that is off centre or a
        // squeeze of the whole width would show red.
        Assert.Equal(Color32.Opaque(20, 60, 220), saved.GetPixel(1, side / 2));
        Assert.Equal(Color32.Opaque(20, 60, 220), saved.GetPixel(side - 2, side / 2));
        Assert.Equal((side, side), (f.Launcher.profilePic!.Picture!.Width, f.Launcher.profilePic.Picture.Height));
        Assert.Equal(ProfilePictureDrop.Accepted, f.Host.Toasts[^1]);
        Assert.Empty(Directory.GetFiles(f.Host.Engine.DataFolder.Path, "*.tmp"));
    }

    // The rows carry only a name: the runner copies every row's data into its messages, and an 8 MB
    // array there cost the test process gigabytes.
    [Theory]
    [InlineData("corrupt")]
    [InlineData("not a picture")]
    [InlineData("huge")]
    [InlineData("too many pixels")]
    public void A_file_that_is_not_a_usable_picture_gets_a_toast_and_changes_nothing(string kind)
    {
        byte[] bytes = kind switch
        {
            "corrupt" => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 1, 2, 3, 4, 5],
            "not a picture" => "just some text"u8.ToArray(),
            "huge" => HugeFile(),
            _ => PngHeaderOnly(20000, 20000),
        };
        using var f = AtMenu();
        // An earlier picture is put in place first, so the test can tell "left alone" from
        // "overwritten" or "deleted" by comparing bytes.
        var old = PictureCodec.EncodePng(new Bitmap(8, 8));
        string picture = ProfilePicture.PathIn(f.Host.Engine.DataFolder);
        File.WriteAllBytes(picture, old);
        var shown = f.Launcher.profilePic!.Picture;

        Drop(f, Write(f, kind.Replace(' ', '-') + ".png", bytes));
        Assert.Equal(ProfilePictureDrop.Refused, f.Host.Toasts[^1]);
        Assert.Equal(old, File.ReadAllBytes(picture));
        Assert.Same(shown, f.Launcher.profilePic.Picture);
    }

    [Fact]
    public void A_named_pipe_dropped_on_the_window_is_refused_without_waiting()
    {
        // mkfifo is a Unix command, so elsewhere the test ends here and passes without checking
        // anything.
        if (!OperatingSystem.IsLinux())
            return;
        using var f = AtMenu();
        // Opening a pipe for reading normally blocks until someone writes to it, and nobody does
        // here: code that simply opened the path would hang the test.
        string pipe = Path.Combine(f.Host.DataPath, "pipe.png");
        using (var mk = System.Diagnostics.Process.Start("mkfifo", pipe))
            mk.WaitForExit();
        Drop(f, pipe);
        Assert.Equal(ProfilePictureDrop.Refused, f.Host.Toasts[^1]);
        Assert.False(File.Exists(ProfilePicture.PathIn(f.Host.Engine.DataFolder)));
    }

    private static byte[] HugeFile()
    {
        // A valid small PNG sits at the front and zeros fill the rest, 1024 bytes past the limit,
        // so the start of the file gives no reason to refuse it.
        var bytes = new byte[PictureCodec.MaxFileBytes + 1024];
        PictureCodec.EncodePng(new Bitmap(2, 2)).CopyTo(bytes, 0);
        return bytes;
    }

    // A real header that promises a picture far beyond the limit, and nothing after it.
    private static byte[] PngHeaderOnly(int width, int height)
    {
        var png = PictureCodec.EncodePng(new Bitmap(1, 1));
        // 33 bytes are the 8-byte PNG signature and the whole 25-byte IHDR chunk (length 4, type
        // 4, data 13, checksum 4). Width starts at byte 16 and height at byte 20, both big-endian.
        // 20000 x 20000 is 400 million pixels, so the size has to be judged from the header before
        // memory is set aside.
        var header = png[..33];
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(16), width);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(20), height);
        return header;
    }
}
