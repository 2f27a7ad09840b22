/*
 * Draws small scenes in a real window and reads pixels back to check the renderer: meshes, light,
 * textures, outlines, hidden balls, particles, UI, text and several cameras. A test opens a
 * WindowRun, builds its scene with the Scenes helpers, steps frames so that changes get drawn, and
 * then compares colours with some tolerance or counts pixels, draw calls or font faces. Sample
 * points are mostly projected from world or canvas positions, so they follow the camera and the
 * layout. The window and its backend outlive a single test, so switches changed on the backend
 * have to be put back.
 */
using System.Numerics;
using Raylib_cs;
using Tolva.Engine;
using Color = Tolva.Engine.Color;
using Image = Tolva.Engine.Image;
using Material = Tolva.Engine.Material;
using Mesh = Tolva.Engine.Mesh;
using Texture = Tolva.Engine.Texture;

namespace Tolva.Window.Tests;

/// <summary>
/// Tests in one xUnit collection run one after another and share the fixture, which suits a single
/// window.
/// </summary>
[Collection("Window")]
public class RenderTests(WindowFixture fixture)
{
    /// <summary>
    /// Each of the three colours is strongest in a different channel, so a pixel can be recognised
    /// by comparing channels even after lighting has changed its brightness.
    /// </summary>
    static readonly Color Clear = new(0.1f, 0.1f, 0.3f);
    static readonly Color Board = new(0.1f, 0.6f, 0.2f);
    static readonly Color Ball = new(0.9f, 0.1f, 0.1f);

    [WindowFact]
    public void Capture_shows_board_and_ball_where_the_camera_projects_them()
    {
        using var run = new WindowRun(fixture);
        var cam = Scenes.Camera(new Vector3(0, 8, -6), Vector3.Zero, Clear);
        new GameObject("Light").AddComponent<Light>().Transform.EulerAngles = new Vector3(60, 20, 0);
        // The box is 0.2 high and centred at y = -0.1, which puts its top face at y = 0, where the
        // board is sampled. The ball of diameter 1 at height 0.5 rests on it.
        Scenes.Shape("Board", Mesh.Box, new Material { Color = Board, Specular = 0 }, new Vector3(0, -0.1f, 0), new Vector3(6, 0.2f, 8));
        var ball = Scenes.Shape("Ball", Mesh.Sphere, new Material { Color = Ball }, new Vector3(1.5f, 0.5f, 1f), Vector3.One);
        run.Frames(3);

        var path = Path.Combine(run.Dir, "shots", "frame.png");
        Assert.True(run.Backend.CaptureScreen(path));
        var img = Raylib.LoadImage(path);
        try
        {
            Assert.Equal((540, 960), (img.Width, img.Height));
            // Image rows run top down; the engine's screen y runs bottom up.
            Color At(Vector3 world)
            {
                var s = cam.WorldToScreenPoint(world);
                // Screen y 0 reads row 959, the last of 960; without the extra 1 it would ask for
                // row 960, which is outside the image.
                var c = Raylib.GetImageColor(img, (int)s.X, img.Height - 1 - (int)s.Y);
                return Color.FromBytes(c.R, c.G, c.B);
            }
            // Sampled on the side away from the ball, so that the ball cannot cover the point.
            var boardPx = At(new Vector3(-1.5f, 0f, -1f));
            Assert.True(boardPx.G > boardPx.R + 0.15f && boardPx.G > boardPx.B + 0.15f, $"board pixel {boardPx}");
            // The centre lies inside the ball, but the line from the camera to it meets the ball's
            // surface at this same pixel.
            var ballPx = At(ball.Transform.Position);
            Assert.True(ballPx.R > ballPx.G + 0.3f && ballPx.R > ballPx.B + 0.3f, $"ball pixel {ballPx}");
            // No shape reaches the corner, so the clear colour is unlit there and can be compared
            // directly.
            var corner = Raylib.GetImageColor(img, 2, 2);
            Assert.True(Colors.Near(Color.FromBytes(corner.R, corner.G, corner.B), Clear), "clear colour at the top corner");
        }
        finally { Raylib.UnloadImage(img); }
    }

    [WindowFact]
    public void Lighting_shades_the_ball_so_it_looks_round()
    {
        using var run = new WindowRun(fixture);
        var cam = Scenes.Camera(new Vector3(0, 0, -5), Vector3.Zero, Color.Black);
        // Light coming from the left: the left of the ball is lit, the right in shade.
        new GameObject("Light").AddComponent<Light>().Transform.LookAt(new Vector3(1, 0, 0));
        // Without a highlight only diffuse and ambient light remain. Scale 2 gives a radius of 1,
        // and the points sampled below lie just under the surface facing the camera: 0.7² + 0.7² =
        // 0.98.
        Scenes.Shape("Ball", Mesh.Sphere, new Material { Color = Color.White, Specular = 0 }, Vector3.Zero, new Vector3(2));
        run.Frames(2);
        var left = run.Pixel(Flat(cam.WorldToScreenPoint(new Vector3(-0.7f, 0, -0.7f))));
        var right = run.Pixel(Flat(cam.WorldToScreenPoint(new Vector3(0.7f, 0, -0.7f))));
        Assert.True(Colors.Brightness(left) > Colors.Brightness(right) + 0.3f, $"lit {left}, shaded {right}");
        Assert.True(Colors.Brightness(right) > 0.05f, "ambient light keeps the shaded side visible");
    }

    [WindowFact]
    public void Sphere_texture_wraps_with_its_front_column_toward_the_camera()
    {
        using var run = new WindowRun(fixture);
        var cam = Scenes.Camera(new Vector3(0, 0, -5), Vector3.Zero, Color.Black);
        // Green around u = 0.25 (the front), red across the top rows, white elsewhere.
        var tex = new Texture("test", 64, 32);
        // Columns 8 to 23 of 64 run from u = 0.125 to 0.375, centred on 0.25. The six red rows of
        // 32 reach about 34° down from the top pole.
        for (int y = 0; y < 32; y++)
            for (int x = 0; x < 64; x++)
                tex.SetPixel(x, y, y < 6 ? Color.Red : x is >= 8 and < 24 ? Color.Green : Color.White);
        var ball = Scenes.Shape("Ball", Mesh.Sphere, new Material { Texture = tex, Lit = false }, Vector3.Zero, new Vector3(2));
        run.Frames(2);
        var centre = Flat(cam.WorldToScreenPoint(new Vector3(0, 0, -1)));
        // This point is about 12° from the pole, well inside the red rows, and still on the side
        // turned to the camera.
        var nearTop = Flat(cam.WorldToScreenPoint(new Vector3(0, 0.97f, -0.2f)));
        Assert.True(Colors.Near(run.Pixel(centre), Color.Green, 0.1f), $"front {run.Pixel(centre)}");
        Assert.True(Colors.Near(run.Pixel(nearTop), Color.Red, 0.1f), $"top {run.Pixel(nearTop)}");

        // Half a turn brings u = 0.75 to the front, which is column 48 and white. The centre pixel
        // can be used again because turning does not move the ball.
        ball.Transform.EulerAngles = new Vector3(0, 180, 0);
        run.Frames(1);
        Assert.True(Colors.Near(run.Pixel(centre), Color.White, 0.1f), $"back {run.Pixel(centre)}");
    }

    [WindowFact]
    public void The_textures_wrap_seam_leaves_no_line()
    {
        using var run = new WindowRun(fixture);
        var cam = Scenes.Camera(new Vector3(0, 0, -5), Vector3.Zero, Color.Black);
        // Green with a red band at the back; its smallest mipmap is a green-red mix that a badly
        // chosen level would show along the seam (x = 0, on the ball's -x side).
        var tex = new Texture("seam", 128, 64);
        // Red starts 16 of 128 columns from the seam on its nearer side, which is 45° of the ball.
        // The scan below reaches about 39° from the middle and the turns add at most 3°, so red
        // seen there can only come from filtering.
        for (int y = 0; y < 64; y++)
            for (int x = 0; x < 128; x++)
                tex.SetPixel(x, y, x is >= 80 and < 112 ? Color.Red : Color.Green);
        var ball = Scenes.Shape("Ball", Mesh.Sphere, new Material { Texture = tex, Lit = false }, Vector3.Zero, new Vector3(2));
        var a = cam.WorldToScreenPoint(new Vector3(-0.6f, 0, -1));
        var b = cam.WorldToScreenPoint(new Vector3(0.6f, 0, -1));
        // The seam faces the camera; a few turns put it inside and between the GPU's 2 × 2 pixel blocks.
        foreach (var turn in new[] { 268f, 269f, 270f, 271f, 272f, 273f })
        {
            ball.Transform.EulerAngles = new Vector3(0, turn, 0);
            run.Frames(1);
            // Five rows, 20 pixels up and down in steps of 10, are read across the whole span. The
            // low limit on red catches even a faint blend, which a single sample could miss.
            for (int x = (int)a.X; x <= b.X; x++)
                for (int dy = -20; dy <= 20; dy += 10)
                {
                    var px = run.Pixel(new Vector2(x, a.Y + dy));
                    Assert.True(px.R < 0.08f && px.G > 0.9f, $"turn {turn}, pixel {x},{a.Y + dy}: {px}");
                }
        }
    }

    [WindowFact]
    public void Textured_cylinder_shows_the_pole_on_its_cap_and_the_band_on_its_side()
    {
        using var run = new WindowRun(fixture);
        var cam = Scenes.Camera(new Vector3(0, 6, 0), Vector3.Zero, Color.Black);
        // Looking straight down, the view runs along the y axis, so another up direction is needed
        // to fix the camera's turn.
        cam.Transform.LookAt(Vector3.Zero, Vector3.UnitZ);
        // Top pole area (first quarter of the rows) green, the band white, the bottom pole red.
        var tex = new Texture("coin", 64, 32);
        for (int y = 0; y < 32; y++)
            for (int x = 0; x < 64; x++)
                tex.SetPixel(x, y, y < 8 ? Color.Green : y >= 24 ? Color.Red : Color.White);
        var coin = Scenes.Shape("Coin", Mesh.Cylinder, new Material { Texture = tex, Lit = false }, Vector3.Zero, new Vector3(2, 0.2f, 2));
        run.Frames(1);
        // The cylinder is 2 high and 1 across before scaling, so this scale puts its cap at y =
        // 0.2. The point is off the middle but well within the radius of 1.
        var top = cam.WorldToScreenPoint(new Vector3(0.3f, 0.2f, 0.2f));
        Assert.True(Colors.Near(run.Pixel(Flat(top)), Color.Green, 0.1f), $"cap {run.Pixel(Flat(top))}");

        cam.Transform.Position = new Vector3(0, 0, -6);
        cam.Transform.LookAt(Vector3.Zero);
        // Made taller so that the side fills the area around the sample. The point (0, 0, -1) is
        // at half height on the near side, in the middle of the white rows.
        coin.Transform.LocalScale = new Vector3(2, 1, 2);
        run.Frames(1);
        Assert.True(Colors.Near(run.Pixel(Flat(cam.WorldToScreenPoint(new Vector3(0, 0, -1)))), Color.White, 0.1f), "side");
    }

    [WindowFact]
    public void Rims_edge_pass_and_supersampling_each_blend_a_balls_outline_and_keep_the_capture_size()
    {
        using var run = new WindowRun(fixture);
        var cam = Scenes.Camera(new Vector3(0, 0, -5), Vector3.Zero, Color.Black);
        Scenes.Shape("Ball", Mesh.Sphere, new Material { Color = Color.White, Lit = false }, Vector3.Zero, new Vector3(2));
        // Along rows through the ball's left rim: how many pixels are neither black nor white.
        int Blended()
        {
            int n = 0;
            foreach (float h in new[] { 0.2f, 0.35f, 0.5f, 0.65f })
            {
                // A point on the ball's outline in the plane z = 0: for h = 0.2, x is -√0.96,
                // about -0.98. Perspective moves the visible outline slightly outward, and the 8
                // pixels scanned on either side take that up.
                var edge = cam.WorldToScreenPoint(new Vector3(-MathF.Sqrt(1 - h * h), h, 0));
                for (int x = (int)edge.X - 8; x < edge.X + 8; x++)
                {
                    float b = Colors.Brightness(run.Pixel(new Vector2(x, edge.Y)));
                    if (b > 0.1f && b < 0.9f) n++;
                }
            }
            return n;
        }
        // The three switches live on the shared backend, so the finally block restores them
        // whichever assertion fails.
        try
        {
            Assert.True(run.Backend.SmoothRims, "ball outlines are smoothed by default");
            run.Backend.SmoothRims = false;
            run.Frames(1);
            // This is the baseline with all smoothing off. Each method is then switched on alone
            // and compared with it, so one cannot hide the failure of another.
            int hard = Blended();
            run.Backend.SmoothRims = true;
            run.Frames(1);
            int rims = Blended();
            Assert.True(rims >= hard + 3, $"smoothed rim: {rims} blended pixels against {hard}");
            run.Backend.SmoothRims = false;
            run.Backend.Antialias = true;
            run.Frames(1);
            int pass = Blended();
            Assert.True(pass >= hard + 3, $"edge pass: {pass} blended pixels against {hard}");
            run.Backend.Antialias = false;
            run.Backend.Supersample = 2;
            run.Frames(1);
            Assert.True(Blended() > hard, $"supersampled rim: {Blended()} blended pixels against {hard}");
            // The capture is taken while supersampling is still on: the file must have the
            // window's size, not the doubled one.
            var path = Path.Combine(run.Dir, "smooth.png");
            Assert.True(run.Backend.CaptureScreen(path));
            var img = Raylib.LoadImage(path);
            Assert.Equal((540, 960), (img.Width, img.Height));
            Raylib.UnloadImage(img);
        }
        finally { run.Backend.Supersample = 1; run.Backend.Antialias = false; run.Backend.SmoothRims = true; }
    }

    // Radii on the screen on both sides of the sizes where balls move to the coarser and then the tiny
    // sphere (12 and 8 pixels): the outline must stay the true circle, so the lit area is the circle's.
    [WindowTheory]
    [InlineData(0.1f)]
    [InlineData(0.18f)]
    [InlineData(0.2f)]
    [InlineData(0.28f)]
    [InlineData(0.4f)]
    [InlineData(1f)]
    public void A_small_ball_covers_its_true_circle(float diameter)
    {
        using var run = new WindowRun(fixture);
        var cam = Scenes.Camera(new Vector3(0, 0, -10), Vector3.Zero, Color.Black);
        Scenes.Shape("Ball", Mesh.Sphere, new Material { Color = Color.White, Lit = false }, Vector3.Zero, new Vector3(diameter));
        run.Frames(2);

        float r = diameter / 2f, d = 10f;
        // The outline of a sphere is where lines from the camera touch it, so its slope is r /
        // √(d² - r²) and not r / d. The rest turns a slope into pixels: FieldOfView × π / 360 is
        // half the vertical angle in radians, and 960 is the screen's height.
        float px = r / MathF.Sqrt(d * d - r * r) * 960f / (2f * MathF.Tan(cam.FieldOfView * MathF.PI / 360f));
        var c = cam.WorldToScreenPoint(Vector3.Zero);
        // Four spare pixels around the circle take in the softened rim and rounding of the centre.
        int half = (int)MathF.Ceiling(px) + 4;
        double area = 0;
        // Brightness is added up instead of counting lit pixels: with an unlit white ball on
        // black, a rim pixel that is half covered adds about half. That lets circles of a few
        // pixels be measured closely.
        for (int y = (int)c.Y - half; y <= (int)c.Y + half; y++)
            for (int x = (int)c.X - half; x <= (int)c.X + half; x++)
                area += Colors.Brightness(run.Backend.ReadPixel(x, y));
        double circle = Math.PI * px * px;
        Assert.InRange(area / circle, 0.93, 1.07);
    }

    // A ball wholly under an opaque surface that covers its footprint is not drawn: from a camera above,
    // its every pixel would fail the depth test. A ball above it, beside it, reaching past its edge or
    // through it is.
    [WindowFact]
    public void Balls_hidden_under_a_surface_are_left_out_and_the_picture_stays()
    {
        using var run = new WindowRun(fixture);
        Scenes.Camera(new Vector3(0, 14, -10), Vector3.Zero, Clear);
        new GameObject("Light").AddComponent<Light>().Transform.EulerAngles = new Vector3(60, 20, 0);
        // A bumpy height field, 4 x 4 cells, heights up to 0.3 above and below its middle.
        const int n = 4;
        var v = new Vector3[(n + 1) * (n + 1)];
        // Positions run from -0.5 to 0.5 in x and z, and (x + z) % 3 - 1 gives -1, 0 or 1. For x =
        // 1, z = 1 that is index 6, at (-0.25, 0.3, -0.25).
        for (int z = 0; z <= n; z++)
            for (int x = 0; x <= n; x++)
                v[z * (n + 1) + x] = new Vector3(x / (float)n - 0.5f, ((x + z) % 3 - 1) * 0.3f, z / (float)n - 0.5f);
        var tris = new List<int>();
        for (int z = 0; z < n; z++)
            for (int x = 0; x < n; x++)
            {
                // a is a corner of the cell and c the one beside it in the next row. Cell (0, 0)
                // gives 0 and 5, so its triangles are 0, 5, 1 and 1, 5, 6.
                int a = z * (n + 1) + x, c = a + n + 1;
                tris.AddRange(new[] { a, c, a + 1, a + 1, c, c + 1 });
            }
        // CoversFootprint is the mesh's own statement that it has no holes seen from above.
        // Leaving balls out depends on it, so it is the one thing switched off later.
        var grid = new Mesh(MeshKind.Custom) { Vertices = v, Triangles = tris.ToArray(), CoversFootprint = true };
        grid.RecalculateNormals();
        var surface = Scenes.Shape("Surface", grid, new Material { Color = Board }, Vector3.Zero, new Vector3(6, 1, 6));
        // The surface spans -3 to 3 with its lowest point at -0.3, and the balls have radius 0.5.
        // Under tops out at -1.5 and JustUnder at -0.4, so both are hidden. Through rises to 0.15,
        // and PastTheEdge reaches x = 3.4, so they must be drawn.
        foreach (var (name, at) in new[] { ("Under", new Vector3(0, -2, 0)), ("Above", new Vector3(-1, 1, 0)),
            ("Beside", new Vector3(4, -1, 0)), ("PastTheEdge", new Vector3(2.9f, -1, 0)), ("JustUnder", new Vector3(0, -0.9f, 1)),
            ("Through", new Vector3(-1.5f, -0.35f, -1)) })
            Scenes.Shape(name, Mesh.Sphere, new Material { Color = Ball }, at, Vector3.One);

        // Reads every third pixel both ways, 180 × 320 samples, which keeps reading back
        // affordable and still catches a missing ball.
        List<Color> Picture()
        {
            var px = new List<Color>();
            for (int y = 0; y < 960; y += 3)
                for (int x = 0; x < 540; x += 3) px.Add(run.Backend.ReadPixel(x, y));
            return px;
        }
        run.Frames(2);
        // The count belongs to the frame just drawn, so it and the picture are taken before the
        // flag changes and another frame runs.
        int culled = run.Backend.LastDrawCalls;
        var picture = Picture();
        grid.CoversFootprint = false;
        run.Frames(1);
        // Only the two balls wholly under the surface were left out; nothing on the screen changed.
        Assert.Equal(culled + 2, run.Backend.LastDrawCalls);
        Assert.Equal(picture, Picture());

        // A plane covers its footprint by its nature, but mirrored it is culled from above and hides nothing.
        surface.Mesh = Mesh.Plane;
        // The same two balls are hidden as before: against a flat plane at y = 0, Through still
        // pokes out by 0.15.
        run.Frames(1);
        Assert.Equal(culled, run.Backend.LastDrawCalls);
        surface.Transform.LocalScale = new Vector3(-6, 1, 6);
        run.Frames(1);
        Assert.Equal(culled + 2, run.Backend.LastDrawCalls);
    }

    // raylib's shapes repeat a vertex for every triangle; the engine draws them from indices, and the
    // picture stays the same only if every triangle keeps its corners in order with their attributes.
    [WindowFact]
    public unsafe void Shapes_drawn_from_indices_keep_every_triangle_as_raylib_made_it()
    {
        using var run = new WindowRun(fixture);
        // raylib's mesh generators upload to the GPU, so a window is needed although nothing is
        // drawn. The last value is the number of vertices expected after welding, (rings + 1) ×
        // (slices + 1), so 17 × 33 = 561 for the first sphere; -1 skips that check.
        foreach (var (name, make, points) in new (string, Func<Raylib_cs.Mesh>, int)[]
        {
            ("sphere 16 x 32", () => Raylib.GenMeshSphere(0.525f, 16, 32), 17 * 33),
            ("sphere 6 x 12", () => Raylib.GenMeshSphere(0.55f, 6, 12), 7 * 13),
            ("cylinder", () => Raylib.GenMeshCylinder(0.5f, 2f, 32), -1),
        })
        {
            var raw = make();
            // Eight floats a corner: position, normal and texture coordinates. They and the counts
            // are copied before Welded receives the mesh; after that the test reads and unloads
            // only w.
            var corners = new List<float>();
            for (int i = 0; i < raw.VertexCount; i++)
            {
                for (int c = 0; c < 3; c++) corners.Add(raw.Vertices[i * 3 + c]);
                for (int c = 0; c < 3; c++) corners.Add(raw.Normals[i * 3 + c]);
                for (int c = 0; c < 2; c++) corners.Add(raw.TexCoords[i * 2 + c]);
            }
            int rawVertices = raw.VertexCount, rawTriangles = raw.TriangleCount;
            var w = Tolva.Engine.Desktop.GpuCache.Welded(raw);
            try
            {
                Assert.True(w.Indices != null, name);
                Assert.Equal(rawTriangles, w.TriangleCount);
                if (points > 0) Assert.Equal(points, w.VertexCount);
                // On average a point must serve more than two corners, or indexing would save
                // little.
                Assert.True(w.VertexCount * 2 < rawVertices, $"{name}: {w.VertexCount} points of {rawVertices} corners");
                var drawn = new List<float>();
                // Following the indices rebuilds the list of corners in drawing order. Comparing
                // it whole with the first list catches a swapped corner, a changed winding and a
                // point merged across different normals or texture coordinates.
                for (int k = 0; k < w.TriangleCount * 3; k++)
                {
                    int i = w.Indices[k];
                    for (int c = 0; c < 3; c++) drawn.Add(w.Vertices[i * 3 + c]);
                    for (int c = 0; c < 3; c++) drawn.Add(w.Normals[i * 3 + c]);
                    for (int c = 0; c < 2; c++) drawn.Add(w.TexCoords[i * 2 + c]);
                }
                Assert.Equal(corners, drawn);
            }
            finally { Raylib.UnloadMesh(w); }
        }
    }

    [WindowFact]
    public void Changed_texture_pixels_are_uploaded_again()
    {
        using var run = new WindowRun(fixture);
        // The view runs straight down, so +z is passed as the up direction, and the plane at the
        // origin fills the middle of the screen.
        Scenes.Camera(new Vector3(0, 5, 0), Vector3.Zero, Color.Black).Transform.LookAt(Vector3.Zero, Vector3.UnitZ);
        var tex = new Texture("plane", 4, 4);
        Fill(tex, Color.Red);
        Scenes.Shape("Plane", Mesh.Plane, new Material { Texture = tex, Lit = false }, Vector3.Zero, new Vector3(4));
        var mid = new Vector2(270, 480);
        run.Frames(1);
        Assert.True(Colors.Near(run.Pixel(mid), Color.Red), $"first {run.Pixel(mid)}");
        // New pixels alone do not reach the GPU: the backend goes by the texture's version, which
        // SetPixel leaves as it is. Code that edits a texture must call MarkChanged when it is
        // done.
        Fill(tex, Color.Blue);
        run.Frames(1);
        Assert.True(Colors.Near(run.Pixel(mid), Color.Red), "unchanged version keeps the uploaded copy");
        tex.MarkChanged();
        run.Frames(1);
        Assert.True(Colors.Near(run.Pixel(mid), Color.Blue), $"after the change {run.Pixel(mid)}");

        // An empty picture draws as white rather than handing raylib no pixels.
        Scenes.Shape("Empty", Mesh.Plane, new Material { Texture = new Texture("empty", 0, 0), Color = Color.Green, Lit = false },
            new Vector3(0, 0.01f, 0), new Vector3(1));
        // The empty plane lies 0.01 above the blue one and covers the middle. White times the
        // material's green gives green, whereas a skipped plane would leave blue.
        run.Frames(1);
        Assert.True(Colors.Near(run.Pixel(mid), Color.Green), $"empty texture {run.Pixel(mid)}");
    }

    [WindowFact]
    public void Mesh_built_in_code_is_drawn_whichever_way_it_winds()
    {
        using var run = new WindowRun(fixture);
        Scenes.Camera(new Vector3(0, 0, -5), Vector3.Zero, Color.Black);
        // Both lists describe the same square, but the second swaps two corners of each triangle,
        // so it faces the other way. Culling by winding alone would lose one of the two quads.
        foreach (var (x, tris) in new[] { (-1.2f, new[] { 0, 1, 2, 0, 2, 3 }), (1.2f, new[] { 0, 2, 1, 0, 3, 2 }) })
        {
            var quad = new Mesh(MeshKind.Custom)
            {
                Vertices = new[] { new Vector3(-0.5f, -0.5f, 0), new Vector3(-0.5f, 0.5f, 0), new Vector3(0.5f, 0.5f, 0), new Vector3(0.5f, -0.5f, 0) },
                Triangles = tris,
            };
            quad.RecalculateNormals();
            Scenes.Shape("Quad", quad, new Material { Color = Color.Yellow, Lit = false }, new Vector3(x, 0, 0), Vector3.One);
        }
        run.Frames(1);
        var cam = Camera.Main!;
        foreach (var x in new[] { -1.2f, 1.2f })
        {
            var px = run.Pixel(Flat(cam.WorldToScreenPoint(new Vector3(x, 0, 0))));
            Assert.True(Colors.Near(px, Color.Yellow, 0.05f), $"quad at {x}: {px}");
        }
    }

    [WindowFact]
    public void Particles_of_a_burst_are_drawn()
    {
        using var run = new WindowRun(fixture);
        Scenes.Camera(new Vector3(0, 0, -5), Vector3.Zero, Color.Black);
        var go = new GameObject("Burst");
        var burst = go.AddComponent<ParticleBurst>();
        burst.Count = 30;
        // The particles are almost still, as large as the ball tests' unit sphere, and live ten
        // seconds, so after two frames they still cover the middle. Equal start and end values
        // rule out shrinking and fading.
        burst.Speed = 0.01f;
        burst.StartSize = burst.EndSize = 1f;
        burst.StartColor = burst.EndColor = Color.White;
        burst.Lifetime = 10f;
        run.Frames(2);
        Assert.True(burst.IsAlive);
        Assert.True(Colors.Brightness(run.Pixel(new Vector2(270, 480))) > 0.9f);
    }

    [WindowFact]
    public void Ui_draws_later_siblings_and_higher_canvases_on_top()
    {
        using var run = new WindowRun(fixture);
        Scenes.Camera(new Vector3(0, 0, -5), Vector3.Zero, Color.Black);
        var top = Scenes.Canvas(sortOrder: 5);   // made first, drawn last
        var low = Scenes.Canvas(sortOrder: 0);
        // Positions are centres, so red spans x 200 to 400 and green 250 to 450. That is why 220
        // must show red and 320 green.
        Scenes.Image(low.Transform, Color.Red, new Vector2(300, 300), new Vector2(200, 200));
        Scenes.Image(low.Transform, Color.Green, new Vector2(350, 300), new Vector2(200, 200));
        Scenes.Image(top.Transform, Color.Blue, new Vector2(700, 300), new Vector2(200, 200));
        Scenes.Image(low.Transform, Color.Yellow, new Vector2(700, 300), new Vector2(200, 200));
        // The bar spans x 300 to 700. At half fill it ends at 500, so 400 is filled and 600 is
        // empty.
        var half = Scenes.Image(low.Transform, Color.White, new Vector2(500, 800), new Vector2(400, 100));
        half.Type = ImageType.Filled;
        half.FillAmount = 0.5f;
        // Over the black background, white at half alpha blends to 0.5 in each channel.
        Scenes.Image(low.Transform, new Color(1, 1, 1, 0.5f), new Vector2(500, 1200), new Vector2(200, 200));
        run.Frames(1);

        Color At(float x, float y) => run.Pixel(Scenes.CanvasToPixels(new Vector2(x, y)));
        Assert.True(Colors.Near(At(220, 300), Color.Red), "uncovered part of the first sibling");
        Assert.True(Colors.Near(At(320, 300), Color.Green), "later sibling covers the earlier one");
        Assert.True(Colors.Near(At(700, 300), Color.Blue), "higher sort order covers the lower canvas");
        Assert.True(Colors.Near(At(400, 800), Color.White), "filled part");
        Assert.True(Colors.Near(At(600, 800), Color.Black), "unfilled part");
        Assert.True(Colors.Near(At(500, 1200), new Color(0.5f, 0.5f, 0.5f), 0.05f), $"half alpha {At(500, 1200)}");
    }

    [WindowFact]
    public void Radial_fill_starts_at_the_top_clockwise_and_rotation_turns_images()
    {
        using var run = new WindowRun(fixture);
        Scenes.Camera(new Vector3(0, 0, -5), Vector3.Zero, Color.Black);
        var c = Scenes.Canvas();
        // The pie is centred at (300, 600), and the four samples lie 60 units from it both ways,
        // one in each quarter. Canvas y grows upward, so (360, 660) is the top right.
        var pie = Scenes.Image(c.Transform, Color.White, new Vector2(300, 600), new Vector2(300, 300));
        pie.Type = ImageType.Filled;
        pie.FillMethod = FillMethod.Radial360;
        pie.FillAmount = 0.25f;
        // Turned by 90° the bar covers x 730 to 770 and y 450 to 750. So (750, 720) is inside only
        // when turned, and (850, 600) only when not.
        var bar = Scenes.Image(c.Transform, Color.Yellow, new Vector2(750, 600), new Vector2(300, 40));
        bar.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        run.Frames(1);
        Color At(float x, float y) => run.Pixel(Scenes.CanvasToPixels(new Vector2(x, y)));
        Assert.True(Colors.Near(At(360, 660), Color.White), "top right quarter filled");
        foreach (var (x, y) in new[] { (240f, 660f), (240f, 540f), (360f, 540f) })
            Assert.True(Colors.Near(At(x, y), Color.Black), $"quarter at {x},{y} empty");
        Assert.True(Colors.Near(At(750, 720), Color.Yellow), "turned bar reaches up");
        Assert.True(Colors.Near(At(850, 600), Color.Black), "turned bar no longer reaches right");
    }

    [WindowFact]
    public void Sliced_image_keeps_its_borders_unscaled()
    {
        using var run = new WindowRun(fixture);
        Scenes.Camera(new Vector3(0, 0, -5), Vector3.Zero, Color.Black);
        var c = Scenes.Canvas();
        // A 12 × 12 sprite: a 4-pixel red border around a green middle.
        var tex = new Texture("frame", 12, 12);
        for (int y = 0; y < 12; y++)
            for (int x = 0; x < 12; x++)
                tex.SetPixel(x, y, x < 4 || y < 4 || x >= 8 || y >= 8 ? Color.Red : Color.Green);
        // The image spans x 212 to 812 and y 450 to 750. If the border stretched with it, red
        // would take a third of the width, 200 units, and the sample at x = 300 would be red
        // instead of green.
        var img = Scenes.Image(c.Transform, Color.White, new Vector2(512, 600), new Vector2(600, 300));
        img.Sprite = new Sprite(tex) { Border = new Vector4(4, 4, 4, 4) };
        img.Type = ImageType.Sliced;
        run.Frames(1);
        Color At(float x, float y) => run.Pixel(Scenes.CanvasToPixels(new Vector2(x, y)));
        Assert.True(Colors.Near(At(512, 600), Color.Green, 0.05f), "middle stretches");
        Assert.True(Colors.Near(At(214, 600), Color.Red, 0.05f), "left border, 2 units in");
        Assert.True(Colors.Near(At(300, 600), Color.Green, 0.05f), "well past the 4-unit border");
        Assert.True(Colors.Near(At(512, 452), Color.Red, 0.05f), "bottom border, 2 units in");
    }

    [WindowFact]
    public void A_destroyed_texture_draws_as_nothing()
    {
        using var run = new WindowRun(fixture);
        Scenes.Camera(new Vector3(0, 0, -5), Vector3.Zero, Color.Black);
        var c = Scenes.Canvas();
        var tex = new Texture("capture", 8, 8);
        for (int y = 0; y < 8; y++)
            for (int x = 0; x < 8; x++)
                tex.SetPixel(x, y, Color.Red);
        var img = Scenes.Image(c.Transform, Color.White, new Vector2(512, 600), new Vector2(400, 400));
        img.Sprite = new Sprite(tex);
        run.Frames(1);
        var at = Scenes.CanvasToPixels(new Vector2(512, 600));
        Assert.True(Colors.Near(run.Pixel(at), Color.Red, 0.05f), "drawn while alive");
        // The image keeps its sprite and the sprite its texture, so the renderer meets a destroyed
        // texture in the next frame. It has to skip the image, leaving the black background,
        // instead of drawing the old upload.
        tex.Destroy();
        run.Frames(1);
        Assert.True(Colors.Near(run.Pixel(at), Color.Black, 0.05f), $"drawn after destruction: {run.Pixel(at)}");
    }

    // The text tests' label: an 800 × 200 box centred at (512, 900) of the reference canvas.
    static Text LabelBox(Tolva.Engine.Transform canvas)
    {
        var go = GameObject.CreateUI("Label", canvas);
        var rt = (RectTransform)go.Transform;
        // With both anchors in the canvas's lower left corner, AnchoredPosition is a plain canvas
        // coordinate and SizeDelta is the size itself.
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        rt.AnchoredPosition = new Vector2(512, 900);
        rt.SizeDelta = new Vector2(800, 200);
        return go.AddComponent<Text>();
    }

    // Bright pixels inside the label box, sampled every step pixels both ways.
    static int BrightSamplesInLabelBox(WindowRun run, int step)
    {
        int lit = 0;
        // These corners restate LabelBox: 512 ± 400 and 900 ± 100. If the box moves or changes
        // size, they must follow, or the samples will miss the text.
        var min = Scenes.CanvasToPixels(new Vector2(112, 800));
        var max = Scenes.CanvasToPixels(new Vector2(912, 1000));
        for (int x = (int)min.X; x < max.X; x += step)
            for (int y = (int)min.Y; y < max.Y; y += step)
                if (Colors.Brightness(run.Pixel(new Vector2(x, y))) > 0.6f) lit++;
        return lit;
    }

    [WindowFact]
    public void Text_is_drawn_and_measured_with_a_real_font()
    {
        using var run = new WindowRun(fixture);
        Scenes.Camera(new Vector3(0, 0, -5), Vector3.Zero, Color.Black);
        var c = Scenes.Canvas();
        var text = LabelBox(c.Transform);
        // The content mixes a size tag, Cyrillic, Latin and Chinese, so markup and several scripts
        // go through drawing in one label.
        text.Content = "<size=120>ЖW</size> 測試";
        text.FontSize = 60;
        run.Frames(1);

        int lit = BrightSamplesInLabelBox(run, 3);
        Assert.True(lit > 40, $"{lit} bright samples");

        var m = run.Backend.TextMeasurer;
        // In a proportional font W is much wider than i, so equal widths would show that the
        // glyphs are not really being measured.
        var wide = m.Measure("WWWW", 40, null);
        var narrow = m.Measure("iiii", 40, null);
        Assert.True(wide.X > narrow.X * 1.5f, $"W {wide.X} i {narrow.X}");
        // Doubling the size should about double the width; the range allows for rounding of glyph
        // widths.
        Assert.InRange(m.Measure("WWWW", 80, null).X / wide.X, 1.85f, 2.15f);
        Assert.Equal(0f, m.Measure("", 40, null).X);
    }

    [WindowTheory]
    [InlineData("2", "DroidSansFallbackFull")] // digits in a text set in the CJK face
    [InlineData("AB", "DroidSansFallbackFull")]
    [InlineData("한국어", null)]
    [InlineData("한국어", "DroidSansFallbackFull")]
    public void Every_script_shows_whatever_face_the_text_asks_for(string content, string? fontName)
    {
        using var run = new WindowRun(fixture);
        Scenes.Camera(new Vector3(0, 0, -5), Vector3.Zero, Color.Black);
        var c = Scenes.Canvas();
        var text = LabelBox(c.Transform);
        text.Content = content;
        text.FontName = fontName;
        text.FontSize = 120;
        run.Frames(1);

        // The limit is low because a single thin digit lights few samples, while a script with no
        // glyphs at all would light none.
        int lit = BrightSamplesInLabelBox(run, 2);
        Assert.True(lit > 20, $"{lit} bright samples for \"{content}\"");
    }

    [WindowFact]
    public void A_growing_text_shares_font_faces_instead_of_loading_one_a_frame()
    {
        using var run = new WindowRun(fixture);
        Scenes.Camera(new Vector3(0, 0, -5), Vector3.Zero, Color.Black);
        var c = Scenes.Canvas();
        var go = GameObject.CreateUI("Label", c.Transform);
        ((RectTransform)go.Transform).SizeDelta = new Vector2(900, 300);
        go.AddComponent<Text>().Content = "Level complete";
        run.Frames(1);
        // Counted as made, not as held: the cache may be full from earlier tests and evict as it makes
        // (and may hold some of these sizes already).
        int before = run.Backend.FontFacesMade;
        // The scale climbs from 1 to 2.475 in 60 different steps. With at most 10 new faces
        // allowed, neighbouring sizes have to share one, as a face for each frame would make up to
        // 60.
        for (int i = 0; i < 60; i++)
        {
            go.Transform.LocalScale = new Vector3(1f + i / 40f);
            run.Frames(1);
        }
        Assert.InRange(run.Backend.FontFacesMade - before, 0, 10);
    }

    [WindowFact]
    public void Camera_with_depth_only_clear_draws_over_the_first()
    {
        using var run = new WindowRun(fixture);
        Scenes.Camera(new Vector3(0, 0, -5), Vector3.Zero, Color.Red);
        var second = Scenes.Camera(new Vector3(0, 0, -5), Vector3.Zero, Color.Blue);
        // The higher depth makes this camera draw after the first, and the mask 1 << 3 limits it
        // to layer 3, where the ball is put. Its blue must not appear, since with DepthOnly the
        // colours already drawn stay.
        second.Depth = 1;
        second.ClearFlags = CameraClearFlags.DepthOnly;
        second.CullingMask = 1 << 3;
        var ball = Scenes.Shape("Ball", Mesh.Sphere, new Material { Color = Color.Green, Lit = false }, Vector3.Zero, Vector3.One);
        ball.GameObject.Layer = 3;
        var hits = new List<string>();
        // The probe sits on the second camera's object, and one frame is run, so exactly one call
        // is expected.
        second.GameObject.AddComponent<PostRenderProbe>().Hits = hits;
        run.Frames(1);
        Assert.True(Colors.Near(run.Pixel(new Vector2(5, 5)), Color.Red), "first camera's clear colour stays");
        Assert.True(Colors.Near(run.Pixel(new Vector2(270, 480)), Color.Green), "ball drawn by the second camera");
        Assert.Single(hits);
    }

    [WindowFact]
    public void Sprites_and_texts_in_the_world_are_drawn_over_meshes_behind_them()
    {
        using var run = new WindowRun(fixture);
        var cam = Scenes.Camera(new Vector3(0, 0, -5), Vector3.Zero, Color.Black);
        Scenes.Shape("Wall", Mesh.Box, new Material { Color = Color.Blue, Lit = false }, new Vector3(0, 0, 2), new Vector3(10, 10, 0.1f));
        var tex = new Texture("dot", 100, 100);
        Fill(tex, Color.White);
        var sprite = new GameObject("Sprite").AddComponent<SpriteRenderer>();
        // The 100-pixel texture makes a sprite one unit across, half a unit each way from its
        // centre. The sample 0.7 above it is therefore past its edge and must show the wall.
        sprite.Sprite = new Sprite(tex);
        sprite.Color = Color.Red;
        sprite.Transform.Position = new Vector3(-0.7f, 0, 0);  // 1 × 1 world units
        var text = new GameObject("Text").AddComponent<TextMesh>();
        text.Text = "MMM";
        text.FontSize = 10;
        text.CharacterSize = 0.1f;
        text.Color = Color.White;
        text.Transform.Position = new Vector3(0.75f, 0, 0);
        run.Frames(1);

        var spritePx = run.Pixel(Flat(cam.WorldToScreenPoint(new Vector3(-0.7f, 0, 0))));
        Assert.True(Colors.Near(spritePx, Color.Red), $"sprite {spritePx}");
        Assert.True(Colors.Near(run.Pixel(Flat(cam.WorldToScreenPoint(new Vector3(-0.7f, 0.7f, 0)))), Color.Blue), "wall above the sprite");
        int bright = 0;
        // The box surrounds the text's position, 0.55 to either side and 0.5 up and down. Blue
        // behind it stays below the brightness limit, so only the white letters count.
        var a = cam.WorldToScreenPoint(new Vector3(0.2f, -0.5f, 0));
        var b = cam.WorldToScreenPoint(new Vector3(1.3f, 0.5f, 0));
        for (int x = (int)a.X; x < b.X; x += 2)
            for (int y = (int)a.Y; y < b.Y; y += 2)
                if (Colors.Brightness(run.Pixel(new Vector2(x, y))) > 0.7f) bright++;
        Assert.True(bright > 30, $"{bright} bright samples of the text");
    }

    /// <summary>
    /// Records its object's name at each OnPostRender call. The test swaps in its own list, so it
    /// can read the calls without keeping the component.
    /// </summary>
    sealed class PostRenderProbe : Component
    {
        public List<string> Hits = new();
        protected override void OnPostRender() => Hits.Add(Name);
    }

    /// <summary>
    /// Leaves out MarkChanged on purpose of its callers: a texture already drawn keeps its uploaded
    /// picture until they call it themselves.
    /// </summary>
    static void Fill(Texture t, Color c)
    {
        for (int y = 0; y < t.Height; y++) for (int x = 0; x < t.Width; x++) t.SetPixel(x, y, c);
    }

    /// <summary>
    /// Drops the depth from a projected point. That is only sound for points in front of the
    /// camera, as the sign of Z is lost.
    /// </summary>
    static Vector2 Flat(Vector3 v) => new(v.X, v.Y);
}
