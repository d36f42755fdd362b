using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using Redline.Desktop.Audio;
using Redline.Desktop.Rendering;
using Redline.Desktop.Services;
using Redline.Game;
using Redline.Platform.Services;

namespace Redline.Desktop.Hosting;

/// <summary>The game in a window: input, frame, drawing, audio, F11 fullscreen and F12 screenshots.</summary>
public static class WindowHost
{
    public static int Run(GameSession session)
    {
        var o = session.Options;
        var log = session.Log;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // MSAA has to be chosen before the window opens, and the renderer is known only after: "auto" guesses
        // from the machine, and reopens the window without MSAA when the guess meets a software renderer.
        // The options kept from the last run open the window unless the command line chose otherwise.
        var choice = DisplayChoice.Resolve(o, session.Runtime.Settings, LikelyHardwareGl());
        var msaa = choice.Msaa;
        var startup = Stopwatch.StartNew();
        OpenWindow(choice, msaa);
        if (!Raylib.IsWindowReady())
        {
            log.Error("The window couldn't be opened (is a display available?)");
            return 1;
        }
        X11Display.OnConnectionLost(() => DisplayLost(session));
        var renderer = GlRenderer();
        var software = renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase) || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase);
        if (!choice.MsaaAsked && msaa && software)
        {
            Raylib.CloseWindow();
            msaa = false;
            OpenWindow(choice, msaa);
            if (!Raylib.IsWindowReady())
            {
                log.Error("The window couldn't be opened (is a display available?)");
                return 1;
            }
        }
        log.Info($"Renderer {renderer}: anti-aliasing {(msaa ? "on" : "off")}{(o.Msaa == MsaaMode.Auto ? " (--msaa on|off to choose)" : "")}");
        Raylib.SetWindowMinSize(OptionParser.MinWidth, OptionParser.MinHeight);
        Raylib.SetExitKey(KeyboardKey.Null);
        var display = new WindowDisplay(log);
        display.Apply(choice);
        session.Runtime.Services.Register<IDisplayHost>(display);
        session.Runtime.Services.Register<IClipboard>(new WindowClipboard());

        var content = ContentPaths.Root;
        var fonts = new FontSet(log);
        var textures = new TextureLibrary(log, content);
        var scene = new SceneRenderer(session.Runtime, fonts, textures);
        var audio = new AudioPlayer(session.Runtime);
        var stats = new FrameStats();
        var failures = new HashSet<string>(StringComparer.Ordinal);
        try
        {
            session.Boot();
            var first = true;
            // Made once: a delegate made in the loop would be an allocation every frame.
            Action prepare = scene.Prepare;
            Action draw = () => scene.Draw(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
            while (!session.ShouldStop && !Raylib.WindowShouldClose())
            {
                var dt = first ? 1f / o.Fps : Math.Min(Raylib.GetFrameTime(), 0.1f);
                var work = Stopwatch.GetTimestamp();
                var allocated = GC.GetAllocatedBytesForCurrentThread();
                var sceneBefore = session.Runtime.Scenes.Current;
                var input = session.Runtime.Input;
                InputFeeder.Feed(input);
                // The frame clears the keys that went down, so the host's own keys are read first.
                var controls = session.Runtime.Controls;
                var shotKey = controls.WentDown(Platform.Input.InputAction.Screenshot);
                if (controls.WentDown(Platform.Input.InputAction.Fullscreen))
                {
                    display.SetFullscreen(!display.Fullscreen);
                    session.Runtime.Settings.SetInt(Game.State.OptionKeys.Fullscreen, display.Fullscreen ? 1 : 0);
                }
                session.Frame(dt);
                audio.Update();
                Guard(prepare, "preparing the frame", log, failures);
                Raylib.BeginDrawing();
                Guard(draw, "drawing the frame", log, failures);
                Raylib.EndDrawing();
                var frameMs = Stopwatch.GetElapsedTime(work).TotalMilliseconds;
                stats.Add(frameMs, GC.GetAllocatedBytesForCurrentThread() - allocated);
                if (!first && !ReferenceEquals(sceneBefore, session.Runtime.Scenes.Current) && session.Runtime.Scenes.Current is { } loaded)
                {
                    // The frame that loads a scene builds it, uploads its meshes, paints its textures and draws it.
                    log.Info(string.Create(CultureInfo.InvariantCulture, $"Scene {loaded.Name} built and drawn in {frameMs:0.0} ms"));
                }
                if (first)
                {
                    first = false;
                    log.Info($"First frame after {startup.ElapsedMilliseconds} ms from opening the window, " +
                        $"{ProcessAge.Milliseconds} ms from the process start ({renderer})");
                }
                if (shotKey)
                {
                    var name = "screenshot-" + DateTime.Now.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture) + ".png";
                    SaveScreenshot(Path.Combine(session.DataDir, name), log);
                }
                while (session.PendingScreenshots.Count > 0)
                {
                    SaveScreenshot(session.PendingScreenshots.Dequeue(), log);
                }
            }
            if (o.Screenshot is { } shot)
            {
                SaveScreenshot(shot, log);
            }
            if (stats.Counted >= 10)
            {
                log.Info(stats.Report());
            }
        }
        finally
        {
            audio.Dispose();
            scene.Dispose();
            textures.Dispose();
            fonts.Dispose();
            Raylib.CloseWindow();
        }
        return session.ExitCode;
    }

    /// <summary>
    /// Checked before any window is asked for: without an X server the window library crashes the process.
    /// False (with the message said) when there is none.
    /// </summary>
    public static bool DisplayAvailable(TextWriter console)
    {
        if (X11Display.Available())
        {
            return true;
        }
        console.WriteLine("error " + X11Display.NoDisplayMessage);
        return false;
    }

    /// <summary>The X server went away: keep the progress, say so once; the process then ends with exit code 1.</summary>
    private static void DisplayLost(GameSession session)
    {
        session.Log.Error(X11Display.LostMessage);
        session.Dispose();
    }

    /// <summary>A drawing fault costs a frame's picture, not the game: logged once per kind.</summary>
    private static void Guard(Action draw, string what, Platform.Diagnostics.GameLog log, HashSet<string> seen)
    {
        try
        {
            draw();
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            if (seen.Add(what + ex.GetType().Name + ex.Message))
            {
                log.Error($"Renderer failed while {what}: {ex.GetType().Name}: {ex.Message}\n{ex.StackTrace}");
            }
            Rlgl.DrawRenderBatchActive();
        }
    }

    private static void OpenWindow(DisplayChoice c, bool msaa)
    {
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | (msaa ? ConfigFlags.Msaa4xHint : 0) | (c.Vsync ? ConfigFlags.VSyncHint : 0));
        Raylib.InitWindow(c.Width, c.Height, "Redline");
    }

    /// <summary>A GPU render node and no request for software GL.</summary>
    private static bool LikelyHardwareGl()
    {
        if (Environment.GetEnvironmentVariable("LIBGL_ALWAYS_SOFTWARE") is "1" or "true")
        {
            return false;
        }
        try
        {
            return Directory.Exists("/dev/dri") && Directory.EnumerateFiles("/dev/dri", "renderD*").Any();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static string GlRenderer()
    {
        try
        {
            // GL_RENDERER of the context the window made current.
            var p = GlGetString(0x1F01);
            return p == IntPtr.Zero ? "unknown" : System.Runtime.InteropServices.Marshal.PtrToStringAnsi(p) ?? "unknown";
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return "unknown";
        }
    }

    [System.Runtime.InteropServices.DllImport("libGL.so.1", EntryPoint = "glGetString")]
    [System.Runtime.InteropServices.DefaultDllImportSearchPaths(System.Runtime.InteropServices.DllImportSearchPath.SafeDirectories)]
    private static extern IntPtr GlGetString(uint name);

    /// <summary>Save what the window shows now (after EndDrawing, so the widgets are in it).</summary>
    public static void SaveScreenshot(string path, Platform.Diagnostics.GameLog log)
    {
        try
        {
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir))
            {
                Directory.CreateDirectory(dir);
            }
            var image = Raylib.LoadImageFromScreen();
            var ok = Raylib.ExportImage(image, full);
            Raylib.UnloadImage(image);
            if (ok)
            {
                log.Info($"Screenshot saved to {full}");
            }
            else
            {
                log.Error($"Screenshot couldn't be saved to {full}");
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log.Error($"Screenshot couldn't be saved to {path}: {ex.Message}");
        }
    }
}
