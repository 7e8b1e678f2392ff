using System.Numerics;
using System.Runtime.InteropServices;
using BistroBloom.Engine;
using BistroBloom.Engine.Diagnostics;
using BistroBloom.Engine.Platform;
using BistroBloom.Engine.Settings;
using BistroBloom.Game.Content;
using Raylib_cs;

namespace BistroBloom.Desktop;

/// <summary>
/// The window and its loop: each frame feeds the pointer and keys into the host, steps it with the real frame
/// time and draws the scene and the UI. Closing the window, reaching --frames or SIGTERM/SIGINT/SIGHUP all end the
/// same way: the host's Quit (which saves the settings and waits for the file), then the window closes; a final
/// save that failed makes the exit code <see cref="ExitCodes.SaveFailed"/>.
/// </summary>
internal sealed unsafe class DesktopApp : IDisposable
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    private readonly Options _options;
    private readonly string _dataDir;
    private readonly Action _draw;
    private GameHost? _host;
    private RaylibAudioBackend? _audio;
    private FrameRenderer? _renderer;
    private volatile bool _stopSignal;
    private bool _windowOpen;
    private bool _captureThisFrame;
    private bool _captured;
    private int _exitCode;
    private readonly FrameStats? _stats;
    private int _frameCap = -1;
    private readonly StartupMarks _startup;

    public DesktopApp(Options options, string dataDir, StartupMarks? startup = null)
    {
        _options = options;
        _dataDir = dataDir;
        _startup = startup ?? new StartupMarks();
        _draw = DrawFrame;
        if (options.Stats) _stats = new FrameStats();
    }

    /// <summary>
    /// Starts the game and runs it until it quits. What needs no window runs while the window opens: the font atlases
    /// and the sounds on worker threads, and the game itself is booted on another thread: the host reads the
    /// settings, the start-up scene runs its one frame (without drawing) and asks for the restaurant the player
    /// has reached, which is built there too. The frame thread waits for that boot once the window and the renderer
    /// are ready, and from then on the game runs on it alone. Without a TTF font (whose measuring needs the window
    /// then) the boot runs after the window, on the frame thread.
    /// </summary>
    public int Run()
    {
        RaylibLog.Install();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnStopSignal);
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnStopSignal);
        // A closed terminal: quit as cleanly as for SIGTERM rather than die without the last save.
        using var hangUp = PosixSignalRegistration.Create(PosixSignal.SIGHUP, OnStopSignal);

        var fonts = new FontCache(FontPrefetch.Start());
        _audio = new RaylibAudioBackend();
        _startup.Mark("audio device");
        // A thread of its own: the pool's threads are busy with the fonts and the sounds.
        Thread? boot = null;
        if (fonts.CanMeasureWithoutWindow)
        {
            boot = new Thread(() => Boot(fonts)) { Name = "boot", IsBackground = true };
            boot.Start();
        }

        bool opened = OpenWindow();
        if (opened)
        {
            _windowOpen = true;
            _startup.Mark("window");
        }
        try
        {
            if (opened) _renderer = new FrameRenderer(Multisampled, fonts);
        }
        catch (InvalidOperationException ex)
        {
            Console.Error.WriteLine("BistroBloom: " + ex.Message);
            opened = false;
        }
        // While the game boots, the GL readies the first frame's shaders and fonts.
        if (opened && boot is not null)
        {
            _renderer!.WarmUp(new Vector2(Raylib.GetRenderWidth(), Raylib.GetRenderHeight()), () => !boot.IsAlive);
            _startup.Mark("warm-up");
        }
        // The boot is waited for in every case: a failed window must not close the sound under it.
        boot?.Join();
        if (_bootFailure is not null) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(_bootFailure);
        if (!opened)
        {
            if (_renderer is null) fonts.Dispose();
            if (!_windowOpen) Console.Error.WriteLine("BistroBloom: the window could not be opened (no OpenGL 3.3?)");
            return ExitCodes.Failed;
        }
        _startup.Mark("renderer");
        Raylib.SetWindowMinSize(270, 480);
        Raylib.SetExitKey(KeyboardKey.Null);
        if (boot is null) BootHost(fonts);
        _renderer!.Attach(_host!);

        Loop();
        return _exitCode;
    }

    /// <summary>
    /// Makes the host (which reads the settings), measures its text with our fonts, loads the start-up scene and
    /// runs its frame, without drawing: at its end the restaurant the player has reached is built.
    /// </summary>
    private void Boot(FontCache fonts)
    {
        try
        {
            BootHost(fonts);
        }
        catch (Exception ex)
        {
            // Thrown again on the frame thread, as if the boot had run there.
            _bootFailure = ex;
        }
    }

    private Exception? _bootFailure;

    private void BootHost(FontCache fonts)
    {
        var host = new GameHost(new HostOptions
        {
            SettingsBackend = new FileSettingsBackend(_dataDir),
            Clock = new SystemClock(),
            Audio = _audio,
        });
        // The settings file was read while the host was made: say now what was wrong with it.
        foreach (var entry in host.Log.Entries) PrintLogEntry(entry);
        host.Log.Sink = PrintLogEntry;
        if (!_audio!.IsAvailable) host.Log.Info("no audio device: the game runs silently");
        UiRenderer.MeasureWith(host, fonts);
        _startup.Mark("host");
        host.Scenes.SceneLoaded += OnSceneLoaded;
        _host = host;
        try
        {
            GameBoot.Start(host);
        }
        catch (Exception ex)
        {
            host.Log.Exception(ex, "start-up");
        }
        if (host.Scenes.HasPendingLoad) host.Step(BootFrameSeconds);
        // The restaurant's first update (its components start, its UI is laid out) runs here too, while the window
        // is still opening, so that the frame thread's first frame only draws.
        if (!host.Scenes.HasPendingLoad && host.Scenes.ActiveScene is { buildIndex: > 0 } && !host.QuitRequested)
            host.Step(BootFrameSeconds);
        _startup.Mark("boot");
    }

    /// <summary>The length of the start-up scene's frame, run during the boot.</summary>
    private const float BootFrameSeconds = 1f / 60f;

    /// <summary>The window's renderer (GL_RENDERER) and whether the window is multisampled, once it is open.</summary>
    public string? Renderer { get; private set; }
    public bool Multisampled { get; private set; }

    /// <summary>
    /// Opens the window. Multisampling is chosen when the window is made, but only its GL context says for sure whether
    /// the CPU draws (then 4x multisampling costs more than everything else in the frame): with --msaa auto the window
    /// is made after a guess, and made again the other way in the rare case the renderer proves the guess wrong.
    /// </summary>
    private bool OpenWindow()
    {
        bool msaa = _options.Msaa ?? !GlProbe.LikelySoftware();
        if (!InitWindow(msaa)) return false;
        Renderer = GlProbe.Renderer();
        if (_options.Msaa is null && Renderer is not null && GlProbe.IsSoftware(Renderer) == msaa)
        {
            Raylib.CloseWindow();
            msaa = !msaa;
            if (!InitWindow(msaa)) return false;
        }
        Multisampled = msaa;
        return true;
    }

    private static bool InitWindow(bool msaa)
    {
        Raylib.SetConfigFlags(msaa ? ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint : ConfigFlags.ResizableWindow);
        Raylib.InitWindow(DefaultWidth, DefaultHeight, GameBoot.GameName);
        return Raylib.IsWindowReady();
    }

    private void OnStopSignal(PosixSignalContext context)
    {
        // The loop ends at the next frame on the main thread, where quitting is safe.
        context.Cancel = true;
        _stopSignal = true;
    }

    private void Loop()
    {
        var host = _host!;
        int frame = 0;
        bool? focused = null;
        while (!host.QuitRequested)
        {
            if (Raylib.WindowShouldClose() || _stopSignal) break;

            bool nowFocused = Raylib.IsWindowFocused();
            if (focused is bool was && was != nowFocused) host.Pause(!nowFocused);
            focused = nowFocused;

            _stats?.FrameStarted(_renderer!.SceneDraws, _renderer.SceneTriangles);
            ApplyFrameCap(host);
            FeedInput(host);
            frame++;
            _captureThisFrame = _options.Screenshot is not null && _options.Frames == frame;
            // The host clamps a stall (a dragged window, a debugger) to one bounded step.
            host.Step(Raylib.GetFrameTime(), _draw);
            _audio!.Update();
            if (_options.Frames is int limit && frame >= limit) break;
        }
        _stats?.FrameStarted(_renderer!.SceneDraws, _renderer.SceneTriangles);
        _stats?.Finish();
        // Quitting some other way than --frames: the last picture is drawn again for the screenshot.
        if (_options.Screenshot is not null && !_captured)
        {
            _captureThisFrame = true;
            DrawFrame();
        }
        if (!host.Quit())
        {
            Console.Error.WriteLine($"BistroBloom: quit without the final save: '{host.Settings.Location}' could not be written " +
                                    $"({host.Settings.SaveProblem ?? "the write did not finish"})");
            if (_exitCode == ExitCodes.Ok) _exitCode = ExitCodes.SaveFailed;
        }
        host.Settings.Close();
        if (_stats is not null)
            Console.WriteLine(_startup.Report());
        if (_stats is not null)
            Console.WriteLine(_stats.Report($"{Raylib.GetRenderWidth()}x{Raylib.GetRenderHeight()}, {Renderer ?? "renderer unknown"}, {(Multisampled ? "4x MSAA" : "no MSAA")}"));
    }

    /// <summary>Frames are paced at the rate the game asks for, unless --uncapped lifts the cap for measuring.</summary>
    private void ApplyFrameCap(GameHost host)
    {
        int cap = _options.Uncapped ? 0 : Math.Max(0, host.Time.TargetFrameRate);
        if (cap == _frameCap) return;
        _frameCap = cap;
        Raylib.SetTargetFPS(cap);
    }

    private void FeedInput(GameHost host)
    {
        var input = host.Input;
        float rw = Raylib.GetRenderWidth(), rh = Raylib.GetRenderHeight();
        float sw = Math.Max(1, Raylib.GetScreenWidth()), sh = Math.Max(1, Raylib.GetScreenHeight());
        input.ScreenSize = new Vector2(rw, rh);
        // Mouse positions are in window units; the game works in render pixels (they differ on high-DPI screens).
        var mouse = Raylib.GetMousePosition() * new Vector2(rw / sw, rh / sh);
        _rawEdges.Clear();
        _rawButtons.Take(_rawEdges);
        bool onWindow = Raylib.IsWindowFocused() && Raylib.IsCursorOnScreen();
        _buttons.Frame(input, mouse, Raylib.IsMouseButtonDown(MouseButton.Left), onWindow, _rawButtons.Available ? _rawEdges : null);
        float x = Axis(KeyboardKey.Right, KeyboardKey.D) - Axis(KeyboardKey.Left, KeyboardKey.A);
        float y = Axis(KeyboardKey.Up, KeyboardKey.W) - Axis(KeyboardKey.Down, KeyboardKey.S);
        input.KeyAxis = new Vector2(x, y);
        input.Wheel = Raylib.GetMouseWheelMove();
        TakeKeyPresses(input);
    }

    /// <summary>
    /// The keys that went down since the last frame, from raylib's queue of presses: a press released again before
    /// the frame ends (a quick tap) is in the queue too, where the key's state already says "up".
    /// </summary>
    private static void TakeKeyPresses(Engine.Input.PointerInput input)
    {
        bool confirm = false, back = false;
        int sideways = 0;
        for (int key = Raylib.GetKeyPressed(); key != 0; key = Raylib.GetKeyPressed())
        {
            switch ((KeyboardKey)key)
            {
                case KeyboardKey.Enter or KeyboardKey.KpEnter: confirm = true; break;
                case KeyboardKey.Escape or KeyboardKey.Backspace: back = true; break;
                case KeyboardKey.Left or KeyboardKey.A: sideways = -1; break;
                case KeyboardKey.Right or KeyboardKey.D: sideways = 1; break;
            }
        }
        input.ConfirmKeyPressed = confirm;
        input.SidewaysKeyPressed = sideways;
        input.BackKeyPressed = back;
    }

    private readonly RawButtonEvents _rawButtons = new();
    private readonly PointerButtons _buttons = new();
    private readonly List<bool> _rawEdges = new();

    private static float Axis(KeyboardKey a, KeyboardKey b) => Raylib.IsKeyDown(a) || Raylib.IsKeyDown(b) ? 1f : 0f;

    private void DrawFrame()
    {
        var screen = new Vector2(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        Raylib.BeginDrawing();
        try
        {
            _renderer!.Draw(_host!, screen);
            if (_captureThisFrame) Capture();
        }
        finally
        {
            Raylib.EndDrawing();
        }
        if (_startup.FirstRestaurantFrame is null) MarkFramePresented();
    }

    private void OnSceneLoaded(Engine.Scenes.Scene scene)
    {
        if (_startup.FirstRestaurantFrame is not null) _host!.Scenes.SceneLoaded -= OnSceneLoaded;
        else _startup.Mark(scene.buildIndex > 0 ? "restaurant built" : "start-up scene built");
    }

    /// <summary>The start-up scene's frames come first; the first frame of a restaurant ends the start-up.</summary>
    private void MarkFramePresented()
    {
        if (_host!.Scenes.ActiveScene is { buildIndex: > 0 }) _startup.RestaurantFramePresented();
        else _startup.Mark("start-up scene's frame");
    }

    private void Capture()
    {
        _captureThisFrame = false;
        _captured = true;
        // 2D drawing is batched: put it on the screen before reading the screen back.
        Rlgl.DrawRenderBatchActive();
        string path = _options.Screenshot!;
        var image = Raylib.LoadImageFromScreen();
        try
        {
            int size = 0;
            byte* png;
            fixed (byte* type = ".png\0"u8) png = Raylib.ExportImageToMemory(image, (sbyte*)type, &size);
            if (png is null || size <= 0)
            {
                Fail($"could not encode the screenshot '{path}'");
                return;
            }
            try
            {
                string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
                if (dir is not null) Directory.CreateDirectory(dir);
                File.WriteAllBytes(path, new ReadOnlySpan<byte>(png, size).ToArray());
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                Fail($"could not write the screenshot '{path}': {ex.Message}");
            }
            finally
            {
                Raylib.MemFree(png);
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private void Fail(string message)
    {
        Console.Error.WriteLine("BistroBloom: " + message);
        _exitCode = ExitCodes.Failed;
    }

    private static void PrintLogEntry(LogEntry entry)
    {
        if (entry.Level == LogLevel.Info) return;
        Console.Error.WriteLine(entry.Level == LogLevel.Error ? "error: " + entry.Message : "warning: " + entry.Message);
    }

    public void Dispose()
    {
        _renderer?.Dispose();
        _rawButtons.Dispose();
        _audio?.Dispose();
        if (_windowOpen) Raylib.CloseWindow();
        _windowOpen = false;
    }
}
