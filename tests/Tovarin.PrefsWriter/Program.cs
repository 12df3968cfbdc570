using Tovarin.Game;
using Tovarin.Game.Economy;
using Tovarin.Game.Lobby;
using Tovarin.Game.Services;
using Tovarin.Game.Simulation;
using Tovarin.Platform.Diagnostics;
using Tovarin.Platform.Hosting;
using Tovarin.Platform.Media;
using Tovarin.Platform.Storage;

// Usage: Tovarin.PrefsWriter FOLDER         counts "Coins" up from its stored value, printing each saved value;
//                                           it also keeps "Padding", 64 Ki of 'p'
//        Tovarin.PrefsWriter --lock FOLDER  prints "locked" or "busy <reason>"; holds the lock until a line or end of input
//        Tovarin.PrefsWriter --grant FOLDER runs the first-start grant, then forgets it, over and over
//        Tovarin.PrefsWriter --start KIND FOLDER starts paid matches of KIND (computer:1, online:500) over and over
//        Tovarin.PrefsWriter --spin FOLDER SECTOR  starts the lobby, spins the fortune wheel onto SECTOR, prints
//                                           "spinning" a second into the spin and waits there to be killed
//        Tovarin.PrefsWriter --logout FOLDER signs in with a picture, then logs out through the lobby, over and over
switch (args)
{
    case ["--lock", string folder]:
        return HoldLock(folder);
    case ["--grant", string folder]:
        return GrantOverAndOver(folder);
    case ["--start", string kind, string folder]:
        return StartOverAndOver(kind, folder);
    case ["--logout", string folder]:
        return LogOutOverAndOver(folder);
    case ["--spin", string folder, string sector]:
        return Spin(folder, int.Parse(sector, System.Globalization.CultureInfo.InvariantCulture));
    case [string folder]:
        return CountCoins(folder);
    default:
        Console.Error.WriteLine("usage: Tovarin.PrefsWriter [--lock] FOLDER | --spin FOLDER SECTOR");
        return 2;
}

static int CountCoins(string folder)
{
    EndWithInput();
    var store = new PreferenceStore(folder, new StderrLog());
    // A large record makes every save long, so a save that is not atomic is caught half-written.
    store.SetString("Padding", Padding);
    for (int coins = store.GetInt("Coins", 0) + 1; ; coins++)
    {
        store.SetInt("Coins", coins);
        if (store.HasUnsavedChanges)
            return 1;
        Console.Out.WriteLine(coins);
        Console.Out.Flush();
    }
}

// Never outlive the test that started us: its end closes our input.
static void EndWithInput()
{
    var watch = new Thread(() =>
    {
        Console.In.ReadToEnd();
        Environment.Exit(0);
    });
    watch.IsBackground = true;
    watch.Start();
}

static int GrantOverAndOver(string folder)
{
    EndWithInput();
    using var host = new HeadlessHost(folder);
    var prefs = host.Prefs;
    prefs.SetString("Padding", Padding);
    for (int round = 1; ; round++)
    {
        FirstStartGrant.Run(prefs);
        Console.Out.WriteLine(round);
        Console.Out.Flush();
        using (prefs.Change())
        {
            foreach (string key in new[] { "Coins", "TotalCoins", "FirstTime", "SpinnerTurns" })
                prefs.DeleteKey(key);
        }
    }
}

static int StartOverAndOver(string kind, string folder)
{
    EndWithInput();
    MatchChoice? choice = MatchChoice.Parse(kind, out string? error);
    if (choice == null)
    {
        Console.Error.WriteLine(error);
        return 2;
    }
    using var host = new HeadlessHost(folder);
    TovarinGame.Register(host.Engine);
    var prefs = host.Prefs;
    prefs.SetString("Padding", Padding);
    for (int round = 1; ; round++)
    {
        if (MatchStarter.Start(host.Engine, choice) is { } refusal)
        {
            Console.Error.WriteLine(refusal);
            return 1;
        }
        Console.Out.WriteLine(round);
        Console.Out.Flush();
    }
}

static int LogOutOverAndOver(string folder)
{
    EndWithInput();
    using var host = new HeadlessHost(folder);
    TovarinGame.Register(host.Engine);
    var prefs = host.Prefs;
    prefs.SetString("Padding", Padding);
    host.Load(TovarinGame.FirstScene);
    host.Step();
    string picture = ProfilePicture.PathIn(host.Engine.DataFolder);
    byte[] png = PictureCodec.EncodePng(new Bitmap(4, 4));
    for (int round = 1; ; round++)
    {
        // The picture before the name: only a log out can leave a name without its picture.
        if (ProfilePicture.WriteFile(picture, png) is { } failure)
        {
            Console.Error.WriteLine(failure);
            return 1;
        }
        prefs.SetString("PlayerName", "Tester");
        if (prefs.HasUnsavedChanges)
            return 1;
        host.Get<Launcher>().LogOut();
        host.Step();
        Console.Out.WriteLine(round);
        Console.Out.Flush();
    }
}

static int Spin(string folder, int sector)
{
    using var host = new Tovarin.Platform.Hosting.HeadlessHost(folder);
    Tovarin.Game.TovarinGame.Register(host.Engine);
    // A signed-in player: the main menu opens after the splash.
    if (!host.Prefs.HasKey("PlayerName"))
        host.Prefs.SetString("PlayerName", "Tester");
    host.Prefs.SetInt("WelcomeScreenShowed", 1);
    host.Load(Tovarin.Game.TovarinGame.FirstScene);
    host.Step();
    if (!host.StepUntil(() => !host.FindByName("splashscreen").ActiveSelf, 7))
        return 5;
    var panel = host.FindByName("FortuneWheelPanel");
    panel.SetActive(true);
    host.Step();
    var wheel = panel.GetComponent<Tovarin.Game.Economy.FortuneWheelManager>()!;
    host.Random.QueueInts(sector);
    host.Tap(wheel.TurnButton!.Element);
    if (!wheel._isStarted)
        return 4;
    host.Advance(1);
    Console.Out.WriteLine("spinning");
    Console.Out.Flush();
    // Mid-spin, with its coins taken and its award recorded, until the parent kills us.
    Console.In.ReadLine();
    return 0;
}

static int HoldLock(string folder)
{
    using DataFolderLock? held = DataFolderLock.TryAcquire(folder, out string? reason);
    Console.Out.WriteLine(held is null ? "busy " + reason : "locked");
    Console.Out.Flush();
    if (held is null)
        return 3;
    Console.In.ReadLine();
    return 0;
}

static partial class Program
{
    public const int PaddingLength = 64 * 1024;
    public static readonly string Padding = new('p', PaddingLength);
}

sealed class StderrLog : ILog
{
    public void Info(string line) => Console.Error.WriteLine(line);
    public void Warn(string line) => Console.Error.WriteLine("warning: " + line);
}
