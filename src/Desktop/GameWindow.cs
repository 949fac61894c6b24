using System.Diagnostics;
using IdleAngel.Game.Shell;
using IdleAngel.Game.Shell.Automation;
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
    private SceneRenderer? _renderer;
    private ArtTextures? _art;
    private bool _mouseDown;
    private Point _lastMouse;
    private bool _backDown;
    private bool _finishing;
    private int _finishingUpdates;
    private long _frameTicksSum;
    private long _frameTicksMax;
    private long _frameCount;
    private long _drawn;
    private long _frameStartBytes;
    private long _frameBytesSum;
    private const int WarmUpFrames = 10;
    private static readonly TimeSpan ArtUploadBudget = TimeSpan.FromMilliseconds(4);

    private readonly Task<Art.ArtLibrary?> _library;

    public GameWindow(GameApp app, AutomationSession session, FontLocator.Found fonts, string? screenshotPath, Task<Art.ArtLibrary?> library,
        (int Width, int Height)? size = null)
    {
        _library = library;
        _app = app;
        _session = session;
        _fonts = fonts;
        _screenshotPath = screenshotPath;
        _graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = size?.Width ?? 540,
            PreferredBackBufferHeight = size?.Height ?? 960,
            SynchronizeWithVerticalRetrace = false,
            GraphicsProfile = GraphicsProfile.HiDef,
        };
        IsFixedTimeStep = true;
        TargetElapsedTime = TimeSpan.FromSeconds(1.0 / AutomationSession.FramesPerSecond);
        IsMouseVisible = true;
        Window.AllowUserResizing = true;
        Window.Title = "Idle Angel";
        Window.TextInput += OnTextInput;
        Window.ClientSizeChanged += (_, _) => OnResize();
    }

    public MonoGameAudio? Audio { get; set; }

    /// <summary>Set when the screenshot could not be written; the run then fails.</summary>
    public string? ScreenshotError { get; private set; }

    /// <summary>Average and longest frame (update + draw) in milliseconds, and bytes allocated per frame on the game thread.</summary>
    public (double Average, double Max, double BytesPerFrame, long Frames) FrameTimes =>
        _frameCount == 0
            ? (0, 0, 0, 0)
            : (_frameTicksSum * 1000.0 / Stopwatch.Frequency / _frameCount, _frameTicksMax * 1000.0 / Stopwatch.Frequency, (double)_frameBytesSum / _frameCount, _frameCount);

    protected override void LoadContent()
    {
        _art = new ArtTextures(GraphicsDevice, _library);
        // A timed or scripted run must see and hear the same every time: wait for all pictures and sounds.
        if (_session.HasEnd)
        {
            _art.Pump(null);
            Audio?.LoadAll();
        }
        _renderer = new SceneRenderer(GraphicsDevice, _art, File.ReadAllBytes(_fonts.Regular), File.ReadAllBytes(_fonts.Bold));
    }

    private void OnResize()
    {
        var b = Window.ClientBounds;
        // A minimised window reports no size; keep the last back buffer until it comes back.
        if (b.Width <= 0 || b.Height <= 0)
            return;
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
        if (!_session.BeforeTick())
        {
            _finishing = true; // the next draw shows the final state, then we leave
            if (_screenshotPath is null)
                Exit();
            return;
        }
        Audio?.Pump();
        PollInput(gameTime);
        var dt = gameTime.ElapsedGameTime.TotalSeconds;
        _app.Tick((float)dt);
        _session.AfterTick(dt);
        base.Update(gameTime);
    }

    private void PollInput(GameTime gameTime)
    {
        var input = _app.Scenes.Input;
        var keys = Keyboard.GetState();
        var back = keys.IsKeyDown(Keys.Escape);
        if (back && !_backDown)
            input.PressBack();
        _backDown = back;
        input.BackHeld = back;
        input.BackHeldSeconds = back ? input.BackHeldSeconds + (float)gameTime.ElapsedGameTime.TotalSeconds : 0f;

        // Not gated on IsActive: without a window manager (Xvfb, kiosks) the window may never be "active".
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
        _art?.Pump(ArtUploadBudget);
        _renderer?.Draw(_app.Scene, pp.BackBufferWidth, pp.BackBufferHeight);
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
        _renderer?.Dispose();
        _art?.Dispose();
    }
}
