using System.Diagnostics;
using IdleAngel.Game.App;
using IdleAngel.Game.App.Automation;
using IdleAngel.Game.Shell;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace IdleAngel.Desktop;

/// <summary>
/// The MonoGame window: ticks the game with real elapsed time at 60 Hz, turns mouse, Esc and typed
/// text into the game's input, draws the scene, and takes the screenshot at the end of a timed run.
/// </summary>
internal sealed class GameWindow : Microsoft.Xna.Framework.Game
{
    private readonly GraphicsDeviceManager _graphics;
    private readonly GameApp _app;
    private readonly AutomationSession _session;
    private readonly FontLocator.Found _fonts;
    private readonly string? _screenshotPath;
    private readonly Stopwatch _frameClock = new();
    private readonly int _speed;
    private readonly SdlPointer _pointer = new();
    private bool _pointerEvents;
    private SceneRenderer? _renderer;
    private TextureCache<Texture2D>? _art;
    private readonly HeapTrimmer _heap = new(ReturnFreeMemory);
    private bool _mouseDown;
    private Point _lastMouse;
    private bool _backDown;
    private bool _hangulKeyDown;
    private bool _finishing;
    private int _finishingUpdates;
    private long _frameTicksSum;
    private long _frameTicksMax;
    private long _frameCount;
    private long _drawn;
    private long _frameStartBytes;
    private long _frameBytesSum;
    private const int WarmUpFrames = 10;
    private static readonly TimeSpan ArtLoadBudget = TimeSpan.FromMilliseconds(4);

    private readonly Art.ArtStore _store;
    private readonly DesktopDevice? _device;
    private readonly WindowPlacement? _placement;
    private readonly string? _placementProfile;
    private (int Width, int Height) _windowedSize;
    private string _title = "";
    private KeyboardState _lastKeys;

    private static readonly (Keys Key, char Shortcut)[] ShortcutKeys =
    [
        (Keys.D1, '1'), (Keys.D2, '2'), (Keys.D3, '3'), (Keys.D4, '4'), (Keys.D5, '5'), (Keys.D6, '6'), (Keys.D7, '7'), (Keys.D8, '8'), (Keys.D9, '9'),
        (Keys.NumPad1, '1'), (Keys.NumPad2, '2'), (Keys.NumPad3, '3'), (Keys.NumPad4, '4'), (Keys.NumPad5, '5'), (Keys.NumPad6, '6'), (Keys.NumPad7, '7'),
        (Keys.NumPad8, '8'), (Keys.NumPad9, '9'),
        (Keys.B, 'b'), (Keys.A, 'a'),
    ];

    /// <param name="placementProfile">
    /// Where the window's size and place are kept between runs; null when a size was given on the
    /// command line, which holds for the run and is not kept.
    /// </param>
    public GameWindow(GameApp app, AutomationSession session, FontLocator.Found fonts, string? screenshotPath, int speed, Art.ArtStore store,
        (int Width, int Height)? size = null, DesktopDevice? device = null, string? placementProfile = null)
    {
        _device = device;
        _placementProfile = placementProfile;
        var display = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
        if (size is null && placementProfile is not null && WindowPlacement.Load(placementProfile) is { } kept)
        {
            _placement = kept.OnDisplay(display.Width, display.Height);
            size = (_placement.Width, _placement.Height);
            if (device is not null)
                device.KeepsWindow = true;
        }
        // A size asked for on the command line or kept from the last run is used; the default one is made to fit the display.
        _windowedSize = size ?? DesktopDevice.Fit(540, 960, display.Width, display.Height);
        _speed = speed;
        _store = store;
        _app = app;
        _session = session;
        _fonts = fonts;
        _screenshotPath = screenshotPath;
        _graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = _windowedSize.Width,
            PreferredBackBufferHeight = _windowedSize.Height,
            SynchronizeWithVerticalRetrace = false,
            GraphicsProfile = GraphicsProfile.HiDef,
        };
        if (_placement is { FullScreen: true })
        {
            _graphics.HardwareModeSwitch = false;
            _graphics.IsFullScreen = true;
            _graphics.PreferredBackBufferWidth = display.Width;
            _graphics.PreferredBackBufferHeight = display.Height;
        }
        IsFixedTimeStep = true;
        TargetElapsedTime = TimeSpan.FromSeconds(1.0 / AutomationSession.FramesPerSecond);
        IsMouseVisible = true;
        Window.AllowUserResizing = true;
        Window.Title = GameApp.Name;
        Window.TextInput += OnTextInput;
        Window.ClientSizeChanged += (_, _) => OnResize();
        // Losing focus or being minimised is going to the background; getting it back is the return.
        Deactivated += (_, _) => SetPaused(true);
        Activated += (_, _) => SetPaused(false);
        Exiting += (_, _) => KeepPlacement();
    }

    /// <summary>Notes where the window is and how big, for the next start.</summary>
    private void KeepPlacement()
    {
        if (_placementProfile is null)
            return;
        var full = _graphics.IsFullScreen;
        if (!full)
        {
            var b = Window.ClientBounds;
            if (b.Width >= 64 && b.Height >= 64)
                _windowedSize = (b.Width, b.Height);
        }
        var at = full ? new Point(_placement?.X ?? 0, _placement?.Y ?? 0) : Window.Position;
        new WindowPlacement(at.X, at.Y, _windowedSize.Width, _windowedSize.Height, full).Save(_placementProfile);
    }

    private bool _paused;

    private void SetPaused(bool paused)
    {
        if (paused == _paused)
            return;
        _paused = paused;
        _app.Pause(paused);
    }

    public MonoGameAudio? Audio { get; set; }

    /// <summary>Milliseconds from the process's start to the first frame of the first real scene on screen (0 before it).</summary>
    public double FirstFrameMs { get; private set; }

    /// <summary>Raised once the first frame of the first scene (the start scene, unless a field was named) is on screen.</summary>
    public event Action? FirstFrameShown;

    /// <summary>Set when the screenshot could not be written; the run then fails.</summary>
    public string? ScreenshotError { get; private set; }

    /// <summary>Average and longest frame (update + draw) in milliseconds, and bytes allocated per frame on the game thread.</summary>
    public (double Average, double Max, double BytesPerFrame, long Frames) FrameTimes =>
        _frameCount == 0
            ? (0, 0, 0, 0)
            : (_frameTicksSum * 1000.0 / Stopwatch.Frequency / _frameCount, _frameTicksMax * 1000.0 / Stopwatch.Frequency, (double)_frameBytesSum / _frameCount, _frameCount);

    protected override void Initialize()
    {
        // Every press and release in order; if SDL cannot be reached the mouse is looked at once a frame.
        _pointerEvents = _pointer.Start();
        base.Initialize();
        if (_placement is { FullScreen: false } p)
            Window.Position = new Point(p.X, p.Y);
    }

    protected override void LoadContent()
    {
        // A timed or scripted run must see and hear the same every time: it waits for each picture
        // as it is first drawn, and for all sounds.
        _art = ArtTextures.Create(GraphicsDevice, _store);
        _art.WaitForArt = _session.HasEnd;
        if (_session.HasEnd)
            Audio?.LoadAll();
        _renderer = new SceneRenderer(GraphicsDevice, _art, File.ReadAllBytes(_fonts.Regular), File.ReadAllBytes(_fonts.Bold));
        var art = _art;
        var renderer = _renderer;
        MemoryFigures.Textures = () => (art.ResidentBytes, art.Count);
        MemoryFigures.FontPages = () => renderer.FontPages;
    }

    /// <summary>
    /// Gives back what the runtime and the C library hold but no longer use. The game allocates so
    /// little that the runtime rarely collects, and keeps the regions it grew into committed for
    /// good; an aggressive collection at these quiet moments (just after a map or screen change)
    /// returns them.
    /// </summary>
    private static bool ReturnFreeMemory()
    {
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        return NativeHeap.Trim();
    }

    private void OnResize()
    {
        var b = Window.ClientBounds;
        // A minimised window reports no size; keep the last back buffer until it comes back.
        if (b.Width <= 0 || b.Height <= 0)
            return;
        if (!_graphics.IsFullScreen)
            _windowedSize = (b.Width, b.Height);
        if (_graphics.PreferredBackBufferWidth == b.Width && _graphics.PreferredBackBufferHeight == b.Height)
            return;
        _graphics.PreferredBackBufferWidth = b.Width;
        _graphics.PreferredBackBufferHeight = b.Height;
        _graphics.ApplyChanges();
    }

    protected override void Update(GameTime gameTime)
    {
        _frameClock.Restart();
        _frameStartBytes = GC.GetAllocatedBytesForCurrentThread();
        if (_finishing)
        {
            // A hidden window may not be drawn at all: give up on the picture rather than wait forever.
            if (_screenshotPath is null || ++_finishingUpdates > 120)
            {
                ScreenshotError ??= _screenshotPath is null ? null : "the window was not drawn (minimised or hidden), so there is no picture";
                Exit();
            }
            return;
        }
        _device?.ApplyPending(_graphics);
        var dt = gameTime.ElapsedGameTime.TotalSeconds;
        // At --speed N a drawn frame runs N game frames, each with its own script step.
        for (var i = 0; i < _speed; i++)
        {
            if (!_session.BeforeTick())
            {
                _finishing = true; // the next draw shows the final state, then we leave
                if (_screenshotPath is null)
                    Exit();
                return;
            }
            if (i == 0)
            {
                Audio?.Pump();
                PollInput(gameTime);
            }
            _app.Tick((float)dt);
            _session.AfterTick(dt);
        }
        // Twice a second is often enough for the stage and the gold, and costs no text per frame.
        if (_session.Frames % 30 == 0)
        {
            var title = _app.WindowTitle();
            if (title != _title)
                Window.Title = _title = title;
        }
        base.Update(gameTime);
    }

    private void PollInput(GameTime gameTime)
    {
        var input = _app.Scenes.Input;
        var keys = Keyboard.GetState();
        var back = keys.IsKeyDown(Keys.Escape);
        // With SDL's events each press comes from there; held time is looked at once a frame either way.
        if (back && !_backDown && !_pointerEvents)
            input.PressBack();
        _backDown = back;
        input.BackHeld = back;
        input.BackHeldSeconds = back ? input.BackHeldSeconds + (float)gameTime.ElapsedGameTime.TotalSeconds : 0f;
        // The 한/영 key of a Korean keyboard arrives as the right Alt key (with SDL's events, from there).
        var hangul = keys.IsKeyDown(Keys.RightAlt);
        if (hangul && !_hangulKeyDown && !_pointerEvents)
            input.ToggleHangul();
        _hangulKeyDown = hangul;
        // Shortcuts only without Ctrl and Alt, so that the desktop's own combinations stay its own;
        // with SDL's events each press comes from there.
        if (!_pointerEvents && !keys.IsKeyDown(Keys.LeftControl) && !keys.IsKeyDown(Keys.RightControl) && !keys.IsKeyDown(Keys.LeftAlt))
        {
            foreach (var (key, shortcut) in ShortcutKeys)
            {
                if (keys.IsKeyDown(key) && !_lastKeys.IsKeyDown(key))
                    input.PressKey(shortcut);
            }
        }
        _lastKeys = keys;

        // Not gated on IsActive: without a window manager (Xvfb, kiosks) the window may never be "active".
        if (_pointerEvents)
        {
            ReadPointerEvents(input);
            if (_renderer is not null)
                ReadWheel(input, Mouse.GetState());
            return;
        }
        if (_renderer is null)
            return;
        var mouse = Mouse.GetState();
        var pos = mouse.Position;
        var inWindow = GraphicsDevice.Viewport.Bounds.Contains(pos);
        var down = mouse.LeftButton == ButtonState.Pressed;
        var p = _renderer.ToVirtual(pos.X, pos.Y);
        if (down && !_mouseDown && inWindow)
        {
            input.PointerDown(p);
            _mouseDown = true;
        }
        else if (!down && _mouseDown)
        {
            input.PointerUp(p);
            _mouseDown = false;
        }
        else if (_mouseDown && pos != _lastMouse)
        {
            input.PointerMove(p);
        }
        _lastMouse = pos;
        ReadWheel(input, mouse);
    }

    private int _lastWheel;

    /// <summary>The mouse wheel, in notches since the last frame (scroll views use it).</summary>
    private void ReadWheel(Engine.InputState input, MouseState mouse)
    {
        var wheel = mouse.ScrollWheelValue;
        if (wheel != _lastWheel && GraphicsDevice.Viewport.Bounds.Contains(mouse.Position))
            input.Wheel((wheel - _lastWheel) / 120f);
        _lastWheel = wheel;
    }

    private void ReadPointerEvents(Engine.InputState input)
    {
        // Before the first picture the renderer that maps window to canvas is not there yet: keep the events.
        if (_renderer is null)
            return;
        var bounds = GraphicsDevice.Viewport.Bounds;
        while (_pointer.TryRead(out var e))
        {
            var p = _renderer.ToVirtual(e.X, e.Y);
            switch (e.Phase)
            {
                case SdlPointer.Phase.Back:
                    input.PressBack();
                    break;
                case SdlPointer.Phase.Hangul:
                    input.ToggleHangul();
                    break;
                case SdlPointer.Phase.Key:
                    input.PressKey((char)e.X);
                    break;
                case SdlPointer.Phase.Down when !_mouseDown && bounds.Contains(e.X, e.Y):
                    input.PointerDown(p);
                    _mouseDown = true;
                    break;
                case SdlPointer.Phase.Up when _mouseDown:
                    input.PointerUp(p);
                    _mouseDown = false;
                    break;
                case SdlPointer.Phase.Move when _mouseDown:
                    input.PointerMove(p);
                    break;
            }
        }
    }

    private void OnTextInput(object? sender, TextInputEventArgs e)
    {
        var input = _app.Scenes.Input;
        switch (e.Character)
        {
            case '\b':
                input.Backspace();
                break;
            case '\r' or '\n':
                input.Enter();
                break;
            default:
                if (!char.IsControl(e.Character))
                    input.Type(e.Character.ToString());
                break;
        }
    }

    protected override void Draw(GameTime gameTime)
    {
        var pp = GraphicsDevice.PresentationParameters;
        // The first frame shows its pictures whole; later ones load new pictures within a budget.
        _art?.BeginFrame(FirstFrameMs == 0 ? null : ArtLoadBudget);
        _renderer?.Draw(_app.Scene, pp.BackBufferWidth, pp.BackBufferHeight);
        _art?.EndFrame();
        if (_art is not null)
            _heap.Observe(_art.ReleasedBytes);
        if (_finishing && _screenshotPath is not null)
        {
            SaveScreenshot(_screenshotPath, pp.BackBufferWidth, pp.BackBufferHeight);
            Exit();
        }
        else if (++_drawn > WarmUpFrames)
        {
            // Update plus draw of one frame; the first frames (JIT, glyph atlas) are left out.
            var ticks = _frameClock.ElapsedTicks;
            _frameBytesSum += GC.GetAllocatedBytesForCurrentThread() - _frameStartBytes;
            _frameTicksSum += ticks;
            _frameTicksMax = Math.Max(_frameTicksMax, ticks);
            _frameCount++;
        }
        base.Draw(gameTime);
    }

    protected override void EndDraw()
    {
        base.EndDraw();
        if (FirstFrameMs == 0 && _app.Scene is not null)
        {
            FirstFrameMs = ProcessFigures.MillisecondsSinceStart;
            FirstFrameShown?.Invoke();
        }
    }

    private void SaveScreenshot(string path, int width, int height)
    {
        try
        {
            var data = new XnaColor[width * height];
            GraphicsDevice.GetBackBufferData(data);
            for (var i = 0; i < data.Length; i++)
                data[i].A = 255; // the back buffer's alpha is not part of the picture
            using var texture = new Texture2D(GraphicsDevice, width, height);
            texture.SetData(data);
            var full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            using var file = File.Create(full);
            texture.SaveAsPng(file, width, height);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ScreenshotError = $"cannot write the screenshot {path}: {e.Message}";
        }
    }

    protected override void UnloadContent()
    {
        _pointer.Dispose();
        _renderer?.Dispose();
        _art?.Dispose();
    }
}
