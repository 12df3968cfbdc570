/*
 * Drives three lobby panels (choose, table, closed) from the state of the TableSession, which is
 * looked up through Engine and not stored here. Open shows the choose panel, and hosting, joining
 * or rejoining sets up a session and swaps to the table panel. Update then polls: it searches for
 * tables while the choose panel is active and redraws the seats while the table panel is. When the
 * session is gone, a waiting TableNotice opens the closed panel, perhaps with a rejoin ticket. The
 * search lives in _finder and ends through StopFinding on the ways out of the choose panel.
 */
using Tovarin.Game.Content.Pictures;
using Tovarin.Game.Economy;
using Tovarin.Platform.Scenes;
using Tovarin.Platform.UI;

namespace Tovarin.Game.Friends;

/// <summary>
/// The lobby's way to a table of friends: host one (two to four seats), join one found on the local network
/// with no typing or at a typed address, wait at the table until the host starts, or leave it.
/// </summary>
public sealed class FriendsPanel : Component, IDisposable
{
    public const string ModeTitle = "Play with friends";
    public const string ModeLine = "Host or join a table";
    public const int FoundRows = 3;
    /// <summary>
    /// Counts the whole typed text, with brackets and port. RejoinTicket.Parse goes through the
    /// same check, so a saved address is held to this limit too.
    /// </summary>
    public const int MaxAddressChars = 60;

    /// <summary>
    /// The elements of one seat's row. ShowTable fills Seats[i] from roster[i], so the list must be
    /// in roster order.
    /// </summary>
    public sealed record SeatRow(Element Row, Image Picture, Image Badge, Text Name);

    public Element? ChoosePanel;
    public Element? TablePanel;
    public Element? ClosedPanel;
    public Text? ClosedText;
    public Text? NoTables;
    public Text? Status;
    public InputField? Address;
    public Button? StartButton;

    /// <summary>In the closed panel: back to the seat of a table whose host was lost, while the seat is kept.</summary>
    public Button? RejoinButton;

    /// <summary>In the choose panel: back to the seat of a match this game left (it was killed), while the seat is kept.</summary>
    public Button? RejoinTableButton;
    public Element? ClosedOk;

    public const string RejoinLabel = "Rejoin";
    public const string RejoinTableLabel = "Rejoin your table";

    /// <summary>
    /// _lostTicket comes with a closed-table notice, _keptTicket from disk in Open. Null means that
    /// way back is not offered, and its button is hidden to match.
    /// </summary>
    private RejoinTicket? _lostTicket, _keptTicket;
    public readonly List<Button> FoundButtons = new();
    public readonly List<SeatRow> Seats = new();

    /// <summary>
    /// Null while no search runs; Find creates it when needed.
    /// </summary>
    private TableFinder? _finder;
    private double _nextAsk;
    /// <summary>
    /// Rebuilt on each Find in the order of FoundButtons, so a clicked row's number indexes the
    /// table its label named.
    /// </summary>
    private readonly List<FoundTable> _shown = new();

    public void Open()
    {
        // Someone already at a table goes back to it instead of choosing another.
        if (TableSession.Of(Engine) != null)
        {
            TablePanel?.SetActive(true);
            return;
        }
        // A match this game left without a goodbye (it was killed) may still keep its seat.
        _keptTicket = RejoinTicket.Load(Engine.DataFolder, Log, DateTimeOffset.UtcNow);
        // Load gives null for a missing, damaged or expired ticket, so the button shows just when
        // there is a seat to go back to.
        RejoinTableButton?.Element.SetActive(_keptTicket != null);
        ChoosePanel?.SetActive(true);
    }

    public void CloseChoose()
    {
        StopFinding();
        ChoosePanel?.SetActive(false);
    }

    protected override void Start()
    {
        // A table that closed while this player was in a match (or in the lobby) says why here.
        if (TableSession.TakeNotice(Engine) is { } notice)
            ShowClosed(notice);
        // A session already in its match gets no waiting panel.
        if (TableSession.Of(Engine) is { Playing: false })
            TablePanel?.SetActive(true);
    }

    private void ShowClosed(TableNotice notice)
    {
        if (ClosedText != null)
            ClosedText.Value = notice.Text;
        // Assigned even when null, so a notice without a ticket clears the way back left by an
        // earlier one.
        _lostTicket = notice.Rejoin;
        ShowRejoinLost(_lostTicket != null);
        ClosedPanel?.SetActive(true);
    }

    private void ShowRejoinLost(bool shown)
    {
        RejoinButton?.Element.SetActive(shown);
        // OK in the middle alone, on the left beside Rejoin.
        if (ClosedOk != null)
            ClosedOk.AnchoredPosition = ClosedOk.AnchoredPosition with { X = shown ? 230 : 430 };
    }

    /// <summary>Back to the seat of the table whose host this machine lost.</summary>
    public void RejoinLost()
    {
        // The click can come after the seat expired but before HideExpired has run, so the time is
        // checked again here.
        if (_lostTicket == null || !StillKept(_lostTicket))
            return;
        ClosedPanel?.SetActive(false);
        Rejoin(_lostTicket);
    }

    /// <summary>Back to the seat of the match this game left when it was killed.</summary>
    public void RejoinKept()
    {
        if (_keptTicket == null || !StillKept(_keptTicket))
            return;
        ChoosePanel?.SetActive(false);
        Rejoin(_keptTicket);
    }

    private bool StillKept(RejoinTicket ticket)
    {
        if (!ticket.ExpiredAt(DateTimeOffset.UtcNow))
            return true;
        Device.ShowToast("The minute has passed: your seat is played by auto-play for the rest of that match.");
        return false;
    }

    private void Rejoin(RejoinTicket ticket)
    {
        StopFinding();
        // Both tickets go, whichever was used. With _keptTicket null, HideExpired will not later
        // delete the ticket file while this player is back at a table.
        _lostTicket = _keptTicket = null;
        ShowRejoinLost(false);
        RejoinTableButton?.Element.SetActive(false);
        TableSession.Rejoin(Engine, ticket, MyName, MyBadge);
        TablePanel?.SetActive(true);
    }

    // The way back goes when the seat is no longer kept.
    private void HideExpired()
    {
        var now = DateTimeOffset.UtcNow;
        if (_lostTicket != null && _lostTicket.ExpiredAt(now))
        {
            _lostTicket = null;
            ShowRejoinLost(false);
        }
        if (_keptTicket != null && _keptTicket.ExpiredAt(now))
        {
            _keptTicket = null;
            RejoinTableButton?.Element.SetActive(false);
            // The kept ticket was read from disk, so its file goes with it. The lost ticket came
            // with a notice, and its branch leaves the disk alone.
            RejoinTicket.Remove(Engine.DataFolder, Log);
        }
    }

    private string MyName => Prefs.GetString(PlayerRecord.PlayerName.Key, "User");

    private int MyBadge
    {
        get
        {
            int b = Prefs.GetInt(PlayerRecord.BadgeNum.Key, 0);
            // A stored badge outside 0 to BadgeCount - 1 becomes 0, so the session is given a
            // valid number.
            return b >= 0 && b < TableProtocol.BadgeCount ? b : 0;
        }
    }

    public void HostTable(int seats)
    {
        StopFinding();
        // Null means no port in the range could be used. The choose panel then stays up, and the
        // next Update starts a new search in place of the one stopped above.
        if (TableSession.HostTable(Engine, seats, TableProtocol.DefaultPort, MyName, MyBadge, lastPort: TableProtocol.LastLobbyPort) == null)
        {
            Device.ShowToast($"Cannot host here: UDP ports {TableProtocol.DefaultPort} to {TableProtocol.LastLobbyPort} are all taken.");
            return;
        }
        ChoosePanel?.SetActive(false);
        TablePanel?.SetActive(true);
    }

    public void JoinFound(int row)
    {
        // The list changes as tables come and go, so a row that no longer exists is ignored.
        if (row < 0 || row >= _shown.Count)
            return;
        var table = _shown[row];
        Join(table.Address.Address.ToString(), table.Address.Port);
    }

    public void JoinTyped()
    {
        // A missing field counts as empty text, which TryParseAddress refuses, so the player gets
        // the toast.
        string typed = (Address?.Text ?? "").Trim();
        if (!TryParseAddress(typed, out string host, out int port))
        {
            Device.ShowToast($"Type the host's address and port, for example 192.168.1.20:{TableProtocol.DefaultPort}.");
            return;
        }
        Join(host, port);
    }

    private void Join(string host, int port)
    {
        StopFinding();
        TableSession.Join(Engine, host, port, MyName, MyBadge);
        ChoosePanel?.SetActive(false);
        TablePanel?.SetActive(true);
    }

    /// <summary>A host name or address, with an optional port (the table port when absent); nothing else.</summary>
    public static bool TryParseAddress(string typed, out string host, out int port)
    {
        // The outputs mean something only when the result is true; a failed parse can leave them
        // half filled. RejoinTicket.Parse relies on these rules as well, so loosening them also
        // loosens what a ticket file may hold.
        host = "";
        port = TableProtocol.DefaultPort;
        if (typed.Length is 0 or > MaxAddressChars)
            return false;
        // Compared below with the first colon: if they are the same, there is just one and it
        // splits host from port. In "table-pc:5000" both are at 8. In "::1" they are at 0 and 1,
        // so the whole text is the host and the default port stays.
        int colon = typed.LastIndexOf(':');
        // A bare IPv6 address has colons of its own; it takes its port in brackets: [::1]:47474.
        if (typed.StartsWith('['))
        {
            int close = typed.IndexOf(']', StringComparison.Ordinal);
            if (close < 0)
                return false;
            // For "[::1]:47474" close is 4, the host is "::1" and rest is ":47474". An empty rest
            // keeps the default port.
            host = typed[1..close];
            string rest = typed[(close + 1)..];
            if (rest.Length > 0 && (!rest.StartsWith(':') || !int.TryParse(rest[1..], out port)))
                return false;
        }
        else if (colon > 0 && typed.IndexOf(':', StringComparison.Ordinal) == colon)
        {
            host = typed[..colon];
            // NumberStyles.None takes digits alone, so an empty port, a sign or a space is
            // refused.
            if (!int.TryParse(typed[(colon + 1)..], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out port))
                return false;
        }
        else
        {
            host = typed;
        }
        // Refuses ports such as 0 and 65536, and the empty host that "[]:5000" gives.
        if (port is < 1 or > 65535 || host.Length == 0)
            return false;
        // Colons pass for IPv6. Spaces, slashes, underscores and the % of an IPv6 zone do not.
        foreach (char c in host)
        {
            if (!(char.IsAsciiLetterOrDigit(c) || c is '.' or '-' or ':'))
                return false;
        }
        return true;
    }

    public void StartMatch()
    {
        // StartMatch is tried for a host alone, and the panel stays up if it returns false.
        if (TableSession.Of(Engine) is { IsHost: true } session && session.StartMatch())
            TablePanel?.SetActive(false);
    }

    public void LeaveTable()
    {
        TableSession.Of(Engine)?.End();
        TablePanel?.SetActive(false);
    }

    protected override void Update()
    {
        // Runs first, so a way back that has expired is gone before a panel is redrawn.
        HideExpired();
        if (ChoosePanel is { ActiveSelf: true })
            Find();
        if (TablePanel is { ActiveSelf: true })
            ShowTable();
        else if (TableSession.TakeNotice(Engine) is { } notice)
            ShowClosed(notice);
    }

    private void Find()
    {
        if (_finder == null)
        {
            _finder = new TableFinder(Log);
            _finder.Start();
            // In unscaled seconds, so a changed or paused game time scale does not affect the
            // rhythm of one Ask a second.
            _nextAsk = Time.UnscaledTime + 1;
        }
        _finder.Poll();
        if (Time.UnscaledTime >= _nextAsk)
        {
            _nextAsk = Time.UnscaledTime + 1;
            _finder.Ask();
        }
        _shown.Clear();
        foreach (var t in _finder.Found)
        {
            // Full tables are passed over: 3 of 4 is listed, 4 of 4 is not. They do not use up one
            // of the FoundRows places.
            if (_shown.Count < FoundRows && t.Players < t.Seats)
                _shown.Add(t);
        }
        for (int i = 0; i < FoundButtons.Count; i++)
        {
            var b = FoundButtons[i];
            bool shown = i < _shown.Count;
            b.Element.SetActive(shown);
            if (shown && b.Element.FindChild("Label")?.Graphic is Text label)
                label.Value = $"{_shown[i].HostName}'s table ({_shown[i].Players} of {_shown[i].Seats})";
        }
        NoTables?.Element.SetActive(_shown.Count == 0);
    }

    private void StopFinding()
    {
        // May be called at any time and repeatedly: with no search running it does nothing, and
        // clearing the field lets Find start afresh.
        _finder?.Dispose();
        _finder = null;
    }

    private void ShowTable()
    {
        var session = TableSession.Of(Engine);
        if (session == null)
        {
            // The session ended while the panel was up. The notice is taken here because Update
            // checks for one only when the table panel is inactive.
            TablePanel?.SetActive(false);
            if (TableSession.TakeNotice(Engine) is { } notice)
                ShowClosed(notice);
            return;
        }
        // A host reads its own roster, a client the last one received. With neither, the list is
        // empty and the rows are hidden.
        IReadOnlyList<RosterEntry> roster = session.Host?.Roster() ?? session.Client?.Roster ?? Array.Empty<RosterEntry>();
        int seats = session.Host?.Seats ?? session.Client?.Seats ?? 0;
        for (int i = 0; i < Seats.Count; i++)
        {
            var row = Seats[i];
            bool shown = i < roster.Count;
            row.Row.SetActive(shown);
            if (!shown)
                continue;
            row.Name.Value = roster[i].Name;
            // A playing host has row 0. A client's Place counts from 1, so Place 2 marks row 1;
            // before the welcome Place is 0, which gives -1 and marks no row.
            bool mine = session.IsHost ? session.Host!.HostPlays && i == 0 : i == (session.Client?.Place ?? 0) - 1;
            var picture = mine
                ? Services.ProfilePictureCache.Of(Engine).Get(Services.ProfilePicture.PathIn(Engine.DataFolder), Log)
                : session.PictureAt(roster[i].Seat);
            row.Picture.Picture = picture ?? GameArt.PlayerDefaultAvatar;
            int b = roster[i].Badge;
            if (b >= 0 && b < GameArt.Badges.Count)
                row.Badge.Picture = GameArt.Badges[b];
        }
        if (Status != null)
        {
            // Knocking is tested first because a client has no seat count before the welcome and
            // would show "0 of 0".
            Status.Value = session.Client is { State: TableClientState.Knocking }
                ? "Knocking at the table..."
                : session.IsHost
                    ? $"{roster.Count} of {seats} seats taken. Start with two or more."
                    : $"{roster.Count} of {seats} seats taken. The host starts the match.";
        }
        if (StartButton != null)
        {
            StartButton.Element.SetActive(session.IsHost);
            // A client's button is hidden as well as disabled; the host's stays visible but dead
            // until a second player is seated.
            StartButton.Interactable = session.IsHost && roster.Count >= 2;
        }
    }

    protected override void OnDestroy() => StopFinding();

    /// <summary>
    /// The search is released whether the component is destroyed or disposed; if both happen, the
    /// second call finds nothing to do.
    /// </summary>
    public void Dispose() => StopFinding();
}
