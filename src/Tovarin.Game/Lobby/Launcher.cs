using Tovarin.Game.Economy;
using Tovarin.Game.Scenes;
using Tovarin.Platform.Formatting;
using Tovarin.Platform.Scenes;
using Tovarin.Platform.UI;

namespace Tovarin.Game.Lobby;

/// <summary>The lobby controller: grants the new player's coins and shows the balance.</summary>
public sealed class Launcher : Component
{
    public Text? CoinsText;

    protected override void OnEnable()
    {
        // The grant runs before any coin value is shown.
        FirstStartGrant.Run(Prefs);
        UpdateCoins();
    }

    /// <summary>Refreshes the lobby's coin texts from the player record.</summary>
    public void UpdateCoins()
    {
        if (CoinsText != null)
            CoinsText.Value = NumberFormat.N0(Prefs.Get(PlayerRecord.Coins));
    }

    public void PlayMatch() => Scenes.LoadScene(SceneNames.GameOffline);
}
