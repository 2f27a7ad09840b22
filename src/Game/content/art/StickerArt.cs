/*
 * Registers a model maker per catalogue number and supplies the controllers that can move such
 * models. RegisterAll stores only callbacks, so a model is built when its callback runs. The poses
 * are worked out from the animator's rest values and the time, not from the last frame, so errors
 * do not build up.
 */
using System.Globalization;
using System.Numerics;
using Tolva.Engine;

namespace Tolva.Game.Content;

/// <summary>The sticker catalogue's models ("Stick/Morvik" + two digits) and the three animations its
/// columns play: a bob, a turn and a pulse.</summary>
public static class StickerArt
{
    public const string Prefix = "Stick/Morvik";
    public const int Count = 96;

    public static string Path(int number) => Prefix + number.ToString("D2", CultureInfo.InvariantCulture);

    public static void RegisterAll()
    {
        for (int i = 0; i < Count; i++)
        {
            // The callbacks need their own copy, because a for loop has one shared i that would
            // read 96 in all of them.
            int n = i;
            Resources.Register(Path(n), () => CreateTemplate(n));
        }
    }

    /// <summary>A small model: shape by number, colour around the colour wheel.</summary>
    public static GameObject CreateTemplate(int number)
    {
        var go = GameObject.CreateTemplate("Morvik" + number.ToString("D2", CultureInfo.InvariantCulture));
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = (number % 3) switch { 0 => Mesh.Sphere, 1 => Mesh.Box, _ => Mesh.Cylinder };
        r.SharedMaterial = new Material { Name = go.Name, Color = Hue(number * 0.137f), Specular = 0.5f };
        go.Transform.LocalScale = new Vector3(number % 3 == 2 ? 0.6f : 1f);
        go.AddComponent<Animator>();
        return go;
    }

    static Color Hue(float h)
    {
        // Keeps only the fraction, so hues wrap: number 10 gives 1.37, which becomes 0.37.
        h -= MathF.Floor(h);
        // Three clamped ramps a third of the wheel apart; h = 0 gives (1, 0, 0), pure red.
        float r = Math.Clamp(MathF.Abs(h * 6 - 3) - 1, 0, 1), g = Math.Clamp(2 - MathF.Abs(h * 6 - 2), 0, 1), b = Math.Clamp(2 - MathF.Abs(h * 6 - 4), 0, 1);
        // Lifts the channels into 0.25 … 1, so pure red becomes (1, 0.25, 0.25).
        return new Color(0.25f + 0.75f * r, 0.25f + 0.75f * g, 0.25f + 0.75f * b);
    }

    /// <summary>The three column animations, by name "Bob", "Turn" and "Pulse".</summary>
    public static AnimatorController[] Controllers() => new[]
    {
        One("Bob", (a, t) => a.Transform.LocalPosition = a.RestPosition + new Vector3(0, MathF.Sin(t * 3f) * 0.15f * a.RestScale.Y, 0)),
        One("Turn", (a, t) => a.Transform.LocalRotation = a.RestRotation * Maths.FromEuler(new Vector3(0, t * 90f, 0))),
        One("Pulse", (a, t) => a.Transform.LocalScale = a.RestScale * (1f + 0.12f * MathF.Sin(t * 4f))),
    };

    static AnimatorController One(string name, Action<Animator, float> pose) =>
        new() { Name = name, States = { new AnimatorState { Name = name, Pose = pose } } };
}
