using System.Numerics;
using Raylib_cs;
using Tolva.Engine.Desktop;

namespace Tolva.Bench;

/// <summary>The raw raylib side's lighting: the game's own lit shader for textured balls, with the
/// light the game's scenes use, set up once for every raw scene the benchmark draws.</summary>
internal static class RawLit
{
    public static Shader Load(out int viewPosLocation)
    {
        var shader = Raylib.LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragmentFor(1));
        void Set(string name, Vector3 v) => Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, name), v, ShaderUniformDataType.Vec3);
        Set("lightDir", Vector3.Normalize(new Vector3(0.4f, 0.8f, 0.45f)));
        Set("lightColor", Vector3.One);
        Set("ambient", new Vector3(0.35f, 0.35f, 0.4f));
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "uvMode"), 1, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "lit"), 1, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "specular"), 0.45f, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "uvScale"), Vector2.One, ShaderUniformDataType.Vec2);
        viewPosLocation = Raylib.GetShaderLocation(shader, "viewPos");
        return shader;
    }
}
