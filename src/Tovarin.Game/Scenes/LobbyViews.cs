using Tovarin.Game.Economy;
using Tovarin.Game.Lobby;
using Tovarin.Game.Services;
using Tovarin.Platform.Formatting;
using Tovarin.Platform.Media;
using Tovarin.Platform.Scenes;
using Tovarin.Platform.Storage;
using Tovarin.Platform.UI;

namespace Tovarin.Game.Scenes;

/// <summary>
/// Shows the player's name each time its panel is shown, and while shown follows the record: a name that
/// a sign-in writes after the panel is up (the social name query answers late) shows at once.
/// </summary>
internal sealed class LobbyNameTag : Component
{
    public Text? Label;
    public string Fallback = "User";

    private Action<PreferenceChange>? _listener;

    protected override void OnEnable()
    {
        Show();
        _listener ??= c =>
        {
            if (c.Key == PlayerRecord.PlayerName.Key)
                Show();
        };
        Prefs.Changed += _listener;
    }

    protected override void OnDisable()
    {
        if (_listener != null)
            Prefs.Changed -= _listener;
    }

    private void Show()
    {
        if (Label != null)
            Label.Value = Prefs.GetString(PlayerRecord.PlayerName.Key, Fallback);
    }
}

/// <summary>What the stake on the ladder can win: twice the stake.</summary>
internal sealed class LobbyStakePrize : Component
{
    public Text? Bet;
    public Text? Prize;
    private string? _seen;

    protected override void Update()
    {
        if (Bet == null || Prize == null || ReferenceEquals(Bet.Value, _seen))
            return;
        _seen = Bet.Value;
        foreach (var (label, stake) in Launcher.Ladder)
        {
            if (label == _seen)
                Prize.Value = "Win " + NumberFormat.N0(2L * stake) + " coins";
        }
    }
}

/// <summary>The stake of the search under way, read from the match settings when the search opens.</summary>
internal sealed class LobbySearchStake : Component
{
    public Text? Label;

    /// <summary>The match settings of the run, handed over by the scene.</summary>
    internal MatchSettings? Settings { get; set; }

    protected override void OnEnable()
    {
        int stake = Settings?.betamount ?? 0;
        if (Label != null)
            Label.Value = "Stake " + NumberFormat.N0(stake) + "  \u2022  Win " + NumberFormat.N0(2L * stake);
    }
}

/// <summary>The searching look: faces flicking by on the opponent's side and a turning ring.</summary>
internal sealed class LobbySearchSpinner : Component
{
    public const float FaceSeconds = 0.12f;
    public const float RingDegreesPerSecond = 240f;

    public Image? Face;
    public Element? Ring;
    public IReadOnlyList<Picture> Faces = Array.Empty<Picture>();

    protected override void Update()
    {
        if (Ring != null)
            Ring.Rotation = (float)(Time.Time * RingDegreesPerSecond % 360.0);
        if (Face != null && Faces.Count > 0)
            Face.Picture = Faces[(int)(Time.Time / FaceSeconds) % Faces.Count];
    }
}
