/*
 * Checks the profile card that opens when a player's avatar is tapped during a match. Seat 1's
 * card is built from the stored record and the picture file, the online opponent's from stored
 * indices plus four random draws, and other requests end in a toast. Preferences and files that
 * the card needs are mostly written through the fixture's before callback, which runs ahead of the
 * scene load. Cards are opened either by a real tap or by calling LoadProfile with the seat
 * number, and the texts and pictures on the card are then compared.
 */
using System.Globalization;
using Tovarin.Game.Content;
using Tovarin.Game.Content.Pictures;
using Tovarin.Game.Economy;
using Tovarin.Game.MatchScreen;

namespace Tovarin.Tests.Match;

public class ProfileCardTests
{
    private static UserProfilegamplay Card(MatchFixture f) => f.Host.Get<UserProfilegamplay>();

    /// <summary>
    /// Seats count from 1 and the button array from 0. The tappable check comes first so that a
    /// covered or disabled avatar fails with a clear message instead of a card that stays shut.
    /// </summary>
    private static void TapAvatar(MatchFixture f, int seat)
    {
        var avatar = f.Match.Playersprofilebtns[seat - 1];
        Assert.True(f.Host.IsTappable(avatar), $"seat {seat}'s avatar cannot be tapped");
        f.Host.Tap(avatar);
    }

    /// <summary>
    /// The rate is won / played × 100 cut to seven significant digits: 5 of 12 gives 41.66667. The
    /// rank follows the games won but does not drop below 1, as the fresh record shows.
    /// </summary>
    [Theory]
    [InlineData(12, 5, "Mira", "5", "5", "41.66667%")]
    [InlineData(3, 2, "Mira", "2", "2", "66.66667%")]
    [InlineData(-1, -1, "User", "0", "1", "0%")] // a fresh record: nothing stored
    public void The_own_card_shows_the_record_with_the_win_rate_to_seven_digits(int played, int won, string name, string wonText, string rank, string rate)
    {
        using var f = new MatchFixture(2, bot: true, online: true, before: h =>
        {
            // A negative count marks the fresh record: nothing is written, so the card has to come
            // up with its own defaults.
            if (played < 0)
                return;
            using (h.Prefs.Change())
            {
                h.Prefs.SetInt(PlayerRecord.GamesPlayed.Key, played);
                h.Prefs.SetInt(PlayerRecord.GamesWon.Key, won);
                h.Prefs.SetString(PlayerRecord.PlayerName.Key, name);
                h.Prefs.SetInt(PlayerRecord.TotalCoins.Key, 1234567);
                h.Prefs.SetInt(PlayerRecord.Coins.Key, 8900);
                h.Prefs.SetInt(PlayerRecord.BadgeNum.Key, 4);
            }
        });
        var card = Card(f);
        TapAvatar(f, 1);
        Assert.True(card.UserProfilePanel!.ActiveSelf);
        // The friend request belongs to the opponent's card and must stay hidden on the player's
        // own.
        Assert.False(card.fbrequestobject!.ActiveSelf);
        Assert.Equal(name, card.MyName!.Value);
        Assert.Equal(played < 0 ? "0" : played.ToString(CultureInfo.InvariantCulture), card.GamesPlayed!.Value);
        Assert.Equal(wonText, card.GamesWon!.Value);
        Assert.Equal(rank, card.Rank!.Value);
        Assert.Equal(rate, card.WinRate!.Value);
        // Coins are grouped by the current culture, unlike the win rate, so the expected text is
        // formatted here instead of being written out.
        Assert.Equal((played < 0 ? 0 : 1234567).ToString("n0", CultureInfo.CurrentCulture), card.TotalCoins!.Value);
        Assert.Same(GameArt.Badges[played < 0 ? 0 : 4], card.profileBadge!.Picture);
        // Without a picture file the card shows the first opponent picture.
        Assert.Same(Opponents.OnlineAvatars[0], card.profilePic!.Picture);

        f.Host.Tap(card.UserProfilePanel.FindChild("Card")!.FindChild("Close")!);
        Assert.False(card.UserProfilePanel.ActiveSelf);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_own_card_shows_the_profile_picture_file_and_a_damaged_one_falls_back_to_the_first_picture(bool good)
    {
        using var f = new MatchFixture(2, bot: true, online: true, before: h =>
        {
            // The damaged file opens with the same four bytes as a PNG and then goes wrong, so a
            // check of those bytes alone would not catch it.
            var bytes = good
                ? Tovarin.Platform.Media.PictureCodec.EncodePng(new Tovarin.Platform.Media.Bitmap(6, 4))
                : new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 1, 2, 3 };
            // The file has to be in the data folder before the scene loads, under the name the
            // game looks for.
            File.WriteAllBytes(Path.Combine(h.Engine.DataFolder.Path, Tovarin.Game.Services.ProfilePicture.FileName), bytes);
        });
        var card = Card(f);
        card.LoadProfile(3); // the opponent's picture first, so the own card must replace it
        card.LoadProfile(1);
        // The 6 by 4 source must come out as a square of ShownSide, so the card shows a resized
        // picture and not the file's own size.
        if (good)
            Assert.Equal((Tovarin.Game.Services.ProfilePicture.ShownSide, Tovarin.Game.Services.ProfilePicture.ShownSide), (card.profilePic!.Picture!.Width, card.profilePic.Picture.Height));
        else
            Assert.Same(Opponents.OnlineAvatars[0], card.profilePic!.Picture);
        // The log mentions the profile picture only for the damaged file; a good one loads without
        // a line.
        Assert.Equal(!good, f.Host.Log.Lines.Any(l => l.Contains("profile picture")));
    }

    [Theory]
    [InlineData("de-DE")]
    [InlineData("fr-FR")]
    [InlineData("hi-IN")]
    public void The_win_rate_is_written_the_same_in_every_culture_while_coins_take_its_separators(string culture)
    {
        // The culture outlives this method's own work, so it is restored in the finally block even
        // when an assertion fails; otherwise later code could run under it.
        var before = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = new CultureInfo(culture);
            // German and French would write a decimal comma here, so a rate formatted with the
            // current culture would fail.
            Assert.Equal("41.66667%", PlayerStats.WinRateText(won: 5, played: 12, WinRateDigits.Seven));
            Assert.Equal("66.66667%", PlayerStats.WinRateText(won: 2, played: 3, WinRateDigits.Seven));
            Assert.Equal("25%", PlayerStats.WinRateText(won: 1, played: 4, WinRateDigits.Seven));
            // No games played must give 0% and not a division by zero.
            Assert.Equal("0%", PlayerStats.WinRateText(won: 0, played: 0, WinRateDigits.Seven));
            Assert.Equal("33.33333%", PlayerStats.WinRateText(won: 1, played: 3, WinRateDigits.Seven));

            using var f = new MatchFixture(2, bot: true, online: true, before: h => h.Prefs.SetInt(PlayerRecord.TotalCoins.Key, 1234567));
            TapAvatar(f, 1);
            Assert.Equal(1234567.ToString("n0", CultureInfo.CurrentCulture), Card(f).TotalCoins!.Value);
            // Guards the comparison above: it would also hold if neither side had separators, so
            // the plain digits are ruled out.
            Assert.NotEqual("1234567", Card(f).TotalCoins!.Value);
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }

    /// <summary>
    /// Money is total × q / 100, games won are played × w / 100 and the rank is a third of those,
    /// all rounded down. In the second row 250 × 94 / 100 = 235 and 235 / 3 = 78, while 49999999 ×
    /// 59 = 2949999941 is beyond an int.
    /// </summary>
    [Theory]
    [InlineData(4000000, 50, 100, 90, 2000000L, "90", "30")]
    [InlineData(49999999, 59, 250, 94, 29499999L, "235", "78")] // the largest draws: T × q overflows 32 bits
    [InlineData(1000000, 30, 30, 60, 300000L, "18", "6")]
    public void The_opponent_card_draws_fresh_statistics_at_each_opening(int total, int q, int played, int w, long coins, string won, string rank)
    {
        using var f = ChatRecorder.Fixture(out var rec, 2, bot: true, online: true, before: h =>
        {
            h.Prefs.SetInt(PlayerRecord.OnlinePlayerNum.Key, 2);
            h.Prefs.SetInt(PlayerRecord.badgeOther.Key, 7);
        });
        var card = Card(f);
        // The card takes its draws in this order: total coins, percentage of them still held,
        // games played, win rate. They must be queued before the tap that opens it.
        f.Host.Random.QueueInts(total, q, played, w);
        TapAvatar(f, 3);
        Assert.True(card.UserProfilePanel!.ActiveSelf);
        Assert.True(card.fbrequestobject!.ActiveSelf);
        // The stored OnlinePlayerNum indexes names and avatars alike, so both must come from entry
        // 2.
        Assert.Equal(Opponents.OnlineNames[2], card.MyName!.Value);
        Assert.Same(Opponents.OnlineAvatars[2], card.profilePic!.Picture);
        Assert.Same(GameArt.Badges[7], card.profileBadge!.Picture);
        Assert.Equal(((long)total).ToString("n0", CultureInfo.CurrentCulture), card.TotalCoins!.Value);
        Assert.Equal(coins.ToString("n0", CultureInfo.CurrentCulture), card.CurrentMoney!.Value);
        Assert.Equal(played.ToString(CultureInfo.InvariantCulture), card.GamesPlayed!.Value);
        Assert.Equal(won, card.GamesWon!.Value);
        Assert.Equal(rank, card.Rank!.Value);
        Assert.Equal(w + "%", card.WinRate!.Value);
        // The recorder keeps the statistics as numbers, which checks the value itself apart from
        // its formatting.
        Assert.Equal(coins, rec.Cards[^1].Stats!.Value.CurrentCoins);

        // Opened again, the same opponent shows new numbers.
        f.Host.Random.QueueInts(6000000, 40, 160, 70);
        // Loading the seat again uses up four more draws, so the figures are not kept from the
        // first opening.
        card.LoadProfile(3);
        Assert.Equal("160", card.GamesPlayed.Value);
        Assert.Equal("70%", card.WinRate.Value);
    }

    /// <summary>
    /// 999 is past the end of the opponents and -3 is below zero. The avatar falls back to
    /// DefaultAvatar and the badge to the first one, and each log line names the key with its bad
    /// value.
    /// </summary>
    [Fact]
    public void Stored_indices_outside_their_lists_show_the_default_picture_with_a_log_line()
    {
        using var f = new MatchFixture(2, bot: true, online: true, before: h =>
        {
            h.Prefs.SetInt(PlayerRecord.OnlinePlayerNum.Key, 999);
            h.Prefs.SetInt(PlayerRecord.badgeOther.Key, -3);
        });
        var card = Card(f);
        card.LoadProfile(3);
        Assert.Same(GameArt.DefaultAvatar, card.profilePic!.Picture);
        Assert.Same(GameArt.Badges[0], card.profileBadge!.Picture);
        Assert.Contains(f.Host.Log.Lines, l => l.Contains("\"OnlinePlayerNum\" 999"));
        Assert.Contains(f.Host.Log.Lines, l => l.Contains("\"badgeOther\" -3"));
    }

    [Theory]
    [InlineData(2, true, false, 3)]  // the computer's avatar
    [InlineData(4, false, false, 2)]
    [InlineData(4, false, false, 4)]
    [InlineData(4, false, false, 3)]
    public void Other_seats_and_seat_three_outside_online_matches_are_refused_with_a_toast_and_the_error_vibration(int players, bool bot, bool online, int seat)
    {
        using var f = ChatRecorder.Fixture(out var rec, players, bot: bot, online: online);
        var card = Card(f);
        // Vibration is switched off after the scene is up, and the pattern below is still
        // expected.
        f.Engine.Prefs.SetInt(PlayerRecord.PlayerVibration.Key, 0); // refused whatever the setting
        TapAvatar(f, seat);
        Assert.False(card.UserProfilePanel!.ActiveSelf);
        Assert.Equal(UserProfilegamplay.NotOnlineText, f.Host.Toasts[^1]);
        Assert.Equal(new long[] { 0, 50, 50, 50 }, f.Host.Vibrations[^1]);
        Assert.True(rec.Cards[^1].Refused);
    }

    /// <summary>
    /// The reply is due two seconds after the tap: nothing at 1.9 seconds, then the toast and the
    /// new label by 2.05. The button is disabled at once, so a second request cannot be started
    /// while the first is pending.
    /// </summary>
    [Fact]
    public void A_friend_request_answers_after_two_seconds_and_stays_sent_for_the_match()
    {
        using var f = new MatchFixture(2, bot: true, online: true);
        var card = Card(f);
        card.LoadProfile(3);
        var button = card.fbrequestbutton!;
        f.Host.Tap(button.Element);
        Assert.False(button.Interactable);
        f.Host.Advance(1.9);
        Assert.Empty(f.Host.Toasts);
        Assert.Equal("Add friend", f.Host.TextOf(button.Element.GetChild(0)));
        f.Host.Advance(0.15);
        Assert.Equal(UserProfilegamplay.RequestSentText, f.Host.Toasts[^1]);
        Assert.Equal(UserProfilegamplay.RequestSentLabel, f.Host.TextOf(button.Element.GetChild(0)));

        // Reopening reloads the card, which must not enable the button again, restore its old
        // label or show a second toast.
        card.CloseProfile();
        card.LoadProfile(3);
        Assert.False(button.Interactable);
        Assert.False(f.Host.IsTappable(button.Element));
        Assert.Equal(UserProfilegamplay.RequestSentLabel, f.Host.TextOf(button.Element.GetChild(0)));
        Assert.Single(f.Host.Toasts);
    }
}
