using Tovarin.Game.Services;
using Tovarin.Platform.Diagnostics;
using Tovarin.Platform.Media;
using Tovarin.Platform.Storage;

namespace Tovarin.Game.Friends;

/// <summary>
/// The players' pictures at a table: each sends its own profile picture once, as a small PNG; the host and
/// every player read a peer's picture with the same safe decoder as a dropped file (PNG or JPEG signature,
/// header size checked before decoding, memory-safe managed code), with a byte cap of its own for the network.
/// </summary>
public static class TablePictures
{
    /// <summary>The side, in pixels, of the picture sent: the profile picture's stored side.</summary>
    public const int Side = ProfilePicture.Side;

    /// <summary>No picture message is longer; a 128 x 128 PNG of a photo is about 30 to 50 KB.</summary>
    public const int MaxBytes = 96 * 1024;

    /// <summary>This player's picture as it is sent (null without one, or when it cannot be read).</summary>
    public static byte[]? OwnPng(DataFolder folder, ILog log)
    {
        string path = ProfilePicture.PathIn(folder);
        if (!File.Exists(path))
            return null;
        try
        {
            var png = PictureCodec.EncodePng(PictureCodec.LoadSquare(path, Side, followLinks: false));
            return png.Length <= MaxBytes ? png : null;
        }
        catch (PictureDecodeException e)
        {
            log.Warn($"table: the profile picture is not sent: {e.Message}");
            return null;
        }
    }

    /// <summary>A peer's picture, decoded safely and made round; null with the reason when refused.</summary>
    public static Picture? Read(ReadOnlySpan<byte> data, out string error)
    {
        if (data.Length == 0 || data.Length > MaxBytes)
        {
            error = $"a picture of {data.Length} bytes (at most {MaxBytes})";
            return null;
        }
        try
        {
            var square = PictureCodec.DecodeSquare(data.ToArray(), Side);
            error = "";
            return Picture.Whole(ProfilePicture.RoundOff(square), "table picture");
        }
        catch (PictureDecodeException e)
        {
            error = "a picture the decoder refused: " + e.Message;
            return null;
        }
    }

    public static byte[] Encode(byte[] png, int seat, bool fromHost)
    {
        int head = fromHost ? 2 : 1;
        var b = new byte[head + png.Length];
        b[0] = (byte)(fromHost ? TableMessageKind.PictureOf : TableMessageKind.Picture);
        if (fromHost)
            b[1] = (byte)seat;
        png.CopyTo(b, head);
        return b;
    }
}
