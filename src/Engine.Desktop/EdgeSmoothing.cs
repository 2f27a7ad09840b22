using System.Numerics;
using Raylib_cs;

namespace Tolva.Engine.Desktop;

/// <summary>Puts the off-screen 3-D picture into the game area: through a fast approximate
/// anti-aliasing pass (one full-screen shader, far cheaper than drawing at a higher resolution), or
/// plainly filtered when only supersampling asked for the target.</summary>
internal sealed unsafe class EdgeSmoothing : IDisposable
{
    Shader shader;
    readonly int locTexel;
    readonly bool valid;

    public EdgeSmoothing()
    {
        shader = Raylib.LoadShaderFromMemory(null, Shaders.SmoothFragment);
        valid = Raylib.IsShaderValid(shader);
        if (!valid) Log.Error("the edge smoothing shader did not compile; edges stay hard");
        locTexel = Raylib.GetShaderLocation(shader, "texel");
    }

    public void Present(Texture2D picture, int pictureW, int pictureH, int areaW, int areaH, bool smooth)
    {
        smooth &= valid;
        if (smooth)
        {
            var texel = new Vector2(1f / Math.Max(1, pictureW), 1f / Math.Max(1, pictureH));
            Raylib.SetShaderValue(shader, locTexel, &texel, ShaderUniformDataType.Vec2);
            Raylib.BeginShaderMode(shader);
        }
        // Render textures are stored bottom-up: a negative source height flips them.
        Raylib.DrawTexturePro(picture, new Rectangle(0, 0, pictureW, -pictureH), new Rectangle(0, 0, areaW, areaH), Vector2.Zero, 0f, Raylib_cs.Color.White);
        if (smooth) Raylib.EndShaderMode();
        Rlgl.DrawRenderBatchActive();
    }

    public void Dispose()
    {
        if (shader.Id != 0) Raylib.UnloadShader(shader);
        shader = default;
    }
}
