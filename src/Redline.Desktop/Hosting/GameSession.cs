using System.Runtime.InteropServices;
using Redline.Desktop.Services;
using Redline.Game;
using Redline.Game.Automation;
using Redline.Game.State;
using Redline.Platform;
using Redline.Platform.Diagnostics;
using Redline.Platform.Services;
using Redline.Platform.Settings;

namespace Redline.Desktop.Hosting;

/// <summary>
/// One run of the game put together from the command line: data directory, log, settings store, config,
/// services, the first scene and the script. Both the window and the headless loop drive it.
/// </summary>
public sealed class GameSession : IDisposable
{
    public const string RenderTestScene = "renderTest";

    /// <summary>Frames a --screenshot run without --frames, --seconds or --script lasts.</summary>
    public const int ScreenshotFrames = 120;

    private readonly LogFile? _logFile;
    private readonly DataDirectoryLock? _lock;
    private readonly List<PosixSignalRegistration> _signals = [];
    private double _frameTime;
    private bool _disposed;
    private volatile bool _stopSignalled;

    private GameSession(LaunchOptions options, string dataDir, GameLog log, LogFile? logFile, DataDirectoryLock? dirLock, GameApp app)
    {
        Options = options;
        DataDir = dataDir;
        Log = log;
        _logFile = logFile;
        _lock = dirLock;
        App = app;
        // Asked to end (a terminal's Ctrl+C, the system shutting down): leave the loop and end the run as a quit
        // would. A second signal ends the process at once, for a game that no longer answers.
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT })
        {
            try
            {
                _signals.Add(PosixSignalRegistration.Create(signal, OnStopSignal));
            }
            catch (PlatformNotSupportedException)
            {
            }
        }
    }

    private void OnStopSignal(PosixSignalContext context)
    {
        context.Cancel = !_stopSignalled;
        _stopSignalled = true;
    }

    public LaunchOptions Options { get; }
    public string DataDir { get; }
    public GameLog Log { get; }
    public GameApp App { get; }
    public GameRuntime Runtime => App.Runtime;
    public ScriptRunner? Script { get; private set; }
    public long FrameCount { get; private set; }

    /// <summary>Whether this run owns its data directory and saves progress there.</summary>
    public bool SavesProgress => _lock is not null;

    /// <summary>Exit code once the run ends: the script's, else 0.</summary>
    public int ExitCode => Script is { Finished: true } s ? s.ExitCode : 0;

    /// <summary>
    /// Build the session. Returns null (with the message written) when the script can't be read.
    /// <paramref name="tempRoot"/> is where a fallback data directory goes (the system's temporary folder).
    /// </summary>
    public static GameSession? Create(LaunchOptions o, TextWriter console, bool logToConsole = true, string? tempRoot = null)
    {
        var usable = DataDirectory.Prepare(o.DataDir, m => console.WriteLine("error " + m), tempRoot);
        var dataDir = usable ?? DataDirectory.Chosen(o.DataDir);
        var lockProblem = "";
        var dirLock = usable is null ? null : DataDirectoryLock.TryTake(usable, out lockProblem);
        var log = new GameLog();
        var logFile = new LogFile(dirLock is null ? null : Path.Combine(dataDir, "redline.log"), logToConsole ? console : null);
        log.Sink = logFile.Write;
        if (usable is not null && dirLock is null)
        {
            log.Error($"Another copy of Redline is using {dataDir} ({lockProblem}); this one reads the settings there but saves nothing, so that copy's progress is kept");
        }

        var store = OpenSettings(usable, dirLock is not null, log);
        // The build's settings beside the executable; a player's own config.json in the data directory wins.
        var build = Path.Combine(AppContext.BaseDirectory, Platform.Settings.DataDirectory.ConfigFileName);
        var config = GameConfigLoader.Load(usable is null ? [build] : [build, Path.Combine(usable, Platform.Settings.DataDirectory.ConfigFileName)], log);
        var gameOptions = new GameOptions
        {
            Garage = o.Garage,
            Autopilot = o.Autopilot,
            Seed = o.Seed,
            AdsMode = o.AdsMode,
            Headless = o.Headless,
        };
        var services = new PlatformServices
        {
            WebOpener = new DesktopWebOpener(log, o.Headless),
            Analytics = dirLock is null
                ? new Redline.Game.Ads.MemoryAnalyticsSink()
                : new Redline.Game.Ads.JsonLinesAnalyticsSink(Path.Combine(dataDir, "analytics.jsonl"), log),
        };
        services.Register<IClipboard>(new MemoryClipboard());
        // Records, ghosts and the last replay beside the settings; saved only by the copy that owns the directory.
        services.Register(new Redline.Game.Records.RecordBook(usable, log, readOnly: dirLock is null));
        var app = new GameApp(store, gameOptions, config, log, services);
        var session = new GameSession(o, dataDir, log, logFile, dirLock, app);
        log.TimeSource = () => app.Runtime.Clock.UnscaledTime;
        app.Runtime.Scenes.Register(RenderTestScene, RenderTestSceneBuilder.Build, inSceneList: false);

        if (o.Script is { } scriptPath)
        {
            try
            {
                var commands = ScriptParser.ParseFile(scriptPath, app.Runtime.Scenes.Exists);
                session.Script = new ScriptRunner(app.Runtime, commands, o.Headless ? null : session.QueueScreenshot);
            }
            catch (ScriptParseException ex)
            {
                log.Error($"{scriptPath}: {ex.Message}");
                session.Dispose();
                return null;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                log.Error($"script {scriptPath} can't be read: {ex.Message}");
                session.Dispose();
                return null;
            }
        }
        log.Info(dirLock is null ? "Redline starting (nothing is saved this run)" : $"Redline starting (data in {dataDir})");
        return session;
    }

    /// <summary>The settings file when this run owns the directory, read-only when another copy does, else memory.</summary>
    private static ISettingsStore OpenSettings(string? dataDir, bool owned, GameLog log)
    {
        if (dataDir is null)
        {
            return new MemorySettingsStore();
        }
        return new FileSettingsStore(Platform.Settings.DataDirectory.SettingsFile(dataDir), log, readOnly: !owned);
    }

    /// <summary>Screenshots the script asked for, taken by the window after its next frame.</summary>
    public Queue<string> PendingScreenshots { get; } = new();

    private void QueueScreenshot(string path) => PendingScreenshots.Enqueue(path);

    public void Boot()
    {
        var first = Options.Scene ?? SceneNames.MainMenu;
        if (Options.Replay is { } replayFile)
        {
            first = Redline.Game.Records.GhostCheckRun.OpenReplay(Runtime, replayFile) ? Redline.Game.Records.ReplayViewer.SceneName : SceneNames.MainMenu;
        }
        if (!Runtime.Scenes.Exists(first))
        {
            Log.Error($"No scene named \"{first}\"; opening {SceneNames.MainMenu}");
            first = SceneNames.MainMenu;
        }
        App.Boot(first);
    }

    /// <summary>One frame: the script's commands for it, then the game.</summary>
    public void Frame(float dt)
    {
        Script?.BeforeFrame(dt);
        App.Frame(dt);
        FrameCount++;
        _frameTime += dt;
    }

    /// <summary>Whether the run is over: quit, the script ended, or the frame or time limit was reached.</summary>
    public bool ShouldStop
    {
        get
        {
            if (Runtime.Services.QuitRequested || _stopSignalled)
            {
                return true;
            }
            if (Script is { Finished: true })
            {
                return true;
            }
            if (Options.Frames is { } f && FrameCount >= f)
            {
                return true;
            }
            if (Options.Seconds is { } s)
            {
                return _frameTime >= s - 1e-6;
            }
            // A screenshot run with no other limit takes its picture once the first scene has settled.
            return Options.Screenshot is not null && Options.Frames is null && Script is null && !Options.Headless && FrameCount >= ScreenshotFrames;
        }
    }

    /// <summary>Ends the run: the loaded scene is torn down (its teardown hooks write what they write), then progress is saved.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        // A record run still being checked is filed before the game closes (the check takes a fraction of a second).
        Runtime.Services.Get<Redline.Game.Records.RecordBook>()?.FinishChecks(TimeSpan.FromSeconds(5));
        foreach (var r in _signals)
        {
            r.Dispose();
        }
        _signals.Clear();
        try
        {
            Runtime.Shutdown();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"settings couldn't be saved: {ex.Message}");
        }
        Log.Sink = null;
        _logFile?.Dispose();
        _lock?.Dispose();
    }
}
