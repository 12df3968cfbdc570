using Tovarin.Game.Friends;
using Tovarin.Game.MatchScreen;

namespace Tovarin.Tests.Friends;

/// <summary>Chat between the people of a table: every other seat sees it in the sender's bubble, cleaned and spaced by the host.</summary>
public sealed class TableChatTests
{
    private static TableChat ChatOf(TableMachine m) => m.Host.Engine.FindObjectOfType<TableChat>()!;

    private static ChatController ControllerOf(TableMachine m) => m.Host.Engine.FindObjectOfType<ChatController>()!;

    [Fact]
    public void A_phrase_an_emoji_and_a_typed_line_reach_every_other_seat_in_the_senders_bubble_with_no_scripted_reply()
    {
        using var table = new TableFixture(3, 71);
        table.Start();
        var sender = table.Machines[1];
        Assert.Equal(2, sender.Session!.LocalSeat);
        string phrase = ControllerOf(sender).PhraseOf(4);

        ControllerOf(sender).ChatinButtonclicked(4);
        table.Until(() => table.Machines.Where(m => m != sender).All(m => ChatOf(m).Shown[1] == phrase), "the phrase everywhere");

        // A second line within the second is dropped by the host; one after it goes through.
        table.HostSeconds(1.2);
        ControllerOf(sender).inputText!.Text = "good\u0007 luck\u202E all";
        ControllerOf(sender).chatkeyboardbtnsendclicked();
        table.Until(() => ChatOf(table.HostMachine).Shown[1] == "good luck all", "the typed line, cleaned");
        table.Until(() => ChatOf(table.Machines[2]).Shown[1] == "good luck all", "the typed line at seat 3");

        table.HostSeconds(1.2);
        ControllerOf(sender).emogiButtonClicked(7);
        ControllerOf(sender).emogiButtonClicked(8);
        table.Until(() => ChatOf(table.HostMachine).Shown[1] == "emoji 7", "the emoji");
        // The second emoji, sent at once after the first, never comes.
        table.HostSeconds(1.5);
        Assert.Equal("emoji 7", ChatOf(table.HostMachine).Shown[1]);
        Assert.Contains(table.HostMachine.Host.Log.Lines, l => l.Contains("chat line dropped", StringComparison.Ordinal));

        // Nobody answers by script at a table of people.
        foreach (var m in table.Machines)
            Assert.False(ControllerOf(m).otherchatox!.ActiveSelf);
        Assert.True(table.HostMachine.Match!.Textchatbtn!.ActiveSelf);
    }
}
