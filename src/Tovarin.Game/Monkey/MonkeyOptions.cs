using Tovarin.Platform.Scenes;

namespace Tovarin.Game.Monkey;

/// <summary>One run of the monkey: how many events, from which seed, on which record.</summary>
public sealed record MonkeyOptions
{
    public int Seed { get; init; } = 1;
    public int Events { get; init; } = 10_000;

    /// <summary>The record's folder; null makes a fresh temporary one, removed after the run.</summary>
    public string? DataDir { get; init; }

    /// <summary>Append one line per event (number, scene, event) to this file.</summary>
    public string? LogFile { get; init; }

    /// <summary>Also write the game's own log to the error writer.</summary>
    public bool Verbose { get; init; }

    /// <summary>The shape of the window played in (width, height in any unit): a wide one plays the wide layout.</summary>
    public (float Width, float Height)? Window { get; init; }

    /// <summary>Seconds of frame time with nothing to tap and nothing changing that count as a hang.</summary>
    public double HangSeconds { get; init; } = HangWatch.DefaultSeconds;

    /// <summary>Registers the scenes of each new game instance; the game's own by default (tests give small fixtures).</summary>
    public Action<Engine> Register { get; init; } = TovarinGame.Register;

    public string FirstScene { get; init; } = TovarinGame.FirstScene;
}

/// <summary>What a run did: its events and, on a failure, the first one that broke a rule.</summary>
public sealed record MonkeyResult
{
    public int ExitCode => Failure == null ? 0 : 1;
    public int Events { get; init; }
    public int CleanCloses { get; init; }
    public int Kills { get; init; }
    public int Restarts => CleanCloses + Kills;
    public IReadOnlyDictionary<string, int> SceneLoads { get; init; } = new Dictionary<string, int>();
    /// <summary>The game's money actions the audit explained, by name.</summary>
    public IReadOnlyDictionary<string, int> MoneyActions { get; init; } = new Dictionary<string, int>();
    public int MatchesStarted { get; init; }
    public int MatchesFinished { get; init; }
    public int CoinsAtEnd { get; init; }
    public long Frames { get; init; }
    public double WallSeconds { get; init; }

    /// <summary>Null when every check held after every event.</summary>
    public string? Failure { get; init; }
    public int FailedEvent { get; init; } = -1;
    public string? FailedEventText { get; init; }
}
