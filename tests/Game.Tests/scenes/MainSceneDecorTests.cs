/*
 * Checks generated scenery at two levels: glyph and grid meshes as bare geometry, then the same
 * kind of decoration inside the running main scene. The first test builds templates under an
 * EffectsHost and reads their vertices, triangles and normals directly. The second takes a
 * LoopFixture to the home screen, inspects the title, goal number and water, then reloads the
 * scene to see what happens to the star ring, so its later assertions depend on the earlier steps
 * having run.
 */
using System.Numerics;
using Tolva.Engine;
using Tolva.Game.Content;
using Tolva.Game.Screens;
using Tolva.Game.Screens.ImageEffect;

namespace Tolva.Game.Tests;

public class MainSceneDecorTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Glyph_faces_wind_the_way_their_normals_point(bool fromFont)
    {
        using var h = new EffectsHost();
        var font = OutlineGlyphs.Font();
        if (fromFont && font == null) return; // no font installed: the block glyphs are all there is
        var glyphs = fromFont ? OutlineGlyphs.CreateTemplates(new Material(), font) : BlockGlyphs.CreateTemplates(new Material());
        Assert.Contains(glyphs, g => g.character == ' ');
        foreach (var g in glyphs)
        {
            // Smoothly turning walls carry their corner's mean normal, within the crease angle of each face.
            var m = g.mainRenderer!.Mesh;
            for (int i = 0; i < m.Triangles.Length; i += 3)
            {
                // Three consecutive indices make one triangle. The cross product of its two edges
                // from corner a depends on the winding, so swapping b and c would flip it and turn
                // the dot product below negative.
                int a = m.Triangles[i], b = m.Triangles[i + 1], c = m.Triangles[i + 2];
                var face = Vector3.Normalize(Vector3.Cross(m.Vertices[b] - m.Vertices[a], m.Vertices[c] - m.Vertices[a]));
                // Between unit vectors, 0.5 allows 60 degrees of difference and 0.99 only about 8,
                // which is why the flat block glyphs get the tighter limit.
                Assert.True(Vector3.Dot(face, m.Normals[a]) > (fromFont ? 0.5f : 0.99f), $"glyph '{g.character}' triangle {i / 3} of {m.Triangles.Length / 3}: {m.Vertices[a]} {m.Vertices[b]} {m.Vertices[c]} n {m.Normals[a]}");
            }
            float half = fromFont ? g.size.X / 2 : 0.25f;
            Assert.All(m.Vertices, v => Assert.True(v.Y >= -0.02f && MathF.Abs(v.X) <= half + 1e-5f, $"glyph '{g.character}' vertex {v}"));
        }
        if (fromFont)
        {
            // Round, not blocky: the zero is one smooth outline around one counter, with no slash.
            var zero = glyphs.Single(g => g.character == '0').mainRenderer!.Mesh;
            Assert.True(zero.Vertices.Length > 200, $"the zero has {zero.Vertices.Length} vertices");
            // Keeps the vertices whose normals look towards negative Z, leaving out the side walls
            // and the back.
            var front = zero.Vertices.Where((v, i) => zero.Normals[i].Z < -0.5f).ToList();
            Assert.DoesNotContain(front, v => MathF.Abs(v.X) < 0.03f && MathF.Abs(v.Y - OutlineGlyphs.CapHeight / 2) < 0.08f);
            Assert.All(glyphs.Where(g => g.character != ' '), g => Assert.InRange(g.size.Y, 0.69f, 0.71f));
        }
        var grid = MeshKit.Grid(4);
        Assert.All(grid.Normals, n => Assert.Equal(Vector3.UnitY, n));
    }

    [Fact]
    public void The_main_scene_plays_its_entrances_and_keeps_one_star_ring_across_reloads()
    {
        using var f = new LoopFixture();
        f.ToHome();
        var title = (RectTransform)f.Find("Title").Transform;
        Assert.NotNull(title.GetComponent<ImageRectMove>());
        Assert.Equal(new Vector2(0, -300), title.AnchoredPosition); // slid into place
        Assert.Equal(1f, title.GetComponent<Text>()!.Color.A);
        var goal = f.Find("GoalNumber").GetComponent<TolvaPrefabFont>()!;
        Assert.Equal("2048", string.Concat(goal.BuiltGlyphs.Select(g => g.character)));
        // Container scale times unscaled width gives the width as shown, which must fit the tuning
        // limit with a thousandth to spare for rounding.
        Assert.InRange(goal.Container!.LocalScale.X * goal.dataSize.X, 1f, Scenes.MainSceneDecorTuning.GoalMaxWidth + 0.001f);
        var water = f.Find("Water").GetComponent<WaveGen>()!;
        var before = (Vector3[])water.AnimatedMesh!.Vertices.Clone();   // the mesh rewrites its array in place
        f.Host.Frames(2);
        Assert.NotEqual(before, water.AnimatedMesh.Vertices);
        var stars = f.Find("BgStars");

        SceneManager.LoadScene("MainScene");
        f.Host.Frames(3);
        Assert.True(stars.Alive());
        // Counts living objects by name, so a second ring kept by the reload would make this 2
        // even though the first one survived.
        Assert.Equal(1, Services.GlobalHelper.keptObjects.Count(o => o.Alive() && o.Name == "BgStars"));
        Assert.Same(stars, BgStarManager.instance!.GameObject);
    }
}
