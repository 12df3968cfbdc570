namespace Tovarin.Platform.Diagnostics;

/// <summary>Diagnostic lines. They carry no behaviour; the game never reads them back.</summary>
public interface ILog
{
    void Info(string line);
    void Warn(string line);
}

/// <summary>Keeps every line in memory; the headless host and tests read them.</summary>
public sealed class MemoryLog : ILog
{
    private readonly List<string> _lines = new();
    private readonly ILog? _next;

    public MemoryLog(ILog? next = null) => _next = next;

    public IReadOnlyList<string> Lines => _lines;

    public void Info(string line)
    {
        _lines.Add(line);
        _next?.Info(line);
    }

    public void Warn(string line)
    {
        _lines.Add("warning: " + line);
        _next?.Warn(line);
    }
}

public sealed class NullLog : ILog
{
    public static readonly NullLog Instance = new();
    public void Info(string line) { }
    public void Warn(string line) { }
}
