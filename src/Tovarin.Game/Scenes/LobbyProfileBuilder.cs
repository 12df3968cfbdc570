/*
 * Builds the lobby's profile popup and connects it to a UserProfile component that holds the
 * panel, picture, name and statistic labels. Build works down the card and gets each statistic's
 * label from Tile. The two coin labels are bound to the player's record here, while the other four
 * start at "0" and are only handed to the component. The invite and share buttons go back through
 * out parameters, so the caller can attach their actions.
 */
using System.Numerics;
using Tovarin.Game.Content;
using Tovarin.Game.Content.Pictures;
using Tovarin.Game.Economy;
using Tovarin.Game.Lobby;
using Tovarin.Platform.Formatting;
using Tovarin.Platform.Media;
using Tovarin.Platform.Scenes;
using Tovarin.Platform.UI;

namespace Tovarin.Game.Scenes;

/// <summary>The profile panel: picture and name above six tiles of statistics.</summary>
internal static class LobbyProfileBuilder
{
    public static UserProfile Build(Element lobby, AudioMangerOverall sounds, Picture badge, out Button invite, out Button share)
    {
        // The controller stays active beside its hidden panel, so the lobby finds it at start-up.
        var profile = lobby.CreateChild("UserProfile").AddComponent<UserProfile>();
        var panel = LobbyKit.Popup(lobby, "userpanel", 960, 920, 1400, out var card);
        profile.userpanel = panel;
        var (pic, _) = LobbyKit.Avatar(card, "profilePic", "ProfileBadge", 460, 190, 240, GameArt.PlayerDefaultAvatar, badge);
        profile.profilePic = pic;
        profile.MyName = UiKit.Label(card, "MyName", "User", 460, 370, 800, 100, 76, Palette.Ink);

        // Two columns of 400 with a gap of 30 take 830 units of the card's 920, and six tiles make
        // three rows. The cell size is repeated inside Tile, so change both together.
        var tiles = new Grid(new Bounds(0, 450, card.Size.X, 0), 2, new Vector2(400, 160)) { Spacing = new Vector2(30, 20) }.Centres(6);
        profile.TotalCoins = Tile(card, tiles[0], "TotalCoins", "Coins earned");
        profile.CurrentMoney = Tile(card, tiles[1], "CurrentMoney", "Coins now");
        RecordNumberLabel.Bind(profile.TotalCoins, PlayerRecord.TotalCoins, NumberFormat.N0, NumberFormat.N0);
        RecordNumberLabel.Bind(profile.CurrentMoney, PlayerRecord.Coins, NumberFormat.N0, NumberFormat.N0);
        profile.GamesPlayed = Tile(card, tiles[2], "GamesPlayed", "Games played");
        profile.GamesWon = Tile(card, tiles[3], "GamesWon", "Games won");
        profile.WinRate = Tile(card, tiles[4], "WinRate", "Win rate");
        profile.Rank = Tile(card, tiles[5], "Rank", "Rank");

        // The social network's invite and share, under the tiles' columns; the services bind them.
        var social = LobbyKit.PillRow(card, 1100, new Vector2(400, 110), 30, sounds,
            ("InviteButton", "Invite friends", Palette.Good, 44), ("FacebookShareButton", "Share Quillomb", Palette.Accent, 44));
        // The indexes follow the order of the entries above: swapping those would swap the
        // caller's invite and share buttons.
        invite = social[0];
        share = social[1];
        LobbyKit.Pill(card, "ProfileClose", "Done", 460, 1270, 480, 120, Palette.Primary, sounds, 56)
            .AddHandler(() => LobbyKit.Close(panel));
        return profile;
    }

    /// <summary>
    /// Returns the value label rather than the tile, so Build can bind or store it. The label takes
    /// the bare name and its panel adds "Tile", which keeps the two names distinct.
    /// </summary>
    private static Text Tile(Element card, Vector2 at, string name, string caption)
    {
        var tile = UiKit.Panel(card, name + "Tile", at.X, at.Y, 400, 160, Palette.CardTint, radius: 36, shadow: false);
        tile.GetComponent<Image>()!.RaycastTarget = false;
        UiKit.Label(tile, "Caption", caption, 200, 40, 360, 50, 36, Palette.InkSoft);
        return UiKit.Label(tile, name, "0", 200, 105, 360, 80, 64, Palette.Ink).ShrinkToOneLine();
    }
}
