/*
 * Checks that the emoji embedded in the game's assembly match the list in EmojiPictures, that they
 * decode, and that asking for an absent file fails by name.
 */
using Tovarin.Game.Content;
using Tovarin.Platform.Diagnostics;
using Tovarin.Platform.Media;

namespace Tovarin.Tests.Content;

/// <summary>The emoji travel inside the game's assembly, so a release needs no folder beside it.</summary>
public class ShippedEmojiTests
{
    [Fact]
    public void Every_listed_emoji_is_shipped_and_decodes_and_nothing_else_is()
    {
        var shipped = ShippedFiles.Names(typeof(EmojiPictures).Assembly, "Assets/Emoji/");
        var listed = Enumerable.Range(0, EmojiPictures.Files.Count).Select(EmojiPictures.FileName).ToList();
        // Just the listed names are sorted here, so ShippedFiles.Names must itself return ordinal
        // order.
        Assert.Equal(listed.Order(StringComparer.Ordinal), shipped);
        foreach (var name in shipped)
        {
            var bitmap = PictureCodec.Decode(ShippedFiles.Read(typeof(EmojiPictures).Assembly, name));
            Assert.Equal((64, 64), (bitmap.Width, bitmap.Height));
        }
        var log = new MemoryLog();
        // A picture that could not be loaded is recognised by its placeholder name, so the check
        // relies on "emoji missing" staying the same in EmojiPictures.
        Assert.All(EmojiPictures.For(log), p => Assert.NotEqual("emoji missing", p.Name));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void A_file_the_assembly_does_not_ship_is_a_clear_error()
    {
        var e = Assert.Throws<FileNotFoundException>(() => ShippedFiles.Read(typeof(EmojiPictures).Assembly, "Assets/Emoji/none.png"));
        Assert.Contains("Assets/Emoji/none.png", e.Message, StringComparison.Ordinal);
    }
}
