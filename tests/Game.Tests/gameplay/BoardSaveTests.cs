/*
 * Tests the saved single-player board: its text format and check, the limits on what is restored,
 * when it is written and when it is emptied. The parser tests sign their own texts, so a text can
 * pass the check and still break a later rule. The fixture tests call PlayerController directly
 * after UseLevel points it at a file, and the LoopFixture tests go through the home screen. Saves
 * are written in the background, so files are read through Landed or LandedLength. The salt in
 * GlobalGameHelper is static and goes into the check, so a test that sets it puts it back in a
 * finally block.
 */
using System.Globalization;
using System.Numerics;
using Tolva.Engine;
using Tolva.Game.Gameplay;
using Tolva.Game.Screens;
using Tolva.Game.Services;

namespace Tolva.Game.Tests;

public class BoardSaveTests
{
    /// <summary>Check + body for a header and stone line, signed the way the game signs them.</summary>
    static string Signed(string header, string stones, string format = "1.0,") => Sign("\n" + format + "\n" + header + "\n" + stones + "\n");

    /// <summary>
    /// The check comes from the game's own method and covers the whole body, including its leading
    /// newline. It depends on the salt in force at this moment, so signing and parsing must happen
    /// under the same one.
    /// </summary>
    static string Sign(string body) => PlayerController.BoardSaveCheck(body) + body;

    /// <summary>The file once the saves handed to the background writer have landed.</summary>
    static string Landed(string path)
    {
        DataFolder.WaitForWrites(path);
        return File.ReadAllText(path);
    }

    /// <summary>
    /// Gives -1 for a file that does not exist and 0 for one that was emptied, so a test can tell
    /// the two apart.
    /// </summary>
    static long LandedLength(string path)
    {
        DataFolder.WaitForWrites(path);
        return new FileInfo(path) is { Exists: true } info ? info.Length : -1;
    }

    /// <summary>
    /// Nine fields a stone, with a comma after each one: kind, value, serial, position x, y, z,
    /// then angles x, y, z. The first stone is kind 1, value 8, serial 3 at (-4.5, 0, 12.25),
    /// turned by (10, 20, 0). The rejected cases replace pieces of this exact text; if a number
    /// changes here, a replacement may find nothing and leave a valid file.
    /// </summary>
    const string ThreeStones = "1,8,3,-4.5,0,12.25,10,20,0,10,-1,7,1E-05,0,-3,0,359,0,1,1024,9,0,0,0,0,0,0,";

    [Fact]
    public void A_valid_file_reads_back_every_field()
    {
        // The header runs phase, level, continues used, score, stone counter. The last argument is
        // the level being played and has to equal the header's second field.
        var saved = PlayerController.ParseBoardSave(Signed("1,3,1,37,14,", ThreeStones), 3)!;
        Assert.Equal((1, 3, 1, 37, 14), (saved.phase, saved.level, saved.continuesUsed, saved.score, saved.stoneCounter));
        Assert.Equal(3, saved.stones.Count);
        Assert.Equal(new PlayerController.SavedStone(1, 8, 3, new Vector3(-4.5f, 0, 12.25f), new Vector3(10, 20, 0)), saved.stones[0]);
        Assert.Equal(new PlayerController.SavedStone(10, -1, 7, new Vector3(1E-05f, 0, -3), new Vector3(0, 359, 0)), saved.stones[1]);
        Assert.Equal(1024, saved.stones[2].value);
    }

    /// <summary>
    /// Pairs the reason printed on failure with a text the parser must refuse. Cases built by
    /// Signed carry a matching check, so they get past it and have to fail on their content.
    /// </summary>
    public static TheoryData<string, string> Rejected()
    {
        // The first 16 characters are the check and the body starts at index 16 with a newline.
        // Index 20 is therefore the comma of "1.0,"; the changed-body case turns it into a 9 while
        // the check stays that of the old body.
        string good = Signed("1,3,0,0,4,", ThreeStones);
        return new TheoryData<string, string>
        {
            { "empty file", "" },
            { "16 characters", good[..16] },
            { "body changed", good[..20] + (good[20] == '9' ? '8' : '9') + good[21..] },
            { "check changed", (good[0] == 'a' ? 'b' : 'a') + good[1..] },
            { "check in capitals", good[..16].ToUpperInvariant() + good[16..] },
            { "too few lines", Sign("\n1.0,\n1,3,0,0,4,") },
            { "no game phase", Signed("0,3,0,0,4,", ThreeStones) },
            { "negative phase", Signed("-1,3,0,0,4,", ThreeStones) },
            { "another level", Signed("1,5,0,0,4,", ThreeStones) },
            { "two stones", Signed("1,3,0,0,4,", "1,8,3,0,0,0,0,0,0,1,8,4,6,0,0,0,0,0,") },
            { "not a number", Signed("1,3,0,0,4,", ThreeStones.Replace("12.25", "12,,25x", StringComparison.Ordinal)) },
            { "not finite", Signed("1,3,0,0,4,", ThreeStones.Replace("-4.5", "NaN", StringComparison.Ordinal)) },
            { "short header", Signed("1,3,", ThreeStones) },
            { "format not a number", Signed("1,3,0,0,4,", ThreeStones, "one,") },
            { "two stones and a part", Signed("1,3,0,0,4,", "1,8,3,0,0,0,0,0,0,1,8,4,6,0,0,0,0,0,1,2,3,4,5,6,7,8,") },
            { "a value no merge makes", Signed("1,3,0,0,4,", ThreeStones.Replace("1,1024,9,", "1,3,9,", StringComparison.Ordinal)) },
            { "a value beyond 2048", Signed("1,3,0,0,4,", ThreeStones.Replace("1,1024,9,", "1,4096,9,", StringComparison.Ordinal)) },
            { "a huge value", Signed("1,3,0,0,4,", ThreeStones.Replace("1,1024,9,", "1,999999,9,", StringComparison.Ordinal)) },
            { "a special of no kind", Signed("1,3,0,0,4,", ThreeStones.Replace("10,-1,7,", "10,-5,7,", StringComparison.Ordinal)) },
            { "an unknown kind", Signed("1,3,0,0,4,", ThreeStones.Replace("1,8,3,", "5,8,3,", StringComparison.Ordinal)) },
            { "far off the board", Signed("1,3,0,0,4,", ThreeStones.Replace("-4.5,0,12.25", "-400,0,12.25", StringComparison.Ordinal)) },
            { "below the drop-out height", Signed("1,3,0,0,4,", ThreeStones.Replace("-4.5,0,12.25", "-4.5,-50,12.25", StringComparison.Ordinal)) },
            { "more stones than a board holds", Signed("1,3,0,0,4,", string.Concat(Enumerable.Repeat("1,4,1,0,0,0,0,0,0,", PlayerController.MaxSavedStones + 1))) },
            { "3000 stones", Signed("1,3,0,0,4,", string.Concat(Enumerable.Repeat("1,999999,1,0,0,0,0,0,0,", 3000))) },
            { "a negative score", Signed("1,3,0,-5,4,", ThreeStones) },
            { "seven continues", Signed("1,3,7,0,4,", ThreeStones) },
            { "a negative counter", Signed("1,3,0,0,-4,", ThreeStones) },
        };
    }

    [Theory]
    [MemberData(nameof(Rejected))]
    public void Files_that_fail_a_test_are_not_restored(string why, string text)
    {
        // Compared by hand rather than with Assert.Null so that the reason can be shown. Level 3
        // is the one asked for, which is why a header with level 5 counts as another level.
        Assert.True(PlayerController.ParseBoardSave(text, 3) == null, why);
    }

    [Fact]
    public void A_full_board_at_the_edges_of_the_limits_is_restored()
    {
        // Three stones take turns by index: the top value 2048 near one corner, the lowest value 1
        // at height 29 near the opposite corner, and a special of -10 at height -2.
        string stones = string.Concat(Enumerable.Range(0, PlayerController.MaxSavedStones).Select(i =>
            i % 3 == 0 ? "1,2048,1,21.9,0,-33.9,0,0,0," : i % 3 == 1 ? "1,1,2,-21.9,29,33.9,0,0,0," : "10,-10,3,0,-2,0,0,0,0,"));
        // 2147483647 is the largest int, so the score must be read without overflow; a counter of
        // 0 is allowed too.
        var saved = PlayerController.ParseBoardSave(Signed("1,3,1,2147483647,0,", stones), 3)!;
        // Exactly the maximum is accepted, while the rejected cases hold one stone more. Together
        // they pin the limit from both sides.
        Assert.Equal(PlayerController.MaxSavedStones, saved.stones.Count);
    }

    // A board of three stones written by the game with the shipped salt: the whole file, byte for byte.
    const string PinnedFile =
        "9828a4cb7b837161\n1.0,\n1,7,1,37,14,\n1,8,12,-4.5,0,12.25,0,0,0,1,1024,13,0.3333333,0,-3,0,0,0,1,2,14,1E-05,0.1,7,0,0,0,10,-1,15,10,0,-20,0,0,0,\n";

    [Fact]
    public void The_writer_gives_this_exact_file_for_a_fixed_board()
    {
        using var f = new BoardFixture();
        // The check in the pinned file was made with this salt, so it has to be in place before
        // the save is written.
        GlobalGameHelper.dataSalt = StoredKeys.DataSaltDefault;
        f.ReadyEmptyBoard();
        // Has to come after ReadyEmptyBoard, which starts a seeded race at level 1 and leaves
        // onlineMode at 1, a state in which nothing is saved.
        UseLevel(f, 1, 7);
        // The angles are zeroed so that their fields are plain "0,0,0". A third and 1E-05 pin the
        // number format: they are written as 0.3333333 and 1E-05.
        foreach (var (value, p) in new[] { (8, new Vector3(-4.5f, 0, 12.25f)), (1024, new Vector3(1f / 3f, 0, -3)), (2, new Vector3(1E-05f, 0.1f, 7)) })
            f.Place(value, p).Transform.LocalEulerAngles = Vector3.Zero;
        f.Place(-1, new Vector3(10, 0, -20), kind: 10).Transform.LocalEulerAngles = Vector3.Zero;
        // Adds the difference, so the score ends at 37 whatever it was before; from 5 it would add
        // 32.
        Links.Score.Add(37 - Links.Score.Get());
        f.Pc.ContinuesUsed = 1;
        // Set after the stones are placed, so their serials, 12 to 15 in the pinned file, do not
        // follow from it. The header takes 14 from here.
        f.Pc.stoneCounter = 14;
        f.Main.playPhase = 1;
        // The writer returns at once while this flag is set, so it is lowered just before the
        // call.
        f.Pc.boardSaved = false;
        try
        {
            f.Pc.SaveBoardWhenIdle();
            Assert.Equal(PinnedFile, Landed(f.Pc.savePath));
        }
        finally { GlobalGameHelper.dataSalt = ""; }
    }

    [Fact]
    public void This_exact_file_reads_back_as_the_fixed_board()
    {
        GlobalGameHelper.dataSalt = StoredKeys.DataSaltDefault;
        try
        {
            var saved = PlayerController.ParseBoardSave(PinnedFile, 7)!;
            Assert.Equal((1, 7, 1, 37, 14), (saved.phase, saved.level, saved.continuesUsed, saved.score, saved.stoneCounter));
            Assert.Equal(new[] { (1, 8), (1, 1024), (1, 2), (10, -1) }, saved.stones.Select(s => (s.kind, s.value)));
            Assert.Equal(new Vector3(0.3333333f, 0, -3), saved.stones[1].position); // seven digits, not the float written
            Assert.Equal(new Vector3(1E-05f, 0.1f, 7), saved.stones[2].position);
            // Any other salt, or the salt after the body, gives another check.
            GlobalGameHelper.dataSalt = "";
            Assert.Null(PlayerController.ParseBoardSave(PinnedFile, 7));
        }
        finally { GlobalGameHelper.dataSalt = ""; }
    }

    [Fact]
    public void A_last_group_of_fewer_than_nine_fields_makes_no_stone()
    {
        // Three stones take 27 fields and four more follow, too few for a fourth stone. The
        // remainder is dropped and the save still counts, whereas two whole stones and a part are
        // rejected.
        var saved = PlayerController.ParseBoardSave(Signed("1,3,0,0,4,", ThreeStones + "1,2,3,4,"), 3)!;
        Assert.Equal(3, saved.stones.Count);
    }

    /// <summary>
    /// Points the controller at a single-player level with its file in the fixture's own folder,
    /// such as LevelWorld_1.txt for world 1. World and level are static, so they are set anew for
    /// each test that uses them.
    /// </summary>
    static void UseLevel(BoardFixture f, int world, int level)
    {
        PlayerController.world = world;
        PlayerController.level = level;
        f.Pc.onlineMode = 0;
        f.Pc.savePath = Path.Combine(f.DataDir, "LevelWorld_" + world.ToString(CultureInfo.InvariantCulture) + ".txt");
    }

    [Fact]
    public void The_reader_leaves_failed_files_alone_but_clears_world_0_level_1_and_a_missing_file()
    {
        using var f = new BoardFixture();
        UseLevel(f, 0, 1);
        string valid = Signed("1,1,0,0,4,", ThreeStones);
        File.WriteAllText(f.Pc.savePath, valid);
        // True means that no board was restored and the level still has to be built; false means
        // the stones are in place. This file is valid, yet world 0 level 1 does not restore it.
        Assert.True(f.Pc.LoadBoardSave());
        Assert.Equal("", Landed(f.Pc.savePath));

        UseLevel(f, 2, 6);
        Assert.True(f.Pc.LoadBoardSave());
        Assert.Equal(0, LandedLength(f.Pc.savePath)); // made, empty

        // Three ways to fail: a check with no body, a correctly signed save of level 5 while level
        // 6 is played, and a level 6 save cut off inside its first stone.
        foreach (var text in new[] { "0123456789abcdef", Signed("1,5,0,0,4,", ThreeStones), Signed("1,6,0,0,4,", ThreeStones)[..40] })
        {
            File.WriteAllText(f.Pc.savePath, text);
            Assert.True(f.Pc.LoadBoardSave());
            Assert.Equal(text, File.ReadAllText(f.Pc.savePath));
            Assert.Empty(f.Balls);
        }

        // A race neither starts from nor clears the single-player board of the world.
        string level6 = Signed("1,6,0,0,4,", ThreeStones);
        File.WriteAllText(f.Pc.savePath, level6);
        f.Pc.onlineMode = 1;
        Assert.True(f.Pc.LoadBoardSave());
        f.Pc.ClearBoardSave();
        Assert.Equal(level6, Landed(f.Pc.savePath));
        Assert.Empty(f.Balls);
    }

    [Fact]
    public void Restoring_makes_frozen_stones_and_brings_back_score_continues_and_counter()
    {
        using var f = new BoardFixture();
        UseLevel(f, 1, 4);
        File.WriteAllText(f.Pc.savePath, Signed("1,4,1,37,14,", ThreeStones));
        // Starts at 2, and the file says 1, so the -1 expected below can come from neither and
        // must be set by the restore.
        f.Main.playPhase = 2;
        Assert.False(f.Pc.LoadBoardSave());
        Assert.Equal(-1, f.Main.playPhase);
        Assert.Equal(new[] { (1, 8, 3), (10, -1, 7), (1, 1024, 9) }, f.Balls.Select(b => (b.kind, b.value, b.serial)));
        Assert.All(f.Balls, b => Assert.True(b.body!.Frozen));
        // Saved positions are local to the board root, so under another parent the same numbers
        // would mean another place.
        Assert.All(f.Balls, b => Assert.Same(f.Parts.BoardRoot.Transform, b.Transform.Parent));
        Assert.Equal(new Vector3(-4.5f, 0, 12.25f), f.Balls[0].Transform.LocalPosition);
        Assert.Equal(37, Links.Score.Get());
        Assert.Equal(1f, f.Pc.ContinuesUsed);
        // The header has no field for the allowed continues, yet after a board with one used
        // continue they must be 1 as well.
        Assert.Equal(1f, f.Pc.ContinuesAllowed);
        Assert.Equal(14, f.Pc.stoneCounter);
    }

    [Theory]
    [InlineData(0.11f, false)] // faster than 0.1 units per second: wait
    [InlineData(0.09f, true)]
    public void The_writer_waits_until_every_stone_rests(float speed, bool written)
    {
        using var f = new BoardFixture();
        f.ReadyEmptyBoard();
        UseLevel(f, 1, 1);
        f.Place(2, new Vector3(-10, 0, 0));
        var rolling = f.Place(4, new Vector3(10, 0, 0));
        // One rolling stone is enough to hold the save back, though the other rests. No frame runs
        // before the writer is called, so it sees exactly this speed.
        rolling.body!.Velocity = new Vector3(speed, 0, 0);
        f.Pc.boardSaved = false;
        f.Pc.SaveBoardWhenIdle();
        // Waiting matters in the unwritten case too: without it, a write still on its way would
        // look like no write.
        DataFolder.WaitForWrites(f.Pc.savePath);
        Assert.Equal(written, File.Exists(f.Pc.savePath));
        // The flag stays down when the writer has to wait, so a later call can still save the
        // board.
        Assert.Equal(written, f.Pc.boardSaved);
    }

    [Fact]
    public void The_save_leaves_the_frame_before_the_disk_and_the_next_build_reads_it_back()
    {
        using var f = new BoardFixture();
        f.ReadyEmptyBoard();
        UseLevel(f, 1, 4);
        // A valid save of the same level, with values 8, -1, 1024 and counter 4. A reader that did
        // not wait for the pending write would restore these instead of 2, 4, 16 and 21.
        string older = Signed("1,4,0,0,4,", ThreeStones);
        File.WriteAllText(f.Pc.savePath, older);
        foreach (var (value, x) in new[] { (2, -10f), (4, 0f), (16, 10f) }) f.Place(value, new Vector3(x, 0, 5));
        f.Pc.stoneCounter = 21;
        var writer = f.Host.Runtime.Writer;
        // While held, the writer lands nothing, so the state between handing over a save and its
        // arrival on disk can be looked at.
        using (writer.Hold())
        {
            f.Pc.boardSaved = false;
            f.Pc.SaveBoardWhenIdle();
            // The flag goes up when the save is handed over, not when it reaches the disk.
            Assert.True(f.Pc.boardSaved);
            Assert.Equal(older, File.ReadAllText(f.Pc.savePath)); // not written inside the frame
        }
        f.ClearBoard();
        // The build waits for the save on its way, and restores this board, not the older one.
        Assert.False(f.Pc.LoadBoardSave());
        Assert.Equal(new[] { 2, 4, 16 }, f.Balls.Select(b => b.value));
        Assert.Equal(21, f.Pc.stoneCounter);

        // A clear asked for while a save still waits takes its place: the file is emptied, written once.
        int landed = writer.Landed;
        using (writer.Hold())
        {
            f.Pc.boardSaved = false;
            f.Pc.SaveBoardWhenIdle();
            f.Pc.ClearBoardSave();
        }
        Assert.Equal("", Landed(f.Pc.savePath));
        Assert.Equal(landed + 1, writer.Landed);
    }

    [Fact]
    public void The_writer_does_nothing_outside_play_once_saved_or_in_a_race()
    {
        using var f = new BoardFixture();
        f.ReadyEmptyBoard();
        UseLevel(f, 1, 1);
        f.Place(2, new Vector3(-10, 0, 0));
        // A save needs phase 1, a lowered flag and offline play. Each entry departs from that in
        // one point, so a failure names the condition that was not kept.
        foreach (var (phase, saved, online) in new[] { (0, false, 0), (-1, false, 0), (1, true, 0), (1, false, 1) })
        {
            f.Main.playPhase = phase;
            f.Pc.boardSaved = saved;
            f.Pc.onlineMode = online;
            f.Pc.SaveBoardWhenIdle();
            DataFolder.WaitForWrites(f.Pc.savePath);
            Assert.False(File.Exists(f.Pc.savePath), $"phase {phase}, saved {saved}, online {online}");
        }
    }

    [Fact]
    public void A_saved_board_survives_leaving_the_scene_and_a_restart_of_the_game()
    {
        using var f = new LoopFixture(board: LoopFixture.Table(4, new LevelConfigInfo("", "", "", "", "", "", "", "2", "2")));
        f.ToHome();
        // Stores level 3 as the one to play. Level 1 of world 0 would not do, as its save is
        // cleared instead of restored.
        GlobalHelper.SaveWorldRecord(0, 3, 3, 0, true);
        f.PlayFromHome();
        var pc = f.Board;
        Assert.Equal(3, PlayerController.level);
        f.Main.playPhase = 1; // as the first tap does
        f.RunUntil(() => pc.boardSaved, "the board to be saved once the new ball has landed");
        Assert.Contains(pc.balls, b => b.kind == 10 && b.value == -1); // a boost stone is on this board
        Links.Score.Add(37 - Links.Score.Get());
        pc.ContinuesUsed = 1;
        pc.stoneCounter = 14;
        var culture = CultureInfo.CurrentCulture;
        // German number format has a decimal comma. A writer that followed the current culture
        // would turn 0.5 into "0,5", which reads as two fields.
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        try
        {
            // Lowering the flag makes the next ordinary frame save again, now with the score,
            // continues and counter set above.
            pc.boardSaved = false;
            f.Host.Frame();
        }
        finally { CultureInfo.CurrentCulture = culture; }
        Assert.True(pc.boardSaved);
        // Copied out as plain values now, because the comparison is made after the scene and its
        // stones are gone.
        var expected = pc.balls.Select(b => (b.kind, b.value, b.serial, b.Transform.LocalPosition, b.Transform.LocalEulerAngles)).ToList();

        string text = Landed(pc.savePath);
        var lines = text[PlayerController.SaveCheckLength..].Split('\n');
        // Five pieces: the empty one before the first newline, the format, the header, the stones,
        // and the empty one after the last newline.
        Assert.Equal(5, lines.Length);
        Assert.Equal(new[] { "", "1.0,", "1,3,1,37,14," }, lines[..3]);
        // The comma after the last field leaves one empty piece at the end, so six stones give 55.
        // A decimal comma in a number would raise the count.
        Assert.Equal(9 * expected.Count + 1, lines[3].Split(',').Length);
        Assert.DoesNotContain(lines[3].Split(','), field => field.Contains(' ', StringComparison.Ordinal));
        Assert.Equal("", lines[4]);
        Assert.Matches("^[0-9a-f]{16}$", text[..16]);

        f.Host.Runtime.LoadSceneNow("LevelScene");
        f.Host.Frames(2);
        f.Restart(LoopFixture.Table(4, new LevelConfigInfo("", "", "", "", "", "", "", "2", "2")));
        f.ToHome();
        f.PlayFromHome();
        // The board is fetched again, since the earlier controller belongs to the run before the
        // restart.
        pc = f.Board;
        var restored = pc.balls.Select(b => (b.kind, b.value, b.serial, b.Transform.LocalPosition, b.Transform.LocalEulerAngles)).ToList();
        Assert.Equal(expected.Select(e => (e.kind, e.value, e.serial)), restored.Select(r => (r.kind, r.value, r.serial)));
        for (int i = 0; i < expected.Count; i++)
        {
            // Positions are compared with a tolerance because the text keeps about seven digits of
            // a float.
            Assert.True(Vector3.Distance(expected[i].LocalPosition, restored[i].LocalPosition) < 1e-3f, $"stone {i} position");
            Assert.True(AngleGap(expected[i].LocalEulerAngles, restored[i].LocalEulerAngles) < 0.01f, $"stone {i} angles");
        }
        Assert.Equal(37, Links.Score.Get());
        Assert.Equal((1f, 1f, 14), (pc.ContinuesUsed, pc.ContinuesAllowed, pc.stoneCounter));
        Assert.True(pc.boardSaved);
        Assert.Equal(2, f.Main.playPhase); // the game phase the level start gave
        // The file still holds the same text, so restoring neither emptied nor altered it.
        Assert.Equal(text, Landed(pc.savePath));

        // A restored board counts as shot at: one stone past the limit ends the level, as after a shot.
        Assert.True(pc.shotTaken);
        // Phase 1 makes the -1 below a real change. The loop adds stones until the count is one
        // past maxBalls, each at its own height: with six on the board the next starts at 88, so
        // they begin well apart.
        f.Main.playPhase = 1;
        while (pc.balls.Count <= pc.maxBalls) pc.MakeStone(new Vector3(0, 40 + 8 * pc.balls.Count, 0), 2);
        Assert.Equal(-1, f.Main.playPhase);
    }

    /// <summary>
    /// Compares rotations, not angle by angle, so 359.9 and 0 degrees count as close. The result is
    /// one minus the cosine of half the angle between them: 0 when equal, about 0.29 at 90 degrees.
    /// The absolute value is needed because a quaternion and its negative are the same rotation.
    /// </summary>
    static float AngleGap(Vector3 a, Vector3 b)
    {
        // The call takes yaw, pitch and roll in radians, hence the order Y, X, Z and the
        // conversion from degrees.
        var qa = Quaternion.CreateFromYawPitchRoll(a.Y * MathF.PI / 180, a.X * MathF.PI / 180, a.Z * MathF.PI / 180);
        var qb = Quaternion.CreateFromYawPitchRoll(b.Y * MathF.PI / 180, b.X * MathF.PI / 180, b.Z * MathF.PI / 180);
        return 1f - MathF.Abs(Quaternion.Dot(qa, qb));
    }

    [Fact]
    public void A_level_end_and_the_restart_command_empty_the_file()
    {
        using var f = new LoopFixture(board: LoopFixture.Table(4, new LevelConfigInfo("", "", "", "", "", "", "", "2", "2")));
        f.ToHome();
        GlobalHelper.SaveWorldRecord(0, 3, 3, 0, true);
        f.PlayFromHome();
        var pc = f.Board;
        f.Main.playPhase = 1;
        // The flag alone shows that a save was handed over; the length shows that it landed with
        // content.
        f.RunUntil(() => pc.boardSaved && LandedLength(pc.savePath) > 0, "the first save");
        f.Click("RestartButton");
        // 0 and not -1: the restart empties the file but leaves it in place.
        Assert.Equal(0, LandedLength(pc.savePath));
        f.RunUntil(() => pc.shotState == 1, "the rebuilt level");
        f.Main.playPhase = 1;
        // The file must be filled again first, or the 0 checked at the end could be left over from
        // the restart.
        f.RunUntil(() => LandedLength(pc.savePath) > 0, "the save of the rebuilt level");
        // No frame runs before the check below, so the clear has to be asked for as soon as the
        // coroutine starts.
        pc.StartCoroutine(pc.LevelEnd());
        Assert.Equal(0, LandedLength(pc.savePath));
    }
}
