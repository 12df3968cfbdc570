/*
 * Holds the fixed quick-chat phrases in one read-only list, with a constant that marks how many
 * leading entries serve as scripted replies.
 */
namespace Tovarin.Game.Content;

/// <summary>The quick-chat list. Scripted replies draw from the first 36, so keep at least that many.</summary>
public static class ChatPhrases
{
    public const int ReplyCount = 36;

    /// <summary>
    /// Order matters: the list has 39 phrases, so "Bye!" at index 35 is the last within ReplyCount
    /// and the final three fall outside it. Inserting a phrase earlier pushes "Bye!" out of that
    /// range.
    /// </summary>
    public static IReadOnlyList<string> All { get; } = new[]
    {
        "Hi there!",
        "Good luck!",
        "Have fun!",
        "Nice move!",
        "Well played!",
        "Hurry up!",
        "Your turn!",
        "Oops!",
        "So close!",
        "Lucky roll!",
        "Come on, six!",
        "Not again!",
        "Sorry!",
        "No worries!",
        "Thanks!",
        "You're good!",
        "Watch out!",
        "I'm coming for you!",
        "Run, run, run!",
        "That was mean!",
        "Revenge time!",
        "Easy!",
        "Wow!",
        "Haha!",
        "Great game!",
        "One more time?",
        "I'm almost home!",
        "Don't capture me!",
        "Gotcha!",
        "Let's go!",
        "Be right back",
        "Thinking...",
        "Play faster!",
        "Unbelievable!",
        "Good game!",
        "Bye!",
        "Rematch?",
        "Safe square, ha!",
        "Nice try!",
    };
}
