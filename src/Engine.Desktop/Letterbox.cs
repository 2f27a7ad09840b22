using System.Numerics;

namespace Tolva.Engine.Desktop;

/// <summary>The game area inside the window: the largest rectangle of the game's aspect, centred, with
/// bars on the two other sides. Window positions have the origin at the top left, y down; game
/// positions at the bottom left of the area, y up.</summary>
public readonly record struct Letterbox(int WindowWidth, int WindowHeight, int X, int Y, int Width, int Height)
{
    /// <summary>Fits an area of <paramref name="aspect"/> (width / height) into the window.</summary>
    public static Letterbox Fit(int windowWidth, int windowHeight, float aspect)
    {
        windowWidth = Math.Max(1, windowWidth);
        windowHeight = Math.Max(1, windowHeight);
        int w, h;
        if (windowWidth >= windowHeight * aspect)
        {
            h = windowHeight;
            w = Math.Clamp((int)MathF.Round(h * aspect), 1, windowWidth);
        }
        else
        {
            w = windowWidth;
            h = Math.Clamp((int)MathF.Round(w / aspect), 1, windowHeight);
        }
        return new Letterbox(windowWidth, windowHeight, (windowWidth - w) / 2, (windowHeight - h) / 2, w, h);
    }

    /// <summary>A window position to game-area pixels (origin bottom left, y up). Points on the bars
    /// fall outside 0…Width × 0…Height.</summary>
    public Vector2 WindowToGame(Vector2 window) => new(window.X - X, Y + Height - window.Y);

    public Vector2 GameToWindow(Vector2 game) => new(game.X + X, Y + Height - game.Y);

    public bool Contains(Vector2 window) =>
        window.X >= X && window.X < X + Width && window.Y >= Y && window.Y < Y + Height;
}
