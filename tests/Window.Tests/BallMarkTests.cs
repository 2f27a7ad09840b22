using System.Numerics;
using Tolva.Engine;
using Tolva.Game.Content;
using Tolva.Game.Gameplay;
using Color = Tolva.Engine.Color;
using Mesh = Tolva.Engine.Mesh;

namespace Tolva.Window.Tests;

/// <summary>The number on top of a ball, as the player's camera sees it in the captured pixels.</summary>
[Collection("Window")]
public class BallMarkTests(WindowFixture fixture)
{
    // Turns about x roll a ball toward or away from the camera and bring each of its four marks to the
    // top: none (the top one), a quarter back (the one facing the camera), half (the bottom one) and a
    // quarter forward (the far one).
    [WindowTheory]
    [InlineData(0f)]
    [InlineData(-90f)]
    [InlineData(180f)]
    [InlineData(90f)]
    public void The_number_on_top_reads_upright_and_unmirrored_from_the_players_camera(float turnX)
    {
        using var run = new WindowRun(fixture);
        var cam = new GameObject("Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
        cam.ClearColor = new Color(0.1f, 0.1f, 0.9f);   // not taken for ink
        cam.FieldOfView = BoardTuning.CameraFieldOfView;
        cam.Transform.EulerAngles = BoardTuning.CameraEuler;
        cam.Transform.Position = -cam.Transform.Forward * 3f;
        var material = BallArt.CreateMaterial(16);
        material.Lit = false;
        var ball = Scenes.Shape("Ball", Mesh.Sphere, material, Vector3.Zero, new Vector3(1.2f));
        ball.Transform.EulerAngles = new Vector3(turnX, 0, 0);
        var shot = run.Capture("mark-" + turnX);

        // The badge around the top of the ball, and the dark digits on it.
        var top = cam.WorldToScreenPoint(new Vector3(0, 0.6f, 0));
        float reach = Vector2.Distance(new Vector2(top.X, top.Y), Flat(cam.WorldToScreenPoint(new Vector3(0.6f, 0, 0)))) * 0.5f;
        var ink = new List<Vector2>();
        for (int y = (int)(top.Y - reach); y <= top.Y + reach; y++)
            for (int x = (int)(top.X - reach); x <= top.X + reach; x++)
            {
                var c = shot.At(new Vector2(x, y));
                if (c.R + c.G + c.B < 1.2f && c.B < 0.5f) ink.Add(new Vector2(x, y));
            }
        Assert.True(ink.Count > 100, $"digits seen on top ({ink.Count} dark pixels)");
        float midX = (ink.Min(p => p.X) + ink.Max(p => p.X)) / 2, midY = (ink.Min(p => p.Y) + ink.Max(p => p.Y)) / 2;
        // "16" upright: the thin "1" on the left, the heavier "6" on the right, open at its upper right.
        // Turned over it reads "91" (heavy left); mirrored left to right the heavy glyph is on the left,
        // mirrored top to bottom the "6" opens at its lower right.
        int left = ink.Count(p => p.X < midX), right = ink.Count - left;
        Assert.True(right > left * 1.3f, $"turn {turnX}: ink left {left}, right {right}");
        var six = ink.Where(p => p.X >= midX).ToList();
        float sixX = (six.Min(p => p.X) + six.Max(p => p.X)) / 2, sixY = (six.Min(p => p.Y) + six.Max(p => p.Y)) / 2;
        int upperRight = six.Count(p => p.X > sixX && p.Y > sixY), lowerRight = six.Count(p => p.X > sixX && p.Y < sixY);   // screen y runs up
        Assert.True(upperRight * 1.5f < lowerRight, $"turn {turnX}: the right glyph's upper right {upperRight}, lower right {lowerRight}");
    }

    static Vector2 Flat(Vector3 v) => new(v.X, v.Y);
}
