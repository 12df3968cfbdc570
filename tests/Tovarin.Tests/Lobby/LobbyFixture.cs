using Tovarin.Game;
using Tovarin.Game.Lobby;
using Tovarin.Game.Scenes;
using Tovarin.Platform.Hosting;
using Tovarin.Platform.Scenes;
using Tovarin.Platform.Storage;
using Tovarin.Sdk.Ads;

namespace Tovarin.Tests.Lobby;

/// <summary>The lobby on a headless host: start it, get past the splash, walk the guest path, tap by name.</summary>
public sealed class LobbyFixture : IDisposable
{
    /// <param name="ads">Off, no ad fills, so no interstitial covers the panels a test taps.</param>
    public LobbyFixture(Action<HeadlessHost>? before = null, bool offline = false, string? dataDir = null, bool ads = false)
    {
        Host = new HeadlessHost(dataDir, offline: offline);
        if (!ads)
            AdsTestControl.For(Host.Engine).FailLoadsWith = "no fill in lobby tests";
        before?.Invoke(Host);
        TovarinGame.Register(Host.Engine);
        Host.Load(TovarinGame.FirstScene);
        Host.Prefs.Changed += c => Writes.Add(new Write(c.Key, c.New, Host.Prefs.InChange, OnDisk()));
    }

    public HeadlessHost Host { get; }

    /// <summary>One write of the record: its key, its new JSON value, and what the file on disk held at that moment.</summary>
    public sealed record Write(string Key, string? New, bool InChange, IReadOnlyDictionary<string, string> Disk);

    /// <summary>Every write of the record since the lobby started.</summary>
    public List<Write> Writes { get; } = new();

    private Dictionary<string, string> OnDisk()
    {
        var d = new Dictionary<string, string>();
        if (!File.Exists(Host.Prefs.Path))
            return d;
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Host.Prefs.Path));
        foreach (var p in doc.RootElement.EnumerateObject())
            d[p.Name] = p.Value.GetRawText();
        return d;
    }

    /// <summary>
    /// The last writes of these keys, in this order, were one change set: each was made inside a set, and
    /// when the last one was made the disk held none of the others yet.
    /// </summary>
    public void AssertOneChangeSet(params string[] keys)
    {
        var last = keys.Select(k => Writes.FindLastIndex(w => w.Key == k)).ToArray();
        Assert.All(last, i => Assert.True(i >= 0, "a key was not written"));
        Assert.True(last.SequenceEqual(last.Order()), $"written out of order: {string.Join(", ", keys)}");
        var final = Writes[last[^1]];
        foreach (var i in last)
        {
            var w = Writes[i];
            Assert.True(w.InChange, $"{w.Key} was written outside a change set");
            if (i != last[^1])
                Assert.False(final.Disk.TryGetValue(w.Key, out var v) && v == w.New && WasDifferentBefore(i),
                    $"{w.Key} was already saved when {final.Key} was written: two saves");
        }
    }

    private bool WasDifferentBefore(int index)
    {
        var w = Writes[index];
        return !Writes[index].Disk.TryGetValue(w.Key, out var before) || before != w.New;
    }

    /// <summary>The write of <paramref name="later"/> came after <paramref name="earlier"/> had been saved on its own.</summary>
    public void AssertSavedApart(string earlier, string later)
    {
        int a = Writes.FindLastIndex(w => w.Key == earlier);
        int b = Writes.FindLastIndex(w => w.Key == later);
        Assert.True(a >= 0 && b > a, $"{earlier} was not written before {later}");
        Assert.True(Writes[b].Disk.TryGetValue(earlier, out var v) && v == Writes[a].New,
            $"{earlier} was not on disk yet when {later} was written");
    }

    public Launcher Launcher => Host.Get<Launcher>();
    public PreferenceStore Prefs => Host.Prefs;
    public double Now => Host.Engine.Clock.Time;

    public Element E(string name) => Host.FindByName(name);

    public bool Shown(string name) => E(name).ActiveInHierarchy;

    /// <summary>Taps an element by name as a player would; it must be tappable.</summary>
    public void Tap(string name)
    {
        var e = E(name);
        Assert.True(Host.IsTappable(e), $"{name} cannot be tapped: it is hidden or covered");
        Host.Tap(e);
    }

    /// <summary>Steps until the splash has gone, and one frame more so the panel it opened has started.</summary>
    public void PastSplash()
    {
        Assert.True(Host.StepUntil(() => !Launcher.splashscreen!.ActiveSelf, 7), "the splash stayed up");
        Host.Step();
    }

    /// <summary>From a fresh start to the main menu: splash, guest, a typed name, confirm.</summary>
    public void GuestToMainMenu(string name = "Sam")
    {
        PastSplash();
        Tap("GuestButton");
        Tap("_inputField");
        Host.Type(name);
        Tap("ConfirmName");
        Assert.True(Launcher.Modeselectpanel!.ActiveSelf, "the main menu did not open");
    }

    /// <summary>Lets the panels' entrance finish.</summary>
    public void Settle() => Host.Advance(0.3);

    public void Dispose() => Host.Dispose();
}
