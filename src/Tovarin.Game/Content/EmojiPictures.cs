using Tovarin.Game.Content.Pictures;
using Tovarin.Platform.Diagnostics;
using Tovarin.Platform.Media;
using Tovarin.Platform.UI;

namespace Tovarin.Game.Content;

/// <summary>
/// The emoji list: Noto Emoji pictures shipped inside the program as PNG files (Assets/Emoji), decoded
/// on first use. Scripted replies draw from the first 50.
/// </summary>
public static class EmojiPictures
{
    public const int ReplyCount = 50;

    /// <summary>File names (code points) in list order: faces, hands, then a few for the board.</summary>
    public static IReadOnlyList<string> Files { get; } = new[]
    {
        "1f600", "1f602", "1f923", "1f60a", "1f609", "1f60d", "1f618", "1f61c", "1f92a", "1f914",
        "1f928", "1f610", "1f644", "1f60f", "1f62c", "1f60e", "1f973", "1f929", "1f97a", "1f622",
        "1f62d", "1f620", "1f631", "1f633", "1f62e", "1f634", "1f92f", "1f608", "1f917", "1f607",
        "1f44d", "1f44e", "1f44f", "1f64f", "1f44b", "1f91e", "270c-fe0f", "1f4aa", "1f64c", "1f44c",
        "1f389", "1f3c6", "1f525", "2764-fe0f", "1f3b2", "1f4af", "2b50", "1f451", "1f440", "1f4a4",
    };

    /// <summary>The shipped file of an emoji: "Assets/Emoji/1f600.png".</summary>
    public static string FileName(int index) => "Assets/Emoji/" + Files[index] + ".png";

    private static readonly LazyPictures Decoded = new(Files.Count, Load);

    // Why an emoji shows the plain disc; each engine's list reports it to its own log.
    private static readonly string?[] Problems = new string?[Files.Count];

    /// <summary>The list, decoded once for the run; a picture that cannot be read is reported to <paramref name="log"/>.</summary>
    public static IReadOnlyList<Picture> For(ILog log) => new Reported(log);

    private static readonly Lazy<Picture> Missing = new(() =>
    {
        // A plain grey disc stands in for a picture file that is missing or damaged.
        var bitmap = new Bitmap(64, 64);
        var grey = new Color32(190, 190, 200, 255);
        for (int y = 0; y < 64; y++)
        {
            for (int x = 0; x < 64; x++)
            {
                float dx = x - 31.5f, dy = y - 31.5f;
                if (dx * dx + dy * dy <= 28 * 28)
                    bitmap.SetPixel(x, y, grey);
            }
        }
        return Picture.Whole(bitmap, "emoji missing");
    });

    private static Picture Load(int index)
    {
        try
        {
            return Picture.Whole(PictureCodec.Decode(ShippedFiles.Read(typeof(EmojiPictures).Assembly, FileName(index))), "emoji " + Files[index]);
        }
        catch (Exception e) when (e is PictureDecodeException or IOException)
        {
            Volatile.Write(ref Problems[index], $"emoji {index}: {e.Message}; showing a plain disc");
            return Missing.Value;
        }
    }

    private sealed class Reported(ILog log) : IReadOnlyList<Picture>
    {
        private readonly bool[] _told = new bool[Files.Count];

        public int Count => Decoded.Count;

        public Picture this[int index]
        {
            get
            {
                var picture = Decoded[index];
                if (!_told[index] && Volatile.Read(ref Problems[index]) is { } problem)
                {
                    _told[index] = true;
                    log.Warn(problem);
                }
                return picture;
            }
        }

        public IEnumerator<Picture> GetEnumerator()
        {
            for (int i = 0; i < Count; i++)
                yield return this[i];
        }

        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
    }
}
