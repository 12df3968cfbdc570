namespace Tovarin.Game.Match;

/// <summary>What a chat line of the match record tells: a send of seat 1, the idle loop's draw, or a reply.</summary>
public enum ChatKind
{
    /// <summary>Seat 1 sent a quick-chat phrase (detail: its index).</summary>
    Phrase,
    /// <summary>Seat 1 sent an emoji (detail: its index).</summary>
    Emoji,
    /// <summary>Seat 1 sent typed text (detail: its length in text elements).</summary>
    Typed,
    /// <summary>The online opponent's idle loop drew for an unprompted emoji.</summary>
    Idle,
    /// <summary>A scripted phrase reached the opponent's bubble (detail: its index).</summary>
    ReplyPhrase,
    /// <summary>A scripted emoji reached the opponent's bubble (detail: its index).</summary>
    ReplyEmoji,
}
