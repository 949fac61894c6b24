/*
 * Runs a window that moves sprites for a given time and then reports start-up time and memory as
 * one JSON line. The top-level statements block in Run while the game loop calls Update, which
 * adds up game time and ends the loop through Exit. EndDraw stores the time of the first finished
 * frame, so the summary has to be printed after Run returns. The memory figures are read at that
 * point too, while the window is not yet disposed.
 */
using System.Globalization;
using IdleAngel.Desktop;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

// usage: BareWindow SECONDS — a 540x960 window drawing 300 sprites at 60 Hz, then one summary line
// with the same figures the game's windowed summary has.
var seconds = args.Length > 0 && double.TryParse(args[0], CultureInfo.InvariantCulture, out var s) ? s : 5;
using var window = new IdleAngel.Bench.BareWindow.Window(seconds);
window.Run();
Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
    $"{{\"event\":\"summary\",\"firstFrameMs\":{window.FirstFrameMs:F0},\"peakRssMb\":{ProcessFigures.PeakResidentMb:F1},\"rssMb\":{ProcessFigures.ResidentMb:F1}}}"));

namespace IdleAngel.Bench.BareWindow
{
    internal sealed class Window : Game
    {
        private const int Sprites = 300;
        private readonly double _seconds;
        private SpriteBatch? _batch;
        private Texture2D? _texture;
        private double _time;

        public Window(double seconds)
        {
            _seconds = seconds;
            // Vertical sync is off, so the fixed time step below sets the pace and not the
            // display's refresh rate.
            _ = new GraphicsDeviceManager(this) { PreferredBackBufferWidth = 540, PreferredBackBufferHeight = 960, SynchronizeWithVerticalRetrace = false };
            IsFixedTimeStep = true;
            TargetElapsedTime = TimeSpan.FromSeconds(1.0 / 60);
        }

        public double FirstFrameMs { get; private set; }

        protected override void LoadContent()
        {
            _batch = new SpriteBatch(GraphicsDevice);
            _texture = new Texture2D(GraphicsDevice, 64, 64);
            var pixels = new Color[64 * 64];
            // Red grows by column and green by row, 0 to 252: i = 130 is column 2, row 2, giving
            // (8, 8, 160).
            for (var i = 0; i < pixels.Length; i++)
                pixels[i] = new Color(i % 64 * 4, i / 64 * 4, 160);
            _texture.SetData(pixels);
        }

        protected override void Update(GameTime gameTime)
        {
            _time += gameTime.ElapsedGameTime.TotalSeconds;
            // A duration of zero or less ends the run at the first update.
            if (_time >= _seconds)
                Exit();
        }

        protected override void Draw(GameTime gameTime)
        {
            GraphicsDevice.Clear(Color.Black);
            _batch!.Begin();
            for (var i = 0; i < Sprites; i++)
            {
                // Sprites start 37 pixels apart and move 60 pixels a second, wrapping at 500:
                // sprite 10 after 3 s is at (370 + 180) % 500 = 50.
                var x = (float)((i * 37 + _time * 60) % 500);
                var y = i * 3 % 900;
                _batch.Draw(_texture, new Vector2(x, y), Color.White);
            }
            _batch.End();
        }

        protected override void EndDraw()
        {
            base.EndDraw();
            // Zero means not yet recorded, so later frames leave the value alone; base.EndDraw
            // runs first, so its work is included.
            if (FirstFrameMs == 0)
                FirstFrameMs = ProcessFigures.MillisecondsSinceStart;
        }
    }
}
