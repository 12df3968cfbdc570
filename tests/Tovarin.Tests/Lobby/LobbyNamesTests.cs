/*
 * Guards the names by which scripts and tests find lobby elements. Reflection walks the public
 * fields of the lobby controllers and compares each field's name with the name of the element it
 * holds; a second check looks for a fixed list of operations among the bound buttons. Renaming a
 * field, an element or a bound method on one side only makes the test fail.
 */
using System.Reflection;
using Tovarin.Game.Economy;
using Tovarin.Game.Lobby;
using Tovarin.Platform.Scenes;
using Tovarin.Platform.UI;

namespace Tovarin.Tests.Lobby;

public class LobbyNamesTests
{
    [Fact]
    public void Every_element_a_lobby_controller_field_names_carries_that_name_and_every_button_is_bound_or_plain()
    {
        using var f = new LobbyFixture();
        f.GuestToMainMenu();
        var controllers = new Component[]
        {
            f.Launcher, f.Host.Get<PlayerFinder>(), f.Host.Get<MainMenuBanner>(), f.Host.Get<UserProfile>(),
            f.Host.Get<SplashLogo>(), f.Host.Get<PlayerNameInputField>(), f.Host.Get<ComputerPlayPanel>(),
            f.Host.Get<SettingHandler>(), f.Host.Get<PlayerFinder>().MyCoinAnim!,
        };
        // Mismatches are collected first, so one failing run lists them all.
        var wrong = new List<string>();
        int checkedFields = 0;
        foreach (var c in controllers)
        {
            foreach (var field in c.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance))
            {
                // Reduces the different wrapper types to the element beneath. A field of another
                // type, or one that is null, gives null and is passed over.
                var element = field.GetValue(c) switch
                {
                    Element e => e,
                    Graphic g => g.Element,
                    Button b => b.Element,
                    InputField i => i.Element,
                    CoinAnimation a => a.Element,
                    _ => null,
                };
                // The && binds tighter than the ||, so the two position fields are skipped only
                // when they are typed as Element; they hold a place and need not match by name.
                if (element == null || field.FieldType == typeof(Element) && field.Name is "initialposition" or "targetposition")
                    continue;
                checkedFields++;
                if (element.Name != field.Name)
                    wrong.Add($"{c.GetType().Name}.{field.Name} is '{element.Name}'");
            }
        }
        Assert.Empty(wrong);
        // A lower limit that keeps the test from passing when reflection finds few or no fields.
        Assert.True(checkedFields > 40, $"only {checkedFields} fields looked at");

        // The buttons that call a controller operation say which one, so scripts can name them.
        string[] bound =
        {
            "GuestLoginButtonclicked", "setname", "OnlinePlaybtnpressed", "BetPlus", "BetMinus", "BetPlacedNFindPlayerPanel",
            "PlayerSelectorOffline", "PlayerSelectorComputer", "ChangeBotSprite", "LogOut", "Quit", "Rateus", "Rateussimple",
            "MoreGames", "PrivcyPolicy", "ShareUs", "openprofilepanel", "ToggleMusic", "ToggleSound", "ToggleVibrate", "ToggleNotification",
        };
        // Plain buttons have a null Operation and are dropped. The set also merges buttons that
        // share an operation.
        var operations = f.Host.Engine.FindObjectsOfType<Button>().Select(b => b.Operation).Where(o => o != null).ToHashSet();
        var missing = bound.Where(o => !operations.Contains(o)).ToArray();
        Assert.True(missing.Length == 0, "no button bound to " + string.Join(", ", missing));
    }
}
