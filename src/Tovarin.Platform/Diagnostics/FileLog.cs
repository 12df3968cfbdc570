using System.Globalization;
using System.Text;
using Tovarin.Platform.Storage;

namespace Tovarin.Platform.Diagnostics;

/// <summary>
/// Appends time-stamped lines to tovarin.log in the data folder, keeping one older file (tovarin.log.1)
/// once it reaches 1 MiB. Never throws: a log that cannot be written must not stop the game. The file is
/// opened like every file of the folder (a regular file only, never through a link, never waiting on a
/// pipe); once it cannot be opened or written, the lines go to standard error instead, said there once.
/// </summary>
public sealed class FileLog : ILog, IDisposable
{
    public const string FileName = "tovarin.log";
    public const long RotateBytes = 1024 * 1024;

    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    private readonly object _gate = new();
    private readonly bool _verbose;
    private readonly TextWriter _stderr;
    private StreamWriter? _writer;
    private long _length;
    private bool _fileOff;
    private bool _rotationReported;
    private bool _disposed;

    /// <param name="verbose">Also echo every line to standard error.</param>
    public FileLog(string folder, bool verbose = false)
        : this(folder, verbose, Console.Error)
    {
    }

    internal FileLog(string folder, bool verbose, TextWriter stderr)
    {
        Path = System.IO.Path.Combine(folder, FileName);
        _verbose = verbose;
        _stderr = stderr;
    }

    public string Path { get; }
    public string RotatedPath => Path + ".1";

    public void Info(string line) => Append("INFO", line);
    public void Warn(string line) => Append("WARN", line);

    public void Dispose()
    {
        lock (_gate)
        {
            _disposed = true;
            CloseWriter();
        }
    }

    private void Append(string level, string line)
    {
        string stamp = DateTime.UtcNow.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);
        // Continuation lines are indented so that every entry starts with its time stamp.
        string text = $"{stamp} {level} {line.ReplaceLineEndings("\n  ")}";
        lock (_gate)
        {
            if (_verbose)
                Echo(text);
            if (_disposed)
                return;
            if (!_fileOff)
            {
                try
                {
                    WriteLine(text);
                    return;
                }
                catch (Exception e)
                {
                    CloseWriter();
                    // Not tried again: a pipe or a link there would be met on every line.
                    _fileOff = true;
                    Echo($"tovarin: cannot write the log file {Path}: {e.Message}; the log goes to standard error instead");
                }
            }
            if (!_verbose)
                Echo(text);
        }
    }

    private void WriteLine(string text)
    {
        long bytes = Utf8.GetByteCount(text) + 1;
        _writer ??= Open();
        if (_length > 0 && _length + bytes > RotateBytes)
            Rotate();
        _writer.WriteLine(text);
        _length += bytes;
    }

    private StreamWriter Open()
    {
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
        FileStream stream = SafeFile.OpenAppend(Path);
        _length = stream.Length;
        return new StreamWriter(stream, Utf8) { AutoFlush = true, NewLine = "\n" };
    }

    private void Rotate()
    {
        CloseWriter();
        try
        {
            File.Move(Path, RotatedPath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Keep appending to the full file rather than lose lines.
            ReportOnce($"cannot rotate the log file {Path}: {e.Message}");
        }
        _writer = Open();
    }

    private void CloseWriter()
    {
        try
        {
            _writer?.Dispose();
        }
        catch (Exception)
        {
            // The file is being abandoned anyway.
        }
        _writer = null;
    }

    // A rotation that fails is said once; later ones fail the same way.
    private void ReportOnce(string problem)
    {
        if (_rotationReported)
            return;
        _rotationReported = true;
        Echo("tovarin: " + problem);
    }

    private void Echo(string text)
    {
        try
        {
            _stderr.WriteLine(text);
        }
        catch (Exception)
        {
            // Nowhere left to report to.
        }
    }
}
