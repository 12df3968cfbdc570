/*
 * Builds the lobby's pop-ups for a table of friends and hands their changing parts to one
 * FriendsPanel component, which goes back to the caller. Control runs one way: the layout code
 * stores labels, rows and buttons in the component's fields and binds taps to its methods.
 * LobbyKit.Popup leaves each pop-up hidden, so nothing appears until a panel is activated.
 * Positions inside a card count from its top left corner, with y growing downwards.
 */
using Tovarin.Game.Content;
using Tovarin.Game.Content.Pictures;
using Tovarin.Game.Friends;
using Tovarin.Game.Lobby;
using Tovarin.Platform.Scenes;
using Tovarin.Platform.UI;

namespace Tovarin.Game.Scenes;

/// <summary>The lobby's panels of a table of friends: host or join, the table before its start, and why a table closed.</summary>
internal static class LobbyFriendsBuilder
{
    public static FriendsPanel Build(Element lobby, AudioMangerOverall sounds)
    {
        var holder = lobby.CreateChild("Friends").Stretch();
        var friends = holder.AddComponent<FriendsPanel>();

        var choose = LobbyKit.Popup(holder, "FriendsPanel", 1000, 960, 1370, out var card);
        friends.ChoosePanel = choose;
        LobbyKit.Title(card, FriendsPanel.ModeTitle, 90);
        LobbyKit.Hint(card, "HostHint", "Host a table on this machine", 185, 40);
        // The pills come back in the order listed, and the loop below turns that position into a
        // seat count, so an entry out of order would host the wrong size of table.
        var hosts = LobbyKit.PillRow(card, 280, new System.Numerics.Vector2(260, 110), 30, sounds,
            ("HostTwo", "2 seats", Palette.Primary, 48), ("HostThree", "3 seats", Palette.Primary, 48), ("HostFour", "4 seats", Palette.Primary, 48));
        for (int i = 0; i < hosts.Length; i++)
        {
            // Taken inside the loop so that each handler keeps its own number (index 0 gives 2
            // seats, index 2 gives 4). A handler that captured i would read 3 at tap time, after
            // the loop has ended.
            int seats = i + 2;
            hosts[i].AddHandler(() => friends.HostTable(seats));
        }
        LobbyKit.Hint(card, "FoundHint", "Or join a table nearby", 400, 40);
        // Shares y 490 with the first found row. Rows step by 120, to 490, 610 and 730, so three
        // fit above the hint at 870.
        friends.NoTables = UiKit.Label(card, "NoTables", "Looking for tables...", 480, 490, 800, 80, 42, Palette.InkSoft);
        for (int i = 0; i < FriendsPanel.FoundRows; i++)
        {
            int row = i;
            var b = LobbyKit.Pill(card, $"Found{i + 1}", "", 480, 490 + i * 120, 800, 100, Palette.Good, sounds, 44);
            b.AddHandler(() => friends.JoinFound(row));
            b.Element.SetActive(false);
            // Added in row order, so FoundButtons[row] is the button whose tap calls
            // JoinFound(row).
            friends.FoundButtons.Add(b);
        }
        LobbyKit.Hint(card, "AddressHint", "Or type the host's address and port", 870, 40);
        var box = UiKit.Panel(card, "AddressBox", 340, 970, 580, 104, Palette.CardTint, radius: 30, shadow: false);
        friends.Address = UiKit.Field(box, $"192.168.1.20:{TableProtocol.DefaultPort}", FriendsPanel.MaxAddressChars, 24, 42, Palette.Ink, Palette.InkSoft);
        LobbyKit.Pill(card, "JoinTyped", "Join", 780, 970, 260, 104, Palette.Good, sounds, 48).AddHandler(friends.JoinTyped);
        // Shown only while a match this game left (it was killed) still keeps its seat.
        friends.RejoinTableButton = LobbyKit.Pill(card, "RejoinTable", FriendsPanel.RejoinTableLabel, 480, 1130, 620, 100, Palette.Good, sounds, 48);
        friends.RejoinTableButton.AddHandler(friends.RejoinKept);
        friends.RejoinTableButton.Element.SetActive(false);
        LobbyKit.Pill(card, "Close", "Close", 480, 1260, 400, 100, Palette.InkSoft, sounds, 48).AddHandler(() => friends.CloseChoose());

        var table = LobbyKit.Popup(holder, "TablePanel", 960, 960, 1160, out var tableCard);
        friends.TablePanel = table;
        LobbyKit.Title(tableCard, "Your table", 90);
        friends.Status = LobbyKit.Hint(tableCard, "Status", "", 185, 40);
        // Four rows match the largest table offered above. They are 140 high on a step of 160, and
        // the last ends at 860, clear of the buttons that start at 950.
        for (int i = 0; i < 4; i++)
        {
            var row = UiKit.Panel(tableCard, $"Seat{i + 1}", 480, 310 + i * 160, 840, 140, Palette.CardTint, radius: 40, shadow: false);
            var (pic, badge) = LobbyKit.Avatar(row, "Picture", "Badge", 90, 70, 120, GameArt.PlayerDefaultAvatar, GameArt.Badges[0]);
            var name = UiKit.Label(row, "Name", "", 470, 70, 560, 80, 46, Palette.Ink, TextAlign.Left);
            friends.Seats.Add(new FriendsPanel.SeatRow(row, pic, badge, name));
            row.SetActive(false);
        }
        var pills = LobbyKit.PillRow(tableCard, 1010, new System.Numerics.Vector2(360, 120), 40, sounds,
            ("StartMatch", "Start", Palette.Good, 56), ("LeaveTable", "Leave", Palette.Danger, 56));
        friends.StartButton = pills[0];
        pills[0].AddHandler(friends.StartMatch);
        pills[1].AddHandler(friends.LeaveTable);

        var closed = LobbyKit.Popup(holder, "TableClosedPanel", 960, 860, 560, out var closedCard);
        friends.ClosedPanel = closed;
        LobbyKit.Title(closedCard, "Table closed", 100);
        friends.ClosedText = LobbyKit.Hint(closedCard, "Reason", "", 250, 42);
        var ok = LobbyKit.Pill(closedCard, "Ok", "OK", 430, 440, 360, 110, Palette.Primary, sounds, 56);
        ok.AddHandler(() => LobbyKit.Close(closed));
        // Kept as an element because OK has to move when Rejoin shows: Rejoin spans 450 to 810,
        // while OK centred at 430 reaches 610. OK clears it only with its centre at 270 or less.
        friends.ClosedOk = ok.Element;
        // Beside OK while a lost host still keeps the seat (OK moves aside for it).
        friends.RejoinButton = LobbyKit.Pill(closedCard, "Rejoin", FriendsPanel.RejoinLabel, 630, 440, 360, 110, Palette.Good, sounds, 56);
        friends.RejoinButton.AddHandler(friends.RejoinLost);
        friends.RejoinButton.Element.SetActive(false);
        return friends;
    }
}
