using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Velloran.Bench.Startup;

/// <summary>
/// The baselines of the idle figures: a bare framework window of the same size, run as its own
/// process. "clear" clears the screen every frame, as a game loop does by default; "still" draws
/// once and then nothing while nothing changes, the least a window can cost.
/// </summary>
internal sealed class BareWindow : Game
{
    private readonly bool m_EveryFrame;
    private int m_Drawn;

    private BareWindow(int width, int height, bool everyFrame)
    {
        m_EveryFrame = everyFrame;
        var gdm = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = width, PreferredBackBufferHeight = height, SynchronizeWithVerticalRetrace = true,
        };
        IsFixedTimeStep = true;
        TargetElapsedTime = TimeSpan.FromSeconds(1.0 / 60);
        Window.Title = "Velloran bench baseline";
    }

    protected override void Update(GameTime gameTime)
    {
        if (!m_EveryFrame && m_Drawn > 30) SuppressDraw();
        base.Update(gameTime);
    }

    protected override void Draw(GameTime gameTime)
    {
        GraphicsDevice.Clear(new Color(20, 24, 60));
        m_Drawn++;
        base.Draw(gameTime);
    }

    public static int Run(string mode, int width, int height)
    {
        using var game = new BareWindow(width, height, mode == "clear");
        game.Run();
        return 0;
    }
}
