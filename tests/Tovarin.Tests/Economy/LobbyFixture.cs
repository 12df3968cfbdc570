using Tovarin.Game;
using Tovarin.Game.Economy;
using Tovarin.Game.Lobby;
using Tovarin.Game.Scenes;
using Tovarin.Platform.Hosting;
using Tovarin.Platform.Scenes;
using Tovarin.Platform.Storage;

namespace Tovarin.Tests.Economy;

/// <summary>The lobby on the headless host, with its shop and wheel panels at hand.</summary>
public sealed class LobbyFixture : IDisposable
{
    public LobbyFixture(Action<PreferenceStore>? record = null, string? dataDir = null)
    {
        Host = new HeadlessHost(dataDir);
        // A signed-in player who has seen the welcome: the lobby opens on its main menu after the splash.
        if (!Host.Prefs.HasKey("PlayerName"))
            Host.Prefs.SetString("PlayerName", "Tester");
        Host.Prefs.SetInt("WelcomeScreenShowed", 1);
        Host.Prefs.SetInt("Reviewdone", 1);
        // The rank the profile writes at every coin refresh, already in place, so it is no change.
        Host.Prefs.SetInt("Rank", 1);
        record?.Invoke(Host.Prefs);
        TovarinGame.Register(Host.Engine);
        Host.Load(TovarinGame.FirstScene);
        Host.Step();
        Assert.True(Host.StepUntil(() => !Launcher.splashscreen!.ActiveSelf, 7), "the splash stayed up");
        Host.Step();
        AssertNoErrors();
    }

    public HeadlessHost Host { get; }
    public PreferenceStore Prefs => Host.Prefs;
    public Launcher Launcher => Host.Get<Launcher>();
    public ShopHandler Shop => Host.Engine.FindObjectOfType<ShopHandler>() ?? throw new InvalidOperationException("no shop");
    public Element ShopPanel => Host.FindByName("ShopPanel");
    public Element WheelPanel => Host.FindByName("FortuneWheelPanel");
    public FortuneWheelManager Wheel => WheelPanel.GetComponent<FortuneWheelManager>()!;

    public int Coins
    {
        get => Prefs.GetInt("Coins", 0);
        set => Prefs.SetInt("Coins", value);
    }

    public void AssertNoErrors()
    {
        if (Host.Engine.Errors.Count > 0)
            throw new InvalidOperationException("the lobby failed: " + Host.Engine.Errors[0].Error);
    }

    public ShopHandler OpenShop()
    {
        ShopPanel.SetActive(true);
        Host.Step();
        return Shop;
    }

    public FortuneWheelManager OpenWheel()
    {
        WheelPanel.SetActive(true);
        Host.Step();
        return Wheel;
    }

    /// <summary>Taps a named element inside a panel, checking a player could reach it.</summary>
    public void Tap(Element within, string name)
    {
        var e = Find(within, name) ?? throw new InvalidOperationException($"no '{name}' in {within}");
        Assert.True(Host.IsTappable(e), $"'{name}' cannot be tapped");
        Host.Tap(e);
    }

    public static Element? Find(Element e, string name) => e.FindDescendant(name);

    /// <summary>Starts a spin on scripted sector k by tapping the spin button.</summary>
    public void Spin(int k)
    {
        Host.Random.QueueInts(k);
        Tap(WheelPanel, nameof(FortuneWheelManager.TurnButton));
        Assert.True(Wheel._isStarted, "the spin did not start");
    }

    /// <summary>Steps until the spin has stopped and paid; returns the frames it took.</summary>
    public int FinishSpin()
    {
        int frames = 0;
        while (Wheel._isStarted)
        {
            Host.Step();
            Assert.True(++frames < 400, "the spin never stopped");
        }
        // The frame after the stop turns the button back on.
        Host.Step();
        return frames;
    }

    public void Dispose() => Host.Dispose();
}
