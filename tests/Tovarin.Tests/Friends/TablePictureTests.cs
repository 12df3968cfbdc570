/*
 * Checks how players' pictures travel between machines, from a PNG in a player's data folder to
 * the seat shown in another player's match. The good case writes the files before the table opens,
 * seats everyone, waits for the pictures to arrive and then starts the match. The bad case sends
 * raw bytes from a seated client and expects the host to drop that player. In both, the machine at
 * index i sits in seat i + 1.
 */
using Tovarin.Game.Friends;
using Tovarin.Game.Services;
using Tovarin.Platform.Media;

namespace Tovarin.Tests.Friends;

/// <summary>The players' pictures reach the other machines, read by the safe decoder; a picture that is not one throws its sender out.</summary>
public sealed class TablePictureTests
{
    private static void GivePicture(TableMachine m, byte red)
    {
        // The source is not square, while the copy that reaches the host is checked to be
        // TablePictures.Side wide.
        var bitmap = new Bitmap(200, 160);
        for (int i = 0; i < bitmap.Rgba.Length; i += 4)
        {
            bitmap.Rgba[i] = red;
            bitmap.Rgba[i + 1] = 90;
            bitmap.Rgba[i + 2] = (byte)(i % 251);
            bitmap.Rgba[i + 3] = 255;
        }
        Directory.CreateDirectory(m.Host.Engine.DataFolder.Path);
        File.WriteAllBytes(ProfilePicture.PathIn(m.Host.Engine.DataFolder), PictureCodec.EncodePng(bitmap));
    }

    [Fact]
    public void Each_players_picture_shows_on_its_seat_at_the_table_and_in_the_match_on_every_other_machine()
    {
        using var table = new TableFixture(3, 91, prepare: (m, i) =>
        {
            // Machines 0 and 1 get reds of 60 and 140, so their pictures differ; machine 2 gets no
            // file, which is the case of seat 3 below.
            if (i != 2)
                GivePicture(m, (byte)(60 + 80 * i));
        });
        table.SeatEveryone();
        var host = table.HostMachine.Session!;
        var friend = table.Machines[1].Session!;
        table.Until(() => host.PictureAt(2) != null && friend.PictureAt(1) != null && table.Machines[2].Session!.PictureAt(2) != null, "the pictures passed on");
        Assert.Equal(TablePictures.Side, host.PictureAt(2)!.Width);
        // The third player has none: its seat keeps the default everywhere.
        Assert.Null(host.PictureAt(3));

        table.Start();
        table.Until(() => table.Machines[2].Play!.SeatPictures[0].Picture == table.Machines[2].Session!.PictureAt(1), "seat 1's picture in the third player's match");
        Assert.Same(table.Machines[2].Session!.PictureAt(2), table.Machines[2].Play!.SeatPictures[1].Picture);
    }

    /// <summary>
    /// The second row has the full eight-byte PNG signature, so looking at the signature alone
    /// would let it through. The third is 10 bytes over the limit and must be refused for its size,
    /// as its log text shows.
    /// </summary>
    public static TheoryData<string, byte[], string> BadPictures => new()
    {
        { "not a picture", [3, .. "not a picture at all"u8.ToArray()], "decoder refused" },
        { "a PNG signature over garbage", [3, 0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10, 1, 2, 3, 4, 5], "decoder refused" },
        { "too many bytes", [3, .. new byte[TablePictures.MaxBytes + 10]], "at most" },
    };

    [Theory]
    [MemberData(nameof(BadPictures))]
    public void A_picture_the_safe_decoder_refuses_throws_its_sender_out_and_reaches_nobody(string what, byte[] message, string logged)
    {
        using var table = new TableFixture(3, 92);
        table.SeatEveryone();
        var sender = table.Machines[1];
        sender.Session!.Client!.SendRaw(message);
        sender.Session.Client.Net.TriggerUpdate();
        table.Until(() => sender.Session == null, $"the sender of {what} thrown out");
        Assert.Contains(table.HostMachine.Host.Log.Lines, l => l.Contains("disconnected Friend 1", StringComparison.Ordinal) && l.Contains(logged, StringComparison.Ordinal));
        Assert.Null(table.Machines[2].Session!.PictureAt(2));
    }
}
