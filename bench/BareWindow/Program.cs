using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

// The least a MonoGame window can do: the baseline of the start-up benchmark. It opens a window
// of the game's size, draws one cleared frame, says so on stdout and closes.
using var window = new BareWindow();
window.Run();

internal sealed class BareWindow : Game
{
    private readonly GraphicsDeviceManager _graphics;
    private bool _drawn;

    public BareWindow()
    {
        _graphics = new GraphicsDeviceManager(this) { PreferredBackBufferWidth = 540, PreferredBackBufferHeight = 960 };
    }

    protected override void Draw(GameTime gameTime)
    {
        GraphicsDevice.Clear(Color.CornflowerBlue);
        base.Draw(gameTime);
        if (_drawn)
            return;
        _drawn = true;
        Console.Out.WriteLine("{\"event\":\"firstFrame\",\"scene\":\"bare\"}");
        Console.Out.Flush();
        Exit();
    }
}
