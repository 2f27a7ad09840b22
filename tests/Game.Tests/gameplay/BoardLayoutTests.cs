using System.Numerics;
using Tolva.Engine;
using Tolva.Game.Gameplay;

namespace Tolva.Game.Tests;

public class BoardLayoutTests
{
    // Worked out by hand from the layout rules for prefix "match 77 ", level 95 (row 19, target 148),
    // 8 balls, row { 64: "1", 16: "2,5", 4: "-1" }, extents x ±10, z ±15:
    // counts 1:3, 2:1, 16:3, 64:1; values 1,1,1,2,16,16,16,64 = 117; one doubling pass stops after the
    // fifth stone (119, 121, 123, 127, 159 ≥ 148), so the sixth to eighth keep their values.
    // x, z are the drawn places; a stone whose drawn place is within 7 of one laid before it (the spawn
    // point first) moves by (di, dj) half units, to the nearest clear place of the half-unit grid.
    static readonly (int serial, float x, float z, int value, float ax, float ay, int di, int dj)[] expected =
    {
        (1, -4.221590042114258f, -12.74176025390625f, 2, 8.155900001525879f, 329.3406677246094f, 0, 0),
        (2, 5.965450286865234f, -10.224760055541992f, 2, 297.7592468261719f, 177.32220458984375f, 0, 0),
        (3, 7.9932708740234375f, 1.9783000946044922f, 2, 309.384765625f, 127.81466674804688f, 0, 0),
        (4, 2.147970199584961f, 3.2819995880126953f, 4, 346.5091247558594f, 27.38163948059082f, -2, 1),
        (5, -5.8744001388549805f, 5.572359085083008f, 32, 115.410888671875f, 8.949689865112305f, 0, 0),
        (6, 1.540909767150879f, 5.451200485229492f, 16, 35.536659240722656f, 69.43694305419922f, 4, 10),
        (7, 4.636449813842773f, -8.276630401611328f, 16, 225.13014221191406f, 66.50425720214844f, -5, 8),
        (8, -7.209719657897949f, -8.363300323486328f, 64, 42.356300354003906f, 291.5636901855469f, -3, 2),
        (9, -9.640000343322754f, -12.33961009979248f, 0, 103.87618255615234f, 41.95962905883789f, 0, 24),
        (10, 7.395839691162109f, 5.360269546508789f, -1, 268.9133605957031f, 339.89337158203125f, 5, 17),
    };

    static BoardFixture SmallTable() => new(p =>
    {
        BoardFixture.UseTable(p, 8, 19, new LevelConfigInfo("", "", "", "", "1", "", "2,5", "", "-1"));
        p.Controller.boardExtent = new Vector3(10f, 30f, 15f);
    });

    [Fact]
    public void Whole_generated_layout_matches_the_hand_worked_board()
    {
        using var f = SmallTable();
        f.StartSeeded("match 77 ", 95, 95);
        f.Main.playPhase = -1;
        Assert.Empty(f.Balls);          // the build waits one frame
        f.Host.Frame();

        Assert.Equal(expected.Length, f.Balls.Count);
        for (int i = 0; i < expected.Length; i++)
        {
            var e = expected[i];
            var b = f.Balls[i];
            Assert.Equal(e.serial, b.serial);
            Assert.Equal(new Vector3(e.x + e.di * 0.5f, 0, e.z + e.dj * 0.5f), b.Transform.LocalPosition);
            Assert.Equal(e.value, b.value);
            Assert.Equal(e.value <= 0 ? 10 : 1, b.kind);
            var want = Maths.FromEuler(e.ax, e.ay, 0);
            Assert.True(MathF.Abs(Quaternion.Dot(want, b.Transform.LocalRotation)) > 0.99999f, $"rotation of stone {e.serial}");
        }
        Assert.Equal(10, f.Pc.stoneCounter);
        Assert.Equal(1, PlayerController.frontierAttempts);   // level = maxLevel counts an attempt

        // The next frame draws the first new ball (label counter 10 → 32); it lands one second later.
        f.Host.Frame();
        Assert.Equal(0, f.Pc.shotState);
        f.Host.Seconds(1.05f);
        var nb = Assert.Single(f.Balls, b => b.serial == 11);
        Assert.Equal(32, nb.value);
        Assert.True(Vector3.Distance(f.Pc.spawnPoint, nb.Transform.LocalPosition) < 0.1f, "the new ball lands at the spawn point");
        Assert.Equal(new Vector3(0, 0, 30f), f.Pc.spawnPoint);
        Assert.Equal(1, f.Pc.shotState);

        // The following draw (counter 11) is 32 as well.
        f.Pc.NewBall();
        f.Host.Seconds(1.05f);
        Assert.Equal(32, Assert.Single(f.Balls, b => b.serial == 12).value);
    }

    // The single-player path: the prefix comes from the stored world and record, the extents are the
    // board's own (x ±14, z ±20). Worked out by hand for world 2, level 88 (row 18, target 288) and
    // salt "tolva.d4ta.s4lt", 12 balls, row { 256: "-1", 64: "-4", 16: "3,1", 8: "1,3", 4: "-2" }:
    // counts 1:1, 4:2, 8:3, 16:3, 64:3 (256 drew 0), 273 in all; the first pass doubles the 1 and both
    // 4s (275, 283, 291 ≥ 288) and stops there. Moves (di, dj) in half units, as above.
    static readonly (float x, float z, int value, float ax, float ay, int di, int dj)[] singlePlayer =
    {
        (-6.618380069732666f, 1.8982601165771484f, 2, 61.677860260009766f, 102.54358673095703f, 0, 0),
        (13.336809158325195f, 10.72018051147461f, 8, 46.378868103027344f, 287.9692687988281f, 0, 0),
        (-12.505579948425293f, -4.947139739990234f, 8, 12.288269996643066f, 70.2640609741211f, 0, 0),
        (-4.160039901733398f, 7.0521697998046875f, 8, 292.71044921875f, 68.2820816040039f, 2, 2),
        (4.746259689331055f, -15.228700637817383f, 8, 32.94834899902344f, 207.35768127441406f, 0, 0),
        (3.2361507415771484f, 2.4892807006835938f, 8, 0.5215100049972534f, 51.372108459472656f, 0, 0),
        (9.441150665283203f, 3.4522705078125f, 16, 193.9454345703125f, 132.65892028808594f, 2, 0),
        (-4.896889686584473f, -11.503290176391602f, 16, 209.63177490234375f, 236.24111938476562f, 0, 0),
        (-10.602439880371094f, -11.18925952911377f, 16, 238.1842803955078f, 131.9716339111328f, -3, -2),
        (-2.6753101348876953f, 4.108709335327148f, 64, 164.0045623779297f, 9.346099853515625f, 2, -15),
        (5.146339416503906f, -8.413129806518555f, 64, 298.4665222167969f, 93.13458251953125f, 0, 1),
        (-4.423979759216309f, 4.039670944213867f, 64, 352.5188903808594f, 67.46520233154297f, -12, 8),
        (-1.4845600128173828f, -6.595390319824219f, 0, 261.58770751953125f, 233.57223510742188f, -1, -23),
        (0.40625953674316406f, 13.315620422363281f, -1, 204.48196411132812f, 211.1908416748047f, 1, 1),
    };

    [Fact]
    public void Single_player_layout_is_built_from_the_stored_world_and_level()
    {
        using var f = new BoardFixture(p => BoardFixture.UseTable(p, 12, 18,
            new LevelConfigInfo("", " ", "-1", "", "-4", "", "3,1", "1,3", "-2")));
        Tolva.Game.Services.GlobalGameHelper.dataSalt = "tolva.d4ta.s4lt";
        PlayerPrefs.SetInt("World", 2);
        Tolva.Game.Services.GlobalHelper.SaveWorldRecord(2, 88, 88, 4, true);
        f.Main.playPhase = -1;
        f.Main.startAllowed = 1;
        f.Pc.StartLevel();
        Assert.Equal("world: 2, level 88, packId tolva.d4ta.s4lt ", f.Pc.seedPrefix);
        Assert.Equal("02-88", f.Parts.LevelText.Content);
        f.Main.playPhase = -1;
        f.Host.Frame();

        Assert.Equal(singlePlayer.Length, f.Balls.Count);
        for (int i = 0; i < singlePlayer.Length; i++)
        {
            var e = singlePlayer[i];
            var b = f.Balls[i];
            Assert.Equal(i + 1, b.serial);
            Assert.Equal(new Vector3(e.x + e.di * 0.5f, 0, e.z + e.dj * 0.5f), b.Transform.LocalPosition);
            Assert.Equal(e.value, b.value);
            var want = Maths.FromEuler(e.ax, e.ay, 0);
            Assert.True(MathF.Abs(Quaternion.Dot(want, b.Transform.LocalRotation)) > 0.99999f, $"rotation of stone {i + 1}");
        }
        // Level 88 is the highest unlocked one: the build counts an attempt in the record.
        Assert.Equal(5, PlayerController.frontierAttempts);
        Assert.Equal(5, Tolva.Game.Services.GlobalHelper.LoadWorldRecord(2)[2]);
    }

    [Theory]
    [InlineData(5, false)]
    [InlineData(6, true)]
    public void Only_layouts_of_more_than_five_stones_are_doubled(int totalBalls, bool doubled)
    {
        using var f = new BoardFixture(p => BoardFixture.UseTable(p, totalBalls, 0, new LevelConfigInfo()));
        f.StartSeeded("p ", 1, 9);
        f.Main.playPhase = -1;
        f.Host.Frame();
        var values = f.Balls.Select(b => b.value).ToList();
        int largest = f.Balls.Max(b => b.serial <= totalBalls ? b.value : 0);
        if (doubled) Assert.All(values, v => Assert.Equal(largest, v));   // target 2028 is out of reach: all reach the cap
        else Assert.All(values, v => Assert.InRange(v, 1, 2));
    }

    [Fact]
    public void A_largest_ball_of_1024_is_the_cap_itself_so_the_build_never_makes_2048()
    {
        // One 1024 and seven small balls at level 1 (target 2028): doubling 1024 would win at once.
        using var f = new BoardFixture(p => BoardFixture.UseTable(p, 8, 0, new LevelConfigInfo("1")));
        f.StartSeeded("p ", 1, 9);
        f.Main.playPhase = -1;
        f.Host.Frame();
        var plain = f.Balls.Where(b => b.kind == 1).Select(b => b.value).ToList();
        Assert.Equal(8, plain.Count);
        Assert.Contains(1024, plain);
        Assert.All(plain, v => Assert.InRange(v, 1, 1024));
        // The small balls were doubled all the same, the 1024 ball never.
        Assert.Equal(7, plain.Count(v => v >= 4 && v < 1024));
    }

    [Theory]
    [InlineData(99, 4)]     // target 68: 48, 56, 64, 72
    [InlineData(100, 1)]    // target 48: reached exactly by the first doubling, which ends the passes
    [InlineData(101, 0)]    // target 28: ten 4s (40) are past it already
    public void Doubling_stops_as_soon_as_the_total_reaches_the_target(int level, int doubledStones)
    {
        using var f = new BoardFixture(p => BoardFixture.UseTable(p, 10, 19,
            new LevelConfigInfo("", "", "", "", "", "", "", "", "10")));
        f.StartSeeded("target ", level, 200);
        f.Main.playPhase = -1;
        f.Host.Frame();
        var values = f.Balls.Where(b => b.kind == 1).Select(b => b.value).ToArray();
        var want = Enumerable.Range(0, 10).Select(i => i < doubledStones ? 8 : 4).ToArray();
        Assert.Equal(want, values);
    }

    [Fact]
    public void Two_builds_from_the_same_prefix_agree_and_a_changed_space_changes_the_board()
    {
        List<(Vector3, int)> Build(string prefix)
        {
            using var f = SmallTable();
            f.StartSeeded(prefix, 95, 99);
            f.Host.Frame();
            return f.Balls.Select(b => (b.Transform.LocalPosition, b.value)).ToList();
        }
        var a = Build("match 77 ");
        Assert.Equal(a, Build("match 77 "));
        Assert.NotEqual(a, Build("match 77"));
    }
}

public class LayoutCountTests
{
    static int[] Counts(int totalBalls, LevelConfigInfo row, string prefix = "p ", int level = 1)
    {
        var t = new LevelConfigs { totalBalls = totalBalls, rows = Enumerable.Range(0, 20).Select(_ => row).ToArray() };
        return t.GetBallCounts(level, prefix);
    }

    [Fact]
    public void Large_counts_are_cut_back_to_the_total()
    {
        var c = Counts(10, new LevelConfigInfo("3", "9"));
        Assert.Equal(new[] { 0, 0, 0, 0, 0, 0, 0, 0, 0, 7, 3 }, c);
    }

    [Fact]
    public void Empty_row_gives_a_seeded_share_of_twos_and_the_rest_ones()
    {
        // "p  LevelConfigs 1" drawn in 0..10 gives 7 (worked out by hand from the hash).
        Assert.Equal(new[] { 3, 7, 0, 0, 0, 0, 0, 0, 0, 0, 0 }, Counts(10, new LevelConfigInfo()));
    }

    [Fact]
    public void A_negative_count_places_nothing_and_lowers_the_running_total()
    {
        // "-7" draws -4 in -7..0; the twos then draw in 0..14 (3); the ones take 10 - (-1) = 11.
        var row = new LevelConfigInfo("", "", "", "", "", "", "", "", "-7");
        Assert.Equal(new[] { 11, 3, -4, 0, 0, 0, 0, 0, 0, 0, 0 }, Counts(10, row));
    }

    [Theory]
    [InlineData("", 0, 0)]
    [InlineData(" ", 0, 0)]
    [InlineData("4", 4, 4)]
    [InlineData("5,2", 5, 5)]
    [InlineData("2,5", 2, 5)]
    [InlineData("-1", 0, 1)]
    [InlineData("-2", 1, 2)]
    [InlineData("-3", 1, 3)]
    [InlineData("-4", 2, 4)]
    [InlineData("-5", 3, 5)]
    [InlineData("-9,4", -9, 0)]
    public void Row_texts_give_counts_in_their_ranges(string text, int lo, int hi)
    {
        var seen = new HashSet<int>();
        for (int i = 0; i < 200; i++)
        {
            int n = LevelConfigs.CountOf(text, "label " + i);
            Assert.InRange(n, lo, hi);
            seen.Add(n);
        }
        Assert.Equal(hi - lo + 1, seen.Count);            // every value of the range turns up
    }

    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, 0)]
    [InlineData(3, 1)]
    [InlineData(7, 1)]
    [InlineData(8, 2)]
    [InlineData(92, 18)]
    [InlineData(93, 19)]
    [InlineData(250, 19)]
    public void Levels_use_the_row_of_their_nearest_fifth(int level, int row) =>
        Assert.Equal(row, LevelConfigs.RowIndex(level));

    [Theory]
    [InlineData(1, 2028f)]
    [InlineData(100, 48f)]
    [InlineData(103, -12f)]
    public void Doubling_target_falls_with_the_level(int level, float target) =>
        Assert.Equal(target, PlayerController.DoublingTarget(level));
}
