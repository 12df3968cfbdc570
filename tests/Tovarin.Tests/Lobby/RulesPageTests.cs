/*
 * Opens the rules page from the main menu and from the pause panel, and checks that closing it
 * leaves what lies beneath as it was. On the menu, keys pressed while the page is open must not
 * reach the buttons under it. In a match, the page has to open and close while the clock is
 * stopped.
 */
using Tovarin.Game.Scenes;
using Tovarin.Platform.Input;
using Tovarin.Tests.Match;

namespace Tovarin.Tests.Lobby;

/// <summary>"How to play" from the main menu and from a paused match; the back key closes it and nothing under it.</summary>
public class RulesPageTests
{
    [Fact]
    public void From_the_main_menu_the_page_opens_and_back_closes_it_without_opening_the_exit_panel()
    {
        using var f = new LobbyFixture(h =>
        {
            h.Prefs.SetInt("FirstTime", 1);
            h.Prefs.SetString("PlayerName", "Ana");
        });
        f.PastSplash();
        f.Tap("HowToPlayButton");
        var page = f.Host.Get<RulesPage>();
        Assert.True(page.IsOpen);
        // The card also holds other children, such as GotIt, so only names that begin with Rule
        // are counted against the list of rules.
        Assert.Equal(RulesPage.Rules.Count, f.Host.FindByName("RulesPanel").FindChild("Card")!.Children.Count(c => c.Name.StartsWith("Rule", StringComparison.Ordinal)));

        f.Host.PressKey(Key.D3); // under the page the menu takes no number key
        f.Host.Step();
        Assert.Equal(SceneNames.Launcher, f.Host.Engine.Scenes.ActiveSceneName);
        Assert.False(f.Launcher.splashscreen!.ActiveSelf);

        // One press of back must be used up by the page. If it also reached the menu, the exit
        // panel would be open below.
        f.Host.PressBack();
        f.Host.Step();
        Assert.False(page.IsOpen);
        Assert.False(f.Launcher.LogoutPanel!.ActiveSelf);
        Assert.True(f.Launcher.Modeselectpanel!.ActiveSelf);
    }

    [Fact]
    public void From_the_pause_panel_the_page_opens_over_it_and_the_match_stays_paused()
    {
        using var f = new MatchFixture(2);
        f.Gui.Pause();
        f.Host.Tap(f.Gui.PausePanel!.FindChild("Card")!.FindChild("HowToPlay")!);
        var page = f.Host.Get<RulesPage>();
        Assert.True(page.IsOpen);
        // IsTappable fails when something covers the button, so this shows that the page lies
        // above the pause panel.
        Assert.True(f.Host.IsTappable(f.Host.FindByName("RulesPanel").FindChild("Card")!.FindChild("GotIt")!));

        f.Host.Tap(f.Host.FindByName("RulesPanel").FindChild("Card")!.FindChild("GotIt")!);
        Assert.False(page.IsOpen);
        Assert.True(f.Gui.PausePanel.ActiveSelf);
        // A time scale of 0 is what pausing set. Closing the page must not start the clock again.
        Assert.Equal(0f, f.Engine.Clock.TimeScale);
    }
}
