using Tovarin.Game.Match;
using Tovarin.Platform.Scenes;
using Tovarin.Platform.UI;

namespace Tovarin.Game.MatchScreen;

/// <summary>
/// The seconds left of a turn, large on the active avatar of an online match, where auto-play takes
/// over after one missed turn. Read from the seat's timer ring, which loses one step per logic frame.
/// </summary>
public sealed class TurnCountdown : Component
{
    private static readonly string[] Digits = { "0", "1", "2", "3", "4", "5", "6", "7", "8", "9" };

    public Image? Ring;
    public Element? Cover;
    public Text? Seconds;

    /// <summary>The match this drives, set by the scene.</summary>
    internal OfflineGameController? Match { get; set; }

    /// <summary>Shown in a match of people too: at a table of friends, where auto-play acts for a late seat.</summary>
    internal bool InAnyMode { get; set; }

    protected override void Start()
    {
        Cover?.SetActive(false);
    }

    protected override void Update()
    {
        bool shown = (InAnyMode || Match is { isOnlinneMode: true }) && Ring is { Element.ActiveInHierarchy: true };
        if (Cover == null)
            return;
        if (Cover.ActiveSelf != shown)
            Cover.SetActive(shown);
        if (!shown || Seconds == null)
            return;
        float frames = Ring!.FillAmount / OfflineGameController.TimerTickAmount;
        int left = Math.Clamp((int)MathF.Ceiling(frames / 60f), 0, 9);
        Seconds.Value = Digits[left];
        // Red for the last two seconds.
        Seconds.Color = left <= 2 ? Tovarin.Game.Content.Palette.Danger : Rgba.White;
    }
}
