using System.Numerics;
using Raylib_cs;
using Tolva.Engine;
using Color = Tolva.Engine.Color;

namespace Tolva.Window.Tests;

/// <summary>A captured frame, read back from its PNG file (rows top down), and what pixels can say of it.</summary>
internal sealed class Shot
{
    public readonly int Width, Height;
    readonly Color[] px;

    public Shot(string path)
    {
        var img = Raylib.LoadImage(path);
        try
        {
            Width = img.Width; Height = img.Height;
            px = new Color[Width * Height];
            for (int y = 0; y < Height; y++)
                for (int x = 0; x < Width; x++)
                {
                    var c = Raylib.GetImageColor(img, x, y);
                    px[y * Width + x] = Color.FromBytes(c.R, c.G, c.B);
                }
        }
        finally { Raylib.UnloadImage(img); }
    }

    /// <summary>The pixel at a point of the game area (origin bottom left, y up).</summary>
    public Color At(Vector2 p) => px[(Height - 1 - Math.Clamp((int)p.Y, 0, Height - 1)) * Width + Math.Clamp((int)p.X, 0, Width - 1)];

    /// <summary>Share of the pixels inside a game-area rectangle that are near a colour.</summary>
    public float Share(Vector2 min, Vector2 max, Color c, float tol = 0.08f)
    {
        int n = 0, hit = 0;
        for (int y = (int)min.Y; y < (int)max.Y; y++)
            for (int x = (int)min.X; x < (int)max.X; x++)
            {
                n++;
                if (Colors.Near(At(new Vector2(x, y)), c, tol)) hit++;
            }
        return n == 0 ? 0 : hit / (float)n;
    }

    /// <summary>Share of the pixels of a shown widget's rectangle, shrunk on each side by a share of its size, near a colour.</summary>
    public float Share(string widget, Color c, float tol = 0.1f, float shrink = 0.1f) =>
        Share((RectTransform)GameObject.Find(widget)!.Transform, c, tol, shrink);

    /// <summary>Share of the pixels of a widget's rectangle, shrunk on each side by a share of its size, near a colour.</summary>
    public float Share(RectTransform widget, Color c, float tol = 0.1f, float shrink = 0.1f)
    {
        var (min, max) = widget.GetCanvasBounds();
        var size = max - min;
        return Share(Scenes.CanvasToPixels(min + size * shrink), Scenes.CanvasToPixels(max - size * shrink), c, tol);
    }

    /// <summary>Number of distinct colours, a cheap sign that the frame holds a picture.</summary>
    public int DistinctColours() => px.Select(c => ((int)(c.R * 31), (int)(c.G * 31), (int)(c.B * 31))).Distinct().Count();
    public int Count(Func<Color, bool> what) => px.Count(what);
    public float MeanBrightness() => px.Average(Colors.Brightness);
}
