/*
 * Checks that the longest message a player can type fits both chat bubbles. The test types into
 * the chat window of a headless online match, copies the accepted text into each bubble and lays
 * it out with TextLayout, so no message has to be sent. The three units cover a long run without
 * spaces and texts with many places to wrap.
 */
using System.Numerics;
using Tovarin.Desktop.Rendering;
using Tovarin.Game;
using Tovarin.Game.MatchScreen;
using Tovarin.Game.Scenes;
using Tovarin.Game.Services;
using Tovarin.Platform.Hosting;
using Tovarin.Platform.UI;

namespace Tovarin.Desktop.Tests;

/// <summary>Whatever the typed field accepts fits inside the speech bubbles as the window lays text out.</summary>
public sealed class ChatBubbleFitTests
{
    [Theory]
    [InlineData("W")]
    [InlineData("Hi! ")]
    [InlineData("a b ")]
    public void The_longest_typed_message_stays_inside_both_bubbles(string unit)
    {
        using var host = LayoutFixtures.OnlineMatch();
        var chat = host.Get<ChatController>();

        // Typed through the field, so its own limit applies.
        chat.openChatWindow();
        host.Step(20);
        host.Tap(chat.inputText!.Element);
        // Eighty units are 80 characters for W and 320 for the four-character ones, so the field
        // has to cut the longer texts at its limit.
        host.Type(string.Concat(Enumerable.Repeat(unit, 80)));
        Assert.Equal(ChatController.TypedLimit, chat.inputText.Text.Length);

        foreach (var text in new[] { chat.mychatText!, chat.otherchattext! })
        {
            text.Value = chat.inputText.Text;
            Assert.True(text.Wrap);
            var box = text.Element.Size;
            var layout = new TextLayout();
            layout.Update(text, box, new FullWidthGlyphs());
            Assert.True(layout.Width <= box.X + 0.5f && layout.Height <= box.Y + 0.5f,
                $"{layout.LineCount} lines of size {layout.Size}: {layout.Width} x {layout.Height} in {box}");
            // And it stays readable.
            Assert.True(layout.Size >= 14f, $"shrunk to {layout.Size}");
        }
    }
}
