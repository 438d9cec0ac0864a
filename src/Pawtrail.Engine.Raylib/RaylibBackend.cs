using System.Diagnostics;
using System.Numerics;
using Pawtrail.Engine.Hosting;
using Pawtrail.Engine.Loop;
using Pawtrail.Engine.Rendering;
using Pawtrail.Engine.Services;
using Pawtrail.Engine.UI;
using Raylib_cs;

namespace Pawtrail.Engine.RaylibBackend;

/// <summary>
/// A desktop window on raylib. The world is drawn into a 1920 × 1080 frame, which is then scaled into
/// the window whole, with black bars where the window is not 16:9. Sound is not opened here.
/// </summary>
public sealed class RaylibBackend : IBackend
{
    private const int LogicalWidth = ScreenService.LogicalWidth;
    private const int LogicalHeight = ScreenService.LogicalHeight;

    private readonly RenderTexture2D _frame;
    private readonly FontSet _fonts;
    private readonly NativeTextCache _texts = new();
    private readonly WorldPainter _painter;
    private readonly SpriteTextures _sprites = new();
    private readonly DrawList _drawList = new();
    private readonly RaylibInput _input = new();
    private readonly DrawList _uiList = new();
    private bool _frameExact;
    private readonly List<string> _notes = [];
    private readonly WindowPauseWatch _pauseWatch = new();
    private Letterbox _letterbox;
    private int _ownResizeFrames = 3;
    private bool _pointFilter;
    private int _appliedScreenRequest;
    private bool _presented;
    private int _preparedLoad = -1;
    private int _preparedNeeds;
    private bool _warnedNoCamera;
    private bool _disposed;

    public RaylibBackend(RaylibBackendOptions? options = null)
    {
        Options = options ?? new RaylibBackendOptions();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (Options.Log is not null) NativeLogs.RouteRaylibTo(Options.Log);
        else if (Options.LogLater) NativeLogs.RouteRaylibLater();
        // High-DPI stays off: the window's pixels are the mouse's pixels, and the letterbox handles scale.
        if (Options.Resizable) Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(Math.Max(1, Options.Width), Math.Max(1, Options.Height), Options.Title);
        if (!Raylib.IsWindowReady())
            throw new InvalidOperationException("Could not open a window (is there a display?). Run with --headless to play without one.");
        // Escape is a game key (back, pause), not a way out of the program.
        Raylib.SetExitKey(KeyboardKey.Null);
        if (Options.Resizable) Raylib.SetWindowMinSize(320, 180);
        FitToMonitor();

        _frame = Raylib.LoadRenderTexture(LogicalWidth, LogicalHeight);
        Raylib.SetTextureFilter(_frame.Texture, TextureFilter.Bilinear);
        _fonts = FontSet.Load(_notes);
        _painter = new WorldPainter(_fonts, _texts, _sprites);
        _letterbox = Letterbox.For(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        // The renderer's first bake sets up more than it fills; a window run loads its content meanwhile.
        _sprites.WarmUp();
    }

    public RaylibBackendOptions Options { get; }

    /// <summary>Raylib's lines go to <paramref name="log"/> from now on, and so do those held since the window opened (<see cref="RaylibBackendOptions.LogLater"/>).</summary>
    public void UseLog(DebugLog log)
    {
        ArgumentNullException.ThrowIfNull(log);
        NativeLogs.RouteRaylibTo(log);
        NativeLogs.Release(log: true);
    }

    public bool IsHeadless => false;

    public bool ShouldClose { get; private set; }

    /// <summary>Where the frame sits in the window now; maps window pixels to logical ones and back.</summary>
    public Letterbox Letterbox => _letterbox;

    /// <summary>The mouse in logical pixels from the frame's lower-left corner (outside 0..1920 × 0..1080 over a bar).</summary>
    public Vector2 MousePosition { get; private set; }

    /// <summary>The fonts text is drawn with; null for raylib's built-in font.</summary>
    public string? FontPath => _fonts.RegularPath;
    public string? BoldFontPath => _fonts.BoldPath;

    /// <summary>Commands drawn in the last frame (the UI's included), after leaving out those out of view.</summary>
    public int DrawnCommands { get; private set; }

    /// <summary>Sprite textures held now, and how many sprites have been baked since the start.</summary>
    public int SpriteTextureCount => _sprites.Count;
    public int SpriteBakes => _sprites.Bakes;

    /// <summary>
    /// Bakes every sprite the world's scenes can draw (<see cref="SpriteNeeds"/>), at the size each is
    /// seen at, now and all at once: for a loading screen. Returns how many sprites were baked.
    /// </summary>
    public int PrepareSprites(World world)
    {
        var before = _sprites.Bakes;
        NeedScene(world, loaded: world.Scenes.LoadCount != _preparedLoad);
        BakeNeeds(world, budgetTicks: -1);
        return _sprites.Bakes - before;
    }

    // A scene's needs are baked a slice a frame after its first, which draws only what it shows: a whole
    // chapter scene with every chapter it can clone takes seconds to bake, and a player should not stare
    // at a frozen first frame for them. Each slice fits beside a frame of play at the window's pace.
    private static readonly long SliceTicks = Stopwatch.Frequency * 3 / 1000;
    // About 20 ms of filling on software GL: more than a slice should hold.
    private const long LargeBakeFinePixels = 3_000_000;
    private long _needsStarted;
    private int _needsBakesBefore;
    private int _needsFrames;
    private int _framesSinceLoad;
    private IReadOnlySet<Sprite> _shownSoon = new HashSet<Sprite>();

    private void NeedScene(World world, bool loaded)
    {
        if (_sprites.Pending > 0) LogNeedsBaked(world, cutShort: true);
        _preparedLoad = world.Scenes.LoadCount;
        _preparedNeeds = NeedsVersion(world);
        var needs = SpriteNeeds.Of(world);
        _shownSoon = needs.ShownSoon;
        _sprites.Need(needs, loaded);
        _sprites.ResetLongest();
        _needsStarted = Stopwatch.GetTimestamp();
        _needsBakesBefore = _sprites.Bakes;
        _needsFrames = 0;
    }

    private static int NeedsVersion(World world) => world.Services.Find<SpritePreload>()?.Version ?? 0;

    private void BakeNeeds(World world, long budgetTicks)
    {
        if (_sprites.Pending == 0) return;
        _needsFrames++;
        _sprites.BakePending(budgetTicks);
        if (_sprites.Pending == 0) LogNeedsBaked(world, cutShort: false);
    }

    private void LogNeedsBaked(World world, bool cutShort)
    {
        var ms = Stopwatch.GetElapsedTime(_needsStarted).TotalMilliseconds;
        var end = cutShort ? $", cut short by the next load with {_sprites.Pending} to go" : "";
        world.Log.Info($"Baked {_sprites.Bakes - _needsBakesBefore} sprites for {world.Scenes.ActiveName} in {ms:0} ms over {_needsFrames} frames, the longest {_sprites.LongestBakeMs:0} ms{end} ({_sprites.Count} held, {_sprites.Bytes / (1024.0 * 1024):0.0} MiB).");
    }

    public void PollInput(World world)
    {
        ShouldClose = Raylib.WindowShouldClose();
        _input.ReadPresses();
        // A replaying script owns the run, window included.
        if (!world.Input.LiveDevicesIgnored) WatchWindowChoice(world.Screen);
        _letterbox = Letterbox.For(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), world.Screen.WholeNumberScaling);
        ReadPointer();
        // A replaying script owns the input; the host has already begun the frame.
        if (!world.Input.LiveDevicesIgnored) _input.Feed(world.Input, _letterbox);
        // Switched away from or minimised: the game goes to the background until the window is back.
        _pauseWatch.Observe(world, Raylib.IsWindowFocused(), Raylib.IsWindowMinimized());
    }

    private void ReadPointer() => MousePosition = _letterbox.WindowToLogical(Raylib.GetMousePosition());

    public void Present(World world)
    {
        FlushNotes(world.Log);
        ApplyScreenRequests(world.Screen);
        var camera = Camera.FindMain(world);
        RenderCollector.Collect(world, _drawList, _uiList);
        var library = world.Services.Get<SpriteLibrary>();
        // A scene just loaded: everything it and what it can clone draw is queued to be baked.
        var firstFrame = world.Scenes.LoadCount != _preparedLoad;
        // Or what it can draw has changed in place (a chapter replaced by the next): the new needs are
        // baked in slices, the current chapter's art being there already.
        if (firstFrame || NeedsVersion(world) != _preparedNeeds) NeedScene(world, firstFrame);
        _sprites.Baked.Clear();
        // Sprites are baked before the frame is begun: baking draws into render targets of its own.
        if (camera is not null) _sprites.Prepare(_drawList, library, camera.PixelsPerUnit);
        _sprites.Prepare(_uiList, library, 1f);
        var ui = UiSystem.Find(world);
        if (ui is not null)
        {
            ui.Collect();
            _sprites.Prepare(ui.DrawList, library, 1f);
        }
        // The scene's first frame is long anyway with what it shows: what it is about to show (its active
        // objects' art, the chapters it clones in) and the few pictures too large for a slice are filled in
        // then. The next frame runs every new
        // object's first update, so slices start after it.
        if (firstFrame)
        {
            _sprites.BakeUrgentPending(_shownSoon, LargeBakeFinePixels);
            _framesSinceLoad = 0;
        }
        else if (++_framesSinceLoad > 1) BakeNeeds(world, SliceTicks);

        Raylib.BeginTextureMode(_frame);
        // Polygons may come either way round; none of them should vanish for it.
        Rlgl.DisableBackfaceCulling();
        WorldPainter.BeginFrameBlend();
        var drawn = 0;
        if (camera is null)
        {
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            if (!_warnedNoCamera) world.Log.Warning("Nothing is drawn: the scene has no active camera.");
            _warnedNoCamera = true;
        }
        else
        {
            // A sky that fills the view is the frame's background; otherwise the camera's colour is.
            if (!_painter.StartsWithOpaqueBackdrop(_drawList, camera, library))
                Raylib.ClearBackground(WorldPainter.ToRaylib(camera.BackgroundColor with { A = 1 }));
            _painter.Paint(_drawList, camera, library);
            drawn = _painter.DrawnLastFrame;
        }
        // Screen-space renderers, then the UI widgets over them, in logical pixels: the view centred on the
        // frame's middle at one pixel a unit.
        _painter.Paint(_uiList, UiLayout.ScreenCenter, 1f, library);
        drawn += _painter.DrawnLastFrame;
        if (ui is not null)
        {
            _painter.Paint(ui.DrawList, UiLayout.ScreenCenter, 1f, library);
            drawn += _painter.DrawnLastFrame;
        }
        DrawnCommands = drawn;
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();

        _letterbox = Letterbox.For(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), world.Screen.WholeNumberScaling);
        SetFrameFilter(world.Screen.WholeNumberScaling && _letterbox.Scale >= 1);
        var view = _letterbox.Viewport;
        Raylib.BeginDrawing();
        // The bars only; the frame covers the rest.
        if (view.X > 0 || view.Y > 0 || view.Width < Raylib.GetScreenWidth() || view.Height < Raylib.GetScreenHeight())
            Raylib.ClearBackground(Raylib_cs.Color.Black);
        // The frame is opaque, so it is copied, not blended. Render textures are stored upside down: a
        // negative source height turns it upright.
        Rlgl.DisableColorBlend();
        UseFrameFilter(view);
        Raylib.DrawTexturePro(_frame.Texture,
            new Rectangle(0, 0, LogicalWidth, -LogicalHeight),
            new Rectangle(view.X, view.Y, view.Width, view.Height),
            Vector2.Zero, 0, Raylib_cs.Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        Raylib.EndDrawing();

        // Anything baked here was missed at the scene's load, and cost this frame its time: worth knowing.
        if (_sprites.Baked.Count > 0)
            world.Log.Info($"Baked {_sprites.Baked.Count} sprites during play in {world.Scenes.ActiveName}: {string.Join(", ", _sprites.Baked)} ({_sprites.Bakes} since the start).");
        _texts.EndFrame();
        _sprites.EndFrame();
        _presented = true;
    }

    /// <summary>
    /// Shown pixel for pixel, the frame is copied with nearest sampling: the same picture, and on a software
    /// renderer half a millisecond cheaper than filtering. Scaled, it is filtered.
    /// </summary>
    private void UseFrameFilter(Rect view)
    {
        var exact = view.Width == LogicalWidth && view.Height == LogicalHeight && view.X == MathF.Floor(view.X) && view.Y == MathF.Floor(view.Y);
        if (exact == _frameExact) return;
        _frameExact = exact;
        Raylib.SetTextureFilter(_frame.Texture, exact ? TextureFilter.Point : TextureFilter.Bilinear);
    }

    /// <summary>
    /// Encodes the last frame as a PNG in memory and writes it through <see cref="OutputFile"/>: raylib's own
    /// export reports a short write only in its log and still says it saved, which would leave a torn file
    /// where a good one was.
    /// </summary>
    public bool SaveScreenshot(string path)
    {
        if (!_presented || _disposed) return false;
        var image = Raylib.LoadImageFromTexture(_frame.Texture);
        byte[] png;
        try
        {
            Raylib.ImageFlipVertical(ref image);
            png = EncodePng(image);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
        OutputFile.Write(path, stream => stream.Write(png));
        return true;
    }

    private static unsafe byte[] EncodePng(Raylib_cs.Image image)
    {
        var size = 0;
        // The file type, as the C string raylib reads.
        var type = stackalloc sbyte[] { (sbyte)'.', (sbyte)'p', (sbyte)'n', (sbyte)'g', 0 };
        var data = Raylib.ExportImageToMemory(image, type, &size);
        if (data is null || size <= 0) throw new IOException("the frame could not be encoded as PNG");
        try
        {
            return new ReadOnlySpan<byte>(data, size).ToArray();
        }
        finally
        {
            Raylib.MemFree(data);
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _fonts.Dispose();
        _texts.Dispose();
        _sprites.Dispose();
        Raylib.UnloadRenderTexture(_frame);
        Raylib.CloseWindow();
    }

    private void FitToMonitor()
    {
        // A window bigger than the display would hide its own title bar: shrink it, keeping 16:9.
        var monitor = Raylib.GetCurrentMonitor();
        var mw = Raylib.GetMonitorWidth(monitor);
        var mh = Raylib.GetMonitorHeight(monitor);
        var w = Raylib.GetScreenWidth();
        var h = Raylib.GetScreenHeight();
        if (mw <= 0 || mh <= 0 || (w <= mw && h <= mh)) return;
        var scale = MathF.Min(mw * 0.9f / w, mh * 0.9f / h);
        Raylib.SetWindowSize((int)(w * scale), (int)(h * scale));
    }

    // X11 takes no window side past 32767 (and some servers crash rather than refuse one), so a size is
    // never asked for beyond the monitor's; where the monitor's size is not known, beyond this.
    private const int LargestWindowSide = 16384;

    private static (int Width, int Height) WithinMonitor(int width, int height)
    {
        var monitor = Raylib.GetCurrentMonitor();
        var mw = Raylib.GetMonitorWidth(monitor);
        var mh = Raylib.GetMonitorHeight(monitor);
        var maxW = mw > 0 ? Math.Min(mw, LargestWindowSide) : LargestWindowSide;
        var maxH = mh > 0 ? Math.Min(mh, LargestWindowSide) : LargestWindowSide;
        return (Math.Clamp(width, 1, maxW), Math.Clamp(height, 1, maxH));
    }

    private void ApplyScreenRequests(ScreenService screen)
    {
        if (screen.RequestVersion == _appliedScreenRequest) return;
        _appliedScreenRequest = screen.RequestVersion;
        // What the player chose wins over the scenes' requests; the screen service settles which.
        var borderless = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        if (screen.WindowFullScreen != borderless) Raylib.ToggleBorderlessWindowed();
        if (!screen.WindowFullScreen && screen.WindowWidth > 0 && screen.WindowHeight > 0)
        {
            var (w, h) = WithinMonitor(screen.WindowWidth, screen.WindowHeight);
            Raylib.SetWindowSize(w, h);
        }
        _ownResizeFrames = 3;
    }

    /// <summary>
    /// F11 or Alt+Enter switch full screen, and the key is theirs: the game does not see that Enter (it
    /// would start the lobby, press a button). A window the player resizes is their choice too.
    /// </summary>
    private void WatchWindowChoice(ScreenService screen)
    {
        var chord = _input.PressedWithAlt(KeyboardKey.Enter);
        if (chord || _input.Pressed(KeyboardKey.F11))
        {
            _input.Withhold(chord ? KeyboardKey.Enter : KeyboardKey.F11);
            var borderless = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
            screen.ToggleFullScreen(borderless ? screen.WindowWidth : Raylib.GetScreenWidth(), borderless ? screen.WindowHeight : Raylib.GetScreenHeight());
            return;
        }
        // Our own resizes (a request applied, fitting the monitor) report as resizes too, a frame or two late.
        if (_ownResizeFrames > 0)
        {
            _ownResizeFrames--;
            return;
        }
        if (Raylib.IsWindowResized() && !Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode))
            screen.PlayerResized(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    private void SetFrameFilter(bool point)
    {
        if (point == _pointFilter) return;
        _pointFilter = point;
        Raylib.SetTextureFilter(_frame.Texture, point ? TextureFilter.Point : TextureFilter.Bilinear);
    }

    private void FlushNotes(DebugLog log)
    {
        if (_notes.Count == 0) return;
        foreach (var note in _notes) log.Warning(note);
        _notes.Clear();
    }
}
