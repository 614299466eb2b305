using System.Globalization;
using System.Text;
using Coachline.Engine;

namespace Coachline;

/// <summary>
/// The log on disk: every line the engine's logger prints, appended to &lt;State&gt;/coachline.log with
/// the time of day. A file grown past <see cref="MaxBytes"/> is started afresh at launch. Nothing
/// here throws: if the folder cannot be written, the game runs without a log file.
/// </summary>
public sealed class LogFile : IDisposable
{
    public const long MaxBytes = 1024 * 1024;

    StreamWriter? _writer;

    public string FilePath { get; }
    /// <summary>False when the file could not be opened or a write failed; lines are then dropped.</summary>
    public bool IsWriting => _writer != null;
    /// <summary>Why the file is not written, or null.</summary>
    public string? Problem { get; private set; }

    /// <summary>The log at the default place: $XDG_STATE_HOME/coachline/coachline.log.</summary>
    public LogFile() : this(GameFolders.LogFile) { }

    public LogFile(string path)
    {
        FilePath = path;
        try
        {
            FilePath = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            var info = new FileInfo(FilePath);
            var mode = info.Exists && info.Length > MaxBytes ? FileMode.Create : FileMode.Append;
            // Shared so that a second running copy can log too; lines are short and written whole.
            var fs = new FileStream(FilePath, mode, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
            _writer = new StreamWriter(fs, new UTF8Encoding(false)) { AutoFlush = true };
            _writer.WriteLine($"---- Coachline started {DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture)} ----");
        }
        catch (Exception e)
        {
            Fail(e);
        }
    }

    /// <summary>Sends every printed line of <paramref name="log"/> here.</summary>
    public LogFile Attach(Logger log)
    {
        log.AddSink(Write);
        return this;
    }

    public void Write(string line)
    {
        var w = _writer;
        if (w == null) return;
        try
        {
            w.Write(DateTime.Now.ToString("HH:mm:ss.fff ", CultureInfo.InvariantCulture));
            w.WriteLine(line);
        }
        catch (Exception e)
        {
            Fail(e);
        }
    }

    void Fail(Exception e)
    {
        Problem = $"the log file {FilePath} cannot be written: {e.Message}";
        try { _writer?.Dispose(); } catch { /* already broken */ }
        _writer = null;
    }

    public void Dispose()
    {
        try { _writer?.Dispose(); } catch { /* closing a broken file */ }
        _writer = null;
    }
}
