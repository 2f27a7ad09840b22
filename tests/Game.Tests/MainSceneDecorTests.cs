/*
 * Checks the main scene's decoration at two levels. One test builds glyph and grid meshes directly
 * and inspects their geometry. The other runs the game to the home menu through LoopFixture, reads
 * the settled title, goal number, water and stars, then loads the scene again and compares the
 * stars with the object found before.
 */
using System.Numerics;
using Tolva.Engine;
using Tolva.Game.Content;
using Tolva.Game.Screens;
using Tolva.Game.Screens.ImageEffect;

namespace Tolva.Game.Tests;

public class MainSceneDecorTests
{
    [Fact]
    public void Block_glyph_faces_wind_the_way_their_normals_point()
    {
        using var h = new EffectsHost();
        var glyphs = BlockGlyphs.CreateTemplates(new Material());
        Assert.Contains(glyphs, g => g.character == ' ');
        foreach (var g in glyphs)
        {
            var m = g.mainRenderer!.Mesh;
            for (int i = 0; i < m.Triangles.Length; i += 3)
            {
                int a = m.Triangles[i], b = m.Triangles[i + 1], c = m.Triangles[i + 2];
                // The cross product of two edges gives the side the winding faces. A dot above
                // 0.99 keeps it within about 8 degrees of the first corner's normal, and a
                // triangle without area gives NaN and fails.
                var face = Vector3.Normalize(Vector3.Cross(m.Vertices[b] - m.Vertices[a], m.Vertices[c] - m.Vertices[a]));
                Assert.True(Vector3.Dot(face, m.Normals[a]) > 0.99f, $"glyph '{g.character}' triangle {i / 3}");
            }
            Assert.All(m.Vertices, v => Assert.True(v.Y >= -1e-5f && MathF.Abs(v.X) <= 0.25f + 1e-5f));
        }
        var grid = MeshKit.Grid(4);
        Assert.All(grid.Normals, n => Assert.Equal(Vector3.UnitY, n));
    }

    [Fact]
    public void The_main_scene_plays_its_entrances_and_keeps_one_star_ring_across_reloads()
    {
        BgStarManager.instance = null; // a static of an earlier run's engine
        using var f = new LoopFixture();
        f.ToHome();
        var title = (RectTransform)f.Find("Title").Transform;
        Assert.NotNull(title.GetComponent<ImageRectMove>());
        Assert.Equal(new Vector2(0, -300), title.AnchoredPosition); // slid into place
        Assert.Equal(1f, title.GetComponent<Text>()!.Color.A);
        var goal = f.Find("GoalNumber").GetComponent<TolvaPrefabFont>()!;
        Assert.Equal("2048", string.Concat(goal.BuiltGlyphs.Select(g => g.character)));
        // The product is the number's width after scaling; 0.001 allows for rounding at the upper
        // limit.
        Assert.InRange(goal.Container!.LocalScale.X * goal.dataSize.X, 1f, Scenes.MainSceneDecorTuning.GoalMaxWidth + 0.001f);
        var water = f.Find("Water").GetComponent<WaveGen>()!;
        var before = (Vector3[])water.AnimatedMesh!.Vertices.Clone();   // the mesh rewrites its array in place
        f.Host.Frames(2);
        Assert.NotEqual(before, water.AnimatedMesh.Vertices);
        var stars = f.Find("BgStars");

        SceneManager.LoadScene("MainScene");
        f.Host.Frames(3);
        Assert.True(stars.Alive());
        // A second ring made by the reload would raise this count to 2.
        Assert.Equal(1, Services.GlobalHelper.keptObjects.Count(o => o.Alive() && o.Name == "BgStars"));
        Assert.Same(stars, BgStarManager.instance!.GameObject);
    }
}
