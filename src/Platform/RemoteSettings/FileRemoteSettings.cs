using Gobble.Engine;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Gobble.Platform.RemoteSettings;

/// <summary>
/// Stand-in of the remote-settings service: typed values from a JSON object in a file (one member a key), read at
/// construction and again whenever the file changes. Change notices arrive on a background thread (or from a timer
/// of the given <see cref="TimeProvider"/> when the file cannot be watched) and are handed to the main thread, where
/// the file is re-read and <see cref="Updated"/> is raised. Only a regular file of at most
/// <see cref="MAX_FILE_BYTES"/> is read.
/// </summary>
public sealed class FileRemoteSettings : IRemoteSettings, IDisposable
{
    public const string DEFAULT_FILE_NAME = "remote-settings.json";

    public const long MAX_FILE_BYTES = 1024 * 1024;

    /// <summary>How often the file is looked at when the system cannot watch it.</summary>
    public static readonly TimeSpan PollInterval = TimeSpan.FromSeconds(1);

    private readonly MainThreadContext _mainThread;
    private readonly FileSystemWatcher? _watcher;
    private readonly ITimer? _poll;
    private Dictionary<string, JToken> _values = new(StringComparer.Ordinal);
    private string? _loadedText;
    private (bool Exists, long Length, DateTime Written) _polledStamp;
    private int _reloadPending;
    private bool _disposed;

    /// <param name="time">Runs the polling timer (a test's fake clock steps it).</param>
    /// <param name="watch">False looks at the file every <see cref="PollInterval"/> instead of watching it.</param>
    public FileRemoteSettings(string path, MainThreadContext mainThread, TimeProvider time, bool watch = true)
    {
        FilePath = Path.GetFullPath(path);
        _mainThread = mainThread;
        Load();
        _watcher = watch ? TryWatch() : null;
        if (_watcher == null)
        {
            _polledStamp = Stamp();
            _poll = time.CreateTimer(_ => Poll(), null, PollInterval, PollInterval);
        }
    }

    public string FilePath { get; }

    /// <summary>True when changes are noticed by the file system's notifications rather than by polling.</summary>
    public bool IsWatching => _watcher != null;

    public event Action? Updated;

    /// <summary>Raised on the noticing (background) thread when a change was seen; the reload follows on the main thread.</summary>
    public event Action? ChangeNoticed;

    public bool HasKey(string key) => _values.ContainsKey(key);

    public bool TryGetString(string key, out string value)
    {
        if (_values.TryGetValue(key, out var token) && token.Type == JTokenType.String)
        {
            value = (string)token!;
            return true;
        }
        value = "";
        return false;
    }

    public bool TryGetInt(string key, out int value)
    {
        if (_values.TryGetValue(key, out var token) && token is JValue { Type: JTokenType.Integer, Value: long n }
            && n is >= int.MinValue and <= int.MaxValue)
        {
            value = (int)n;
            return true;
        }
        value = 0;
        return false;
    }

    public bool TryGetFloat(string key, out float value)
    {
        if (_values.TryGetValue(key, out var token) && token is JValue { Value: long or double } number)
        {
            var real = number.Value is long whole ? whole : (double)number.Value!;
            if (double.IsFinite(real) && Math.Abs(real) <= float.MaxValue)
            {
                value = (float)real;
                return true;
            }
        }
        value = 0f;
        return false;
    }

    public bool TryGetBool(string key, out bool value)
    {
        if (_values.TryGetValue(key, out var token) && token.Type == JTokenType.Boolean)
        {
            value = (bool)token;
            return true;
        }
        value = false;
        return false;
    }

    /// <summary>Re-reads the file now (main thread) and raises <see cref="Updated"/> when its content changed.</summary>
    public void Reload()
    {
        if (_disposed) return;
        if (Load()) RaiseUpdated();
    }

    /// <summary>Asks for a reload on the main thread; safe from any thread, bursts of requests give one reload.</summary>
    public void RequestReload()
    {
        if (Interlocked.Exchange(ref _reloadPending, 1) == 1) return;
        _mainThread.Post(() =>
        {
            Volatile.Write(ref _reloadPending, 0);
            Reload();
        });
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _watcher?.Dispose();
        _poll?.Dispose();
    }

    // True when the values changed. A file that cannot be read or parsed keeps the values held before.
    private bool Load()
    {
        string? text;
        try
        {
            text = DataFile.KindOf(FilePath) == DataFileKind.Missing ? null : DataFile.ReadAllText(FilePath, MAX_FILE_BYTES);
        }
        catch (InvalidDataException e)
        {
            // A pipe, a device, a folder or a huge file: never blocked on, never read in full.
            Log.Error($"Remote settings {FilePath} cannot be read ({e.Message}); keeping the values held before.");
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Most likely caught mid-write; the writer's own change notice brings another reload.
            Log.Warning($"Remote settings {FilePath} could not be read ({e.Message}); keeping the values held before.");
            return false;
        }
        if (text == _loadedText) return false;

        var values = new Dictionary<string, JToken>(StringComparer.Ordinal);
        if (text != null)
        {
            try
            {
                if (JsonText.Parse(text) is not JObject obj) throw new JsonReaderException("the document is not a JSON object");
                foreach (var (key, token) in obj)
                {
                    if (token != null) values[key] = token;
                }
            }
            catch (Exception e)
            {
                // The reader's boundary: any text is a set of values or this.
                Log.Error($"Remote settings {FilePath} are not a JSON object of values ({e.Message}); keeping the values held before.");
                return false;
            }
        }
        _values = values;
        _loadedText = text;
        return true;
    }

    private void RaiseUpdated()
    {
        var handlers = Updated;
        if (handlers == null) return;
        // One failing listener must not keep the others on stale values.
        foreach (var handler in handlers.GetInvocationList().Cast<Action>())
        {
            try
            {
                handler();
            }
            catch (Exception e)
            {
                Log.Exception(e, "Remote settings update");
            }
        }
    }

    private FileSystemWatcher? TryWatch()
    {
        var directory = Path.GetDirectoryName(FilePath)!;
        try
        {
            if (!Directory.Exists(directory)) Directory.CreateDirectory(directory);
            var watcher = new FileSystemWatcher(directory, Path.GetFileName(FilePath))
            {
                NotifyFilter = NotifyFilters.LastWrite | NotifyFilters.Size | NotifyFilters.FileName | NotifyFilters.CreationTime,
            };
            watcher.Changed += OnFileEvent;
            watcher.Created += OnFileEvent;
            watcher.Deleted += OnFileEvent;
            watcher.Renamed += OnFileEvent;
            watcher.Error += (_, e) =>
            {
                Log.Warning($"Watching {FilePath} failed ({e.GetException().Message}); re-reading it.");
                Notice();
            };
            watcher.EnableRaisingEvents = true;
            return watcher;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or PlatformNotSupportedException or ArgumentException)
        {
            Log.Warning($"Cannot watch {FilePath} ({e.Message}); looking at it every {PollInterval.TotalSeconds:0} s instead.");
            return null;
        }
    }

    private void OnFileEvent(object sender, FileSystemEventArgs e) => Notice();

    private void Poll()
    {
        var stamp = Stamp();
        if (stamp == _polledStamp) return;
        _polledStamp = stamp;
        Notice();
    }

    private void Notice()
    {
        if (_disposed) return;
        RequestReload();
        ChangeNoticed?.Invoke();
    }

    private (bool, long, DateTime) Stamp()
    {
        try
        {
            var info = new FileInfo(FilePath);
            return info.Exists ? (true, info.Length, info.LastWriteTimeUtc) : (false, 0, default);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return (false, 0, default);
        }
    }
}
