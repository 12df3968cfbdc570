/*
 * Exercises the match chat: its two panels, the bubbles of both sides, the replies and the emojis
 * an online opponent sends unprompted. Random draws are queued in the order the chat takes them. A
 * send draws 0 for no reply, or 1 followed by the seconds to wait, and the reply's contents are
 * drawn only when it arrives. ChatRecorder notes sends, idle draws and arrivals with their times,
 * which the tests over long runs use to check how the draws are spread. Times are checked to
 * within a frame or so.
 */
using Tovarin.Game.Match;
using Tovarin.Game.MatchScreen;
using Tovarin.Game.Scenes;
using Tovarin.Platform.Diagnostics;
using Tovarin.Platform.Input;

namespace Tovarin.Tests.Match;

public class ChatTests
{
    private static ChatController Chat(MatchFixture f) => f.Host.Get<ChatController>();

    /// <summary>
    /// Counts the one-off plays of a clip. Sounds started in another way are left out.
    /// </summary>
    private static int Plays(MatchFixture f, string clip) => f.Host.Sounds.Count(s => s.Clip == clip && s.Kind == "oneshot");

    /// <summary>
    /// Each button closes its own panel on a second tap. The draft tells the panels apart: it
    /// survives the opening of the emoji panel and is gone once the phrase panel opens again.
    /// </summary>
    [Fact]
    public void Each_chat_button_toggles_its_panel_closes_the_other_and_only_the_phrase_panel_clears_the_field()
    {
        using var f = new MatchFixture(2, bot: true, online: true);
        var chat = Chat(f);
        Assert.True(f.Match.Textchatbtn!.ActiveSelf);

        f.Host.Tap(f.Match.Textchatbtn);
        Assert.True(chat.TextChatPanel!.ActiveSelf);
        f.Host.Tap(f.Match.Textchatbtn);
        Assert.False(chat.TextChatPanel.ActiveSelf);

        f.Host.Tap(f.Match.Textchatbtn);
        chat.inputText!.Text = "draft";
        f.Host.Tap(f.Match.emogjchatbtn!);
        Assert.True(chat.emogiChatPanel!.ActiveSelf);
        Assert.False(chat.TextChatPanel.ActiveSelf);
        Assert.Equal("draft", chat.inputText.Text);

        f.Host.Tap(f.Match.emogjchatbtn!);
        Assert.False(chat.emogiChatPanel.ActiveSelf);
        f.Host.Tap(f.Match.emogjchatbtn!);
        f.Host.Tap(f.Match.Textchatbtn);
        Assert.True(chat.TextChatPanel.ActiveSelf);
        Assert.False(chat.emogiChatPanel.ActiveSelf);
        Assert.Equal("", chat.inputText.Text);
    }

    /// <summary>
    /// Opens one panel per row and asks whether the dice and then the take-over button can still be
    /// tapped. IsTappable fails when something lies over them.
    /// </summary>
    [Theory]
    [InlineData("text")]
    [InlineData("emoji")]
    [InlineData("card")]
    public void No_panel_the_player_opens_covers_their_own_dice_or_the_auto_play_bar(string panel)
    {
        using var f = new MatchFixture(2, bot: true, online: true);
        var chat = Chat(f);
        switch (panel)
        {
            case "text":
                f.Host.Tap(f.Match.Textchatbtn!);
                Assert.True(chat.TextChatPanel!.ActiveSelf);
                break;
            case "emoji":
                f.Host.Tap(f.Match.emogjchatbtn!);
                Assert.True(chat.emogiChatPanel!.ActiveSelf);
                break;
            default:
                // Index 2 is seat 3, the opponent, whose profile card is opened.
                f.Host.Tap(f.Match.Playersprofilebtns[2]);
                break;
        }
        f.Host.Advance(0.5); // the panel has slid into place
        Assert.True(f.Host.IsTappable(f.Dice(1)), $"seat 1's dice at {f.Dice(1).CanvasCenter} {f.Dice(1).Name}: " + Tovarin.Platform.Scripting.TapCheck.Refusal(f.Engine, f.Dice(1)));

        // Auto play is switched on by hand, which spares the test from letting turns run out.
        f.Match.MyAutoPlaybool = true;
        f.Match.AutoPlayPanel!.SetActive(true);
        f.Host.Step();
        Assert.True(f.Host.IsTappable(f.Match.AutoPlayPanel.FindChild("TakeOver")!), "the I'm back button is covered");
    }

    /// <summary>
    /// Goes through emoji, phrase, emoji and typed text in one match, since the fault to catch is a
    /// picture or text left over from the send before.
    /// </summary>
    [Fact]
    public void Phrase_emoji_and_typed_sends_show_text_or_picture_in_the_players_bubble_never_both()
    {
        using var f = ChatRecorder.Fixture(out var rec, 2, bot: true, online: true);
        var chat = Chat(f);
        var sent = f.Host.Get<AudioManager>().Messagesend!.Name;

        f.Host.Tap(f.Match.emogjchatbtn!);
        // The panel must finish sliding up first, or the entry would still be moving when it is
        // tapped.
        f.Host.Advance(SlideUp.Seconds + 0.05);
        // 0 means no reply, which keeps the opponent's answer out of the recorded list.
        f.Host.Random.QueueInts(0);
        var emojiEntry = chat.ParentofEmogi!.GetChild(7);
        f.Host.Tap(emojiEntry);
        Assert.False(chat.emogiChatPanel!.ActiveSelf);
        Assert.True(chat.myChatBox!.ActiveSelf);
        Assert.True(chat.myemogiImage!.Element.ActiveSelf);
        Assert.False(chat.mychatText!.Element.ActiveSelf);
        // The entry's first child holds the picture, and the bubble must show that very object and
        // not just one like it.
        Assert.Same(emojiEntry.GetChild(0).Graphic is Tovarin.Platform.UI.Image i ? i.Picture : null, chat.myemogiImage.Picture);

        f.Host.Tap(f.Match.Textchatbtn!);
        Assert.False(chat.myChatBox.ActiveSelf); // opening a panel hides the bubble
        f.Host.Advance(SlideUp.Seconds + 0.05);
        f.Host.Random.QueueInts(0);
        f.Host.Tap(chat.parentofText!.GetChild(3));
        Assert.False(chat.TextChatPanel!.ActiveSelf);
        Assert.True(chat.mychatText.Element.ActiveSelf);
        Assert.False(chat.myemogiImage.Element.ActiveSelf);
        Assert.Equal(Tovarin.Game.Content.ChatPhrases.All[3], chat.mychatText.Value);

        // An emoji again, then typed text straight after it: the text takes the bubble's place of the picture.
        f.Host.Tap(f.Match.emogjchatbtn!);
        f.Host.Advance(SlideUp.Seconds + 0.05);
        f.Host.Random.QueueInts(0);
        f.Host.Tap(chat.ParentofEmogi.GetChild(9));
        Assert.True(chat.myemogiImage.Element.ActiveSelf);
        f.Host.Tap(f.Match.Textchatbtn!);
        f.Host.Advance(SlideUp.Seconds + 0.05);
        f.Host.Tap(chat.inputText!.Element);
        f.Host.Type("See you at home");
        f.Host.Random.QueueInts(0);
        f.Host.Tap(chat.TextChatPanel.FindChild("Send")!);
        Assert.Equal("See you at home", chat.mychatText.Value);
        Assert.True(chat.mychatText.Element.ActiveSelf);
        Assert.False(chat.myemogiImage.Element.ActiveSelf);
        Assert.Equal("See you at home", chat.inputText.Text); // cleared only when the panel opens again

        // One send sound for each of the four sends.
        Assert.Equal(4, Plays(f, sent));
        // An online opponent also makes idle draws as time passes. They are not part of what the
        // player sent, so they are filtered out here and below.
        Assert.Equal(new[] { ChatKind.Emoji, ChatKind.Phrase, ChatKind.Emoji, ChatKind.Typed }, rec.Chat.Where(c => c.Kind != ChatKind.Idle).Select(c => c.Kind));
        // Detail is the index in the list for an emoji or a phrase, and the length for typed text:
        // "See you at home" has 15 characters.
        Assert.Equal(new[] { 7, 3, 9, 15 }, rec.Chat.Where(c => c.Kind != ChatKind.Idle).Select(c => c.Detail));
    }

    /// <summary>
    /// Empty means no characters at all. Three spaces are not trimmed away: they go out as typed
    /// text of length 3, and no second toast appears.
    /// </summary>
    [Fact]
    public void Return_with_an_empty_field_only_toasts_even_without_a_panel_and_only_spaces_are_sent_as_they_are()
    {
        using var f = ChatRecorder.Fixture(out var rec, 2);
        var chat = Chat(f);
        f.Host.PressReturn();
        Assert.Equal(ChatController.EmptyToast, f.Host.Toasts[^1]);
        Assert.Contains("empty", f.Host.Log.Lines.Select(l => l.Split(' ').Last()));
        Assert.False(chat.myChatBox!.ActiveSelf);
        // A refused send must not be recorded, and so cannot bring a reply.
        Assert.Empty(rec.Chat);

        chat.inputText!.Text = "   ";
        f.Host.Random.QueueInts(0);
        f.Host.PressReturn();
        Assert.True(chat.myChatBox.ActiveSelf);
        Assert.Equal("   ", chat.mychatText!.Value);
        Assert.Single(f.Host.Toasts);
        Assert.Equal((ChatKind.Typed, 3), (rec.Chat[0].Kind, rec.Chat[0].Detail));
    }

    /// <summary>
    /// The hide is timed from the moment the bubble appears. A second phrase at 2.0 seconds changes
    /// the text only: the bubble is still there at 2.9 and gone by 3.05.
    /// </summary>
    [Fact]
    public void A_bubble_hides_three_seconds_after_it_shows_and_new_contents_do_not_restart_that()
    {
        using var f = new MatchFixture(2);
        var chat = Chat(f);
        // One 0 for each of the three sends, so that no replies are drawn.
        f.Host.Random.QueueInts(0, 0, 0);
        chat.ChatinButtonclicked(0);
        Assert.Equal(Tovarin.Game.Content.ChatPhrases.All[0], chat.mychatText!.Value);
        f.Host.Advance(2.0);
        chat.ChatinButtonclicked(5);
        Assert.Equal(Tovarin.Game.Content.ChatPhrases.All[5], chat.mychatText!.Value);
        f.Host.Advance(0.9);
        Assert.True(chat.myChatBox!.ActiveSelf);
        f.Host.Advance(0.15);
        Assert.False(chat.myChatBox.ActiveSelf);

        // Shown again, it gets a fresh three seconds.
        chat.emogiButtonClicked(2);
        f.Host.Advance(2.9);
        Assert.True(chat.myChatBox.ActiveSelf);
        f.Host.Advance(0.15);
        Assert.False(chat.myChatBox.ActiveSelf);
    }

    /// <summary>
    /// Two sends a second apart both draw a wait of 6, so their replies come 6 and 7 seconds after
    /// the first send. The second finds the bubble still open and replaces what it shows.
    /// </summary>
    [Fact]
    public void Replies_answer_in_kind_after_their_own_drawn_wait_and_the_latest_one_wins_the_bubble()
    {
        using var f = ChatRecorder.Fixture(out var rec, 2);
        var chat = Chat(f);
        var other = f.Host.Get<AudioManager>().OtherMessage!.Name;
        double t0 = f.Engine.Clock.Time;
        // 1 asks for a reply and 6 is its wait in seconds.
        f.Host.Random.QueueInts(1, 6);
        chat.ChatinButtonclicked(1);
        Assert.Equal(1, chat.rand);
        f.Host.Advance(1.0);
        f.Host.Random.QueueInts(1, 6);
        chat.emogiButtonClicked(4);
        // These are taken on arrival, so they must follow the draws of both sends: phrase 7 for
        // the first reply, emoji 12 for the second.
        f.Host.Random.QueueInts(7, 12);

        Assert.True(f.Host.StepUntil(() => chat.otherchatox!.ActiveSelf, 10));
        // The reply may be seen up to a frame and a half late, but not early beyond rounding.
        Assert.InRange(f.Engine.Clock.Time - t0, 6.0 - 1e-6, 6.0 + 1.5 / 60);
        Assert.True(chat.otherchattext!.Element.ActiveSelf);
        Assert.False(chat.otheremogiImage!.Element.ActiveSelf);
        Assert.Equal(Tovarin.Game.Content.ChatPhrases.All[7], chat.otherchattext.Value);
        Assert.Equal(1, Plays(f, other));

        f.Host.Advance(1.0);
        Assert.True(chat.otheremogiImage.Element.ActiveSelf);
        Assert.False(chat.otherchattext.Element.ActiveSelf);
        Assert.Same(Tovarin.Game.Content.EmojiPictures.For(NullLog.Instance)[12], chat.otheremogiImage.Picture);
        Assert.Equal(2, Plays(f, other));
        // Still the hide of the first reply: three seconds after that one.
        f.Host.Advance(1.9);
        Assert.True(chat.otherchatox!.ActiveSelf);
        f.Host.Advance(0.15);
        Assert.False(chat.otherchatox.ActiveSelf);

        // Only a send carries a wait. The two arrivals are recorded with none.
        Assert.Equal(new int?[] { 6, 6, null, null }, rec.Chat.Select(c => c.Wait));
        Assert.Equal(new[] { ChatKind.Phrase, ChatKind.Emoji, ChatKind.ReplyPhrase, ChatKind.ReplyEmoji }, rec.Chat.Select(c => c.Kind));

        // The first entry of each list is a reply like any other.
        f.Host.Random.QueueInts(1, 4, 0);
        chat.ChatinButtonclicked(2);
        Assert.True(f.Host.StepUntil(() => chat.otherchatox.ActiveSelf, 5));
        Assert.Equal(Tovarin.Game.Content.ChatPhrases.All[0], chat.otherchattext.Value);
        Assert.NotEqual("", chat.otherchattext.Value);
        // The bubble has to be hidden again first, or the next StepUntil would stop at once on the
        // old reply.
        f.Host.Advance(3.1);
        f.Host.Random.QueueInts(1, 4, 0);
        chat.emogiButtonClicked(5);
        Assert.True(f.Host.StepUntil(() => chat.otherchatox.ActiveSelf, 5));
        Assert.Same(Tovarin.Game.Content.EmojiPictures.For(NullLog.Instance)[0], chat.otheremogiImage.Picture);
        Assert.Equal((ChatKind.ReplyEmoji, 0), (rec.Chat[^1].Kind, rec.Chat[^1].Detail));
    }

    /// <summary>
    /// Sends phrases, emojis and typed text in turn, 1000 of each, with no draws queued, and then
    /// checks the spread of the results against what even draws would give.
    /// </summary>
    [Fact]
    public void Over_many_sends_half_are_answered_in_kind_after_four_to_eleven_whole_seconds_drawn_evenly()
    {
        using var f = ChatRecorder.Fixture(out var rec, 2);
        var chat = Chat(f);
        const int sends = 3000;
        for (int i = 0; i < sends; i++)
        {
            switch (i % 3)
            {
                case 0:
                    chat.ChatinButtonclicked(i % 39);
                    break;
                case 1:
                    chat.emogiButtonClicked(i % 50);
                    break;
                default:
                    chat.inputText!.Text = "hello";
                    chat.chatkeyboardbtnsendclicked();
                    break;
            }
            f.Host.Advance(0.5);
        }
        // Longer than the longest wait of 11 seconds, so the replies to the last sends have
        // arrived before the count.
        f.Host.Advance(12);

        var plans = rec.Chat.Where(c => c.Kind is ChatKind.Phrase or ChatKind.Emoji or ChatKind.Typed).ToList();
        Assert.Equal(sends, plans.Count);
        var planned = plans.Where(p => p.Wait != null).ToList();
        double share = planned.Count / (double)sends;
        // The limits are four standard errors either side of a half. With 3000 sends that is about
        // 0.463 to 0.537.
        Assert.InRange(share, 0.5 - 4 * Math.Sqrt(0.25 / sends), 0.5 + 4 * Math.Sqrt(0.25 / sends));

        // Every wait is a whole number of seconds from 4 to 11, each about as often (chi-square, 7 degrees, p = 0.001).
        Assert.All(planned, p => Assert.InRange(p.Wait!.Value, 4, 11));
        // With about 1500 replies planned, each of the eight waits should come up near 187 times.
        double expected = planned.Count / 8.0;
        double chi = Enumerable.Range(4, 8).Sum(w => Math.Pow(planned.Count(p => p.Wait == w) - expected, 2) / expected);
        Assert.True(chi < 24.32, $"waits are uneven: chi-square {chi:F1}");

        // Each planned reply arrives at its own send time plus its wait, a phrase for a phrase or typed text, an emoji for an emoji.
        var arrivals = rec.Chat.Where(c => c.Kind is ChatKind.ReplyPhrase or ChatKind.ReplyEmoji).ToList();
        Assert.Equal(planned.Count, arrivals.Count);
        foreach (var p in planned)
        {
            var want = p.Kind == ChatKind.Emoji ? ChatKind.ReplyEmoji : ChatKind.ReplyPhrase;
            // Kind and time together pick out the reply. A wait of 6 and one of 5 sent a second
            // later can fall due together, so several may fit.
            int at = arrivals.FindIndex(a => a.Kind == want && Math.Abs(a.Time - (p.Time + p.Wait!.Value)) < 1.5 / 60);
            Assert.True(at >= 0, $"no {want} at {p.Time + p.Wait!.Value:F3} s");
            // Taking the match out stops one arrival from answering for two sends.
            arrivals.RemoveAt(at);
        }
        var phraseReplies = rec.Chat.Where(c => c.Kind == ChatKind.ReplyPhrase).Select(c => c.Detail).ToList();
        Assert.All(phraseReplies, d => Assert.InRange(d, 0, ChatController.PhraseReplies - 1));
        // Each phrase the opponent may use has to turn up at least once, so none is out of reach
        // of the draw.
        Assert.Equal(ChatController.PhraseReplies, phraseReplies.Distinct().Count());
        Assert.All(rec.Chat.Where(c => c.Kind == ChatKind.ReplyEmoji), c => Assert.InRange(c.Detail, 0, ChatController.EmojiReplies - 1));
    }

    /// <summary>
    /// Two hours at 29.5 seconds on average give about 244 draws, enough to check both the spacing
    /// and the share that leads to an emoji.
    /// </summary>
    [Fact]
    public void The_online_opponent_draws_an_unprompted_emoji_every_twenty_to_thirty_nine_seconds()
    {
        using var f = ChatRecorder.Fixture(out var rec, 2, bot: true, online: true);
        // The board stands still (no timer, no opponent moves), so the clock runs on for hours.
        f.Match.StopAllRoutines();
        f.Match.CancelInvoke();
        double start = f.Engine.Clock.Time;
        f.Host.Advance(2 * 3600);

        var draws = rec.Chat.Where(c => c.Kind == ChatKind.Idle).Select(c => c.Time - start).ToList();
        // The first draw may come up to 40 seconds in. It has no earlier draw to measure from, so
        // it is left out of the gaps.
        Assert.InRange(draws[0], 20 - 1.0 / 60, 40);
        var gaps = draws.Zip(draws.Skip(1), (a, b) => b - a).ToList();
        // A gap must be a whole number of seconds, give or take a frame and a half, and lie from
        // 20 to 39.
        Assert.All(gaps, g => Assert.True(Math.Abs(g - Math.Round(g)) < 1.5 / 60 && Math.Round(g) is >= 20 and <= 39, $"gap {g:F3} s"));
        // Twenty possible waits share the gaps, so each is expected about 12 times.
        double expected = gaps.Count / 20.0;
        double chi = Enumerable.Range(20, 20).Sum(w => Math.Pow(gaps.Count(g => Math.Round(g) == w) - expected, 2) / expected);
        Assert.True(chi < 43.82, $"idle waits are uneven: chi-square {chi:F1}"); // 19 degrees, p = 0.001
        // 29.5 is the middle of 20 to 39. For this many gaps, 1.5 is about four standard errors.
        Assert.InRange(gaps.Average(), 29.5 - 1.5, 29.5 + 1.5);

        // Half the draws send an emoji, each arriving its drawn 4 to 11 s after the draw.
        var planned = rec.Chat.Where(c => c.Kind == ChatKind.Idle && c.Wait != null).ToList();
        var arrivals = rec.Chat.Where(c => c.Kind == ChatKind.ReplyEmoji).ToList();
        Assert.InRange(planned.Count / (double)draws.Count, 0.5 - 4 * Math.Sqrt(0.25 / draws.Count), 0.5 + 4 * Math.Sqrt(0.25 / draws.Count));
        Assert.Equal(planned.Count, arrivals.Count);
        // Pairing by position works because a reply takes at most 11 seconds and the next draw is
        // at least 20 away, so replies cannot overtake each other.
        Assert.All(planned.Zip(arrivals), pair =>
        {
            Assert.InRange(pair.First.Wait!.Value, 4, 11);
            Assert.InRange(pair.Second.Time - pair.First.Time - pair.First.Wait!.Value, -1e-6, 1.5 / 60);
        });
        Assert.DoesNotContain(rec.Chat, c => c.Kind == ChatKind.ReplyPhrase);
    }

    /// <summary>
    /// Covers a match between people and one against the device. 300 seconds is far beyond the 50
    /// by which a first online emoji could arrive, and the empty record shows that no idle draw was
    /// made either.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Outside_online_matches_no_emoji_ever_arrives_unprompted(bool computer)
    {
        using var f = ChatRecorder.Fixture(out var rec, 2, bot: computer);
        var chat = Chat(f);
        Assert.False(f.Match.Textchatbtn!.ActiveSelf);
        Assert.True(f.Host.StepUntil(() => chat.otherchatox!.ActiveSelf, 300) == false);
        Assert.Empty(rec.Chat);
    }

    /// <summary>
    /// A real key press gives both a character and a key, so the test sends both. The character
    /// must reach the field, and the key must not roll the dice or move the focus among the pawns.
    /// </summary>
    [Fact]
    public void While_the_typed_field_has_the_focus_space_digits_and_tab_type_into_it_and_do_not_play()
    {
        using var f = new MatchFixture(2, bot: true, online: true);
        var chat = Chat(f);
        f.Place(1, 0, 10);
        f.Place(1, 1, 20);
        f.Host.Tap(f.Match.Textchatbtn!);
        f.Host.Advance(SlideUp.Seconds + 0.05);
        f.Host.Tap(chat.inputText!.Element);
        Assert.True(chat.inputText.IsFocused);

        f.Host.Type(" ");
        f.Host.PressKey(Key.Space);
        f.Host.Type("1");
        f.Host.PressKey(Key.D1);
        f.Host.Type("\t");
        f.Host.PressKey(Key.Tab);
        Assert.Equal(" 1", chat.inputText.Text); // the tab is a control character: dropped
        Assert.True(f.Dice(1).Button!.Interactable); // not rolled
        Assert.False(f.Match.PawnsOf(1)[0].GetChild(0).ActiveSelf); // no focus ring

        // The field already holds two characters, so 80 more run past the limit and the text is
        // cut to TypedLimit.
        f.Host.Type(new string('x', 80) + "\u0007");
        Assert.Equal(ChatController.TypedLimit, chat.inputText.Text.Length);

        // The field gives the keys back once it loses the focus: a tap beside the panel.
        f.Host.TapAt(new System.Numerics.Vector2(100, 430));
        Assert.False(chat.inputText.IsFocused);
        // A 3 is ready for the dice. Space now rolls, and the dice can no longer be pressed.
        f.Host.Random.QueueInts(3);
        f.Host.PressKey(Key.Space);
        Assert.False(f.Dice(1).Button!.Interactable);
    }
}

/// <summary>
/// Fixes the draws at both ends of their ranges to check the earliest and latest first emoji: 20 +
/// 4 = 24 seconds and 39 + 11 = 50 seconds.
/// </summary>
public class FirstUnpromptedEmojiTests
{
    [Theory]
    [InlineData(20, 4)]
    [InlineData(39, 11)]
    public void The_first_unprompted_emoji_that_its_draw_allows_arrives_24_to_50_seconds_in(int idle, int wait)
    {
        // The first idle wait is drawn while the match starts, so it has to be queued before the
        // fixture runs.
        using var f = ChatRecorder.Fixture(out var rec, 2, bot: true, online: true, before: h => h.Random.QueueInts(idle));
        var chat = f.Host.Get<ChatController>();
        // Stops the turn timer and the opponent's moves, which could otherwise take the queued
        // draws.
        f.Match.StopAllRoutines();
        f.Match.CancelInvoke();
        double start = f.Engine.Clock.Time - 1.0 / 60;
        // In the order taken: 1 to send, its wait, 20 seconds to the next idle draw, and emoji 9
        // on arrival. The next idle wait comes before the emoji because it is drawn at once, while
        // the picture is chosen only when it shows.
        f.Host.Random.QueueInts(1, wait, 20, 9);
        Assert.True(f.Host.StepUntil(() => chat.otherchatox!.ActiveSelf, 60));
        Assert.InRange(f.Engine.Clock.Time - start, idle + wait - 1e-6, idle + wait + 1.5 / 60);
        Assert.True(chat.otheremogiImage!.Element.ActiveSelf);
        Assert.False(chat.otherchattext!.Element.ActiveSelf);
    }
}
