using System.Collections;
using System.Globalization;
using System.Numerics;
using Tolva.Engine;
using Tolva.Game.Services;
using Kind = Tolva.Game.Services.GameCodes.StoneKind;
using Special = Tolva.Game.Services.GameCodes.SpecialValue;

namespace Tolva.Game.Gameplay;

public partial class PlayerController
{
    /// <summary>Label of the position draws of ball i of value index k.</summary>
    public static string BallLabel(string prefix, int k, int i) =>
        prefix + " BallId " + k.ToString(CultureInfo.InvariantCulture) + ", " + i.ToString(CultureInfo.InvariantCulture) + " | ";

    /// <summary>Label of the position draws of special stone j.</summary>
    public static string SpecialLabel(string prefix, int j) => prefix + " BallBad " + j.ToString(CultureInfo.InvariantCulture) + " ";

    /// <summary>Label of the rotation draws of the stone with serial s.</summary>
    public static string RotationLabel(string prefix, int s) => prefix + " GameDrawOneStone " + s.ToString(CultureInfo.InvariantCulture) + " ";

    /// <summary>Label of the value draw of the next new ball.</summary>
    public static string NewBallLabel(string prefix, int counter) => prefix + " NewBall " + counter.ToString(CultureInfo.InvariantCulture);

    Vector3 SeededPosition(string baseLabel) => new(
        GlobalHelper.SeededFloatInRange(baseLabel + " PosX ", -boardExtent.X, boardExtent.X, 100000),
        0f,
        GlobalHelper.SeededFloatInRange(baseLabel + " PosZ ", -boardExtent.Z, boardExtent.Z, 100000));

    /// <summary>The level target of the doubling passes: 2048 − 20 × level, at most 2048.</summary>
    public static float DoublingTarget(int lvl) => MathF.Min(2048f - 20f * lvl, 2048f);

    /// <summary>Builds the board of the level that was just started: restores the saved board, or lays
    /// out the seeded one. A second build for the same level start does nothing.</summary>
    public IEnumerator BuildLevel()
    {
        int serial = LevelStartSerial;
        if (buildClaimedFor == serial) yield break;
        buildClaimedFor = serial;
        yield return null;
        if (serial != LevelStartSerial || !this.Alive()) yield break;

        var mc = Links.MainScreen;
        int rememberedPhase = mc != null ? mc.PlayPhase : -1;
        if (!LoadBoardSave())
        {
            var positions = new List<Vector3>();
            var angles = new List<Vector3>();
            foreach (var b in balls)
            {
                positions.Add(b.Alive() ? b.Transform.LocalPosition : Vector3.Zero);
                angles.Add(b.Alive() ? b.Transform.LocalEulerAngles : Vector3.Zero);
            }
            int settle = 1;
            yield return null;
            while (settle < 4)
            {
                if (serial != LevelStartSerial) yield break;
                if (balls.Count != positions.Count) break;
                for (int i = 0; i < balls.Count; i++)
                {
                    var b = balls[i];
                    if (!b.Alive() || !b.body.Alive()) continue;
                    b.body.Velocity = Vector3.Zero;
                    b.Transform.LocalPosition = positions[i];
                    b.Transform.LocalEulerAngles = angles[i];
                    if (settle == 1) BodyOps.Release(b.body);
                }
                settle++;
                yield return null;
            }
            if (serial != LevelStartSerial) yield break;
            foreach (var b in balls) if (b.Alive() && b.body.Alive()) BodyOps.Release(b.body);
            RefreshBallCount();
            if (mc != null && Links.MainScreen == mc) mc.PlayPhase = rememberedPhase; // while that screen lives
            MaybeStartTutorial();
            shotState = 1;
            boardSaved = true;
            shotTaken = true;
            yield break;
        }

        GenerateLayout();
        yield return null;
        if (serial != LevelStartSerial) yield break;
        NewBall();
        MaybeStartTutorial();
    }

    /// <summary>Lays out the seeded board of the current level, all at once.</summary>
    internal void GenerateLayout()
    {
        // A race board comes from the match seed and one fixed level, whatever either player reached alone,
        // and it counts as no attempt at this player's own levels.
        bool race = onlineMode > GameCodes.OnlineMode.Off && Links.RacePhase() != GameCodes.BoardRace.None;
        int level = race ? BoardTuning.RaceLevel : PlayerController.level;
        if (!race && level == maxLevel)
        {
            frontierAttempts++;
            Links.Progress.SaveWorldRecord(world, level, maxLevel, frontierAttempts, true);
        }
        var configs = levelConfigs;
        if (configs == null) { Log.Error("board has no level table"); return; }
        var counts = configs.GetBallCounts(level, seedPrefix);
        int largest = 0, total = 0;
        // The spawn point is kept clear for the first new ball.
        var taken = new List<Vector3> { spawnPoint };
        for (int k = 0; k <= 10; k++)
        {
            for (int i = 0; i < counts[k]; i++)
            {
                int value = configs.BallValueAt(k);
                var pos = FreeSeededPosition(BallLabel(seedPrefix, k, i), taken);
                StartCoroutine(GameDrawOneStone(pos, value, 0f));
                largest = Math.Max(largest, value);
                total += value;
            }
        }
        float target = DoublingTarget(level);
        int cap = largest < 1024 ? largest * 2 : largest;
        if (balls.Count > 5 && target > total)
        {
            bool reached = false;
            while (!reached)
            {
                bool doubled = false;
                foreach (var b in balls)
                {
                    if (b.value >= cap) continue;
                    b.value *= 2;
                    total += b.value;
                    doubled = true;
                    if (total >= target) { reached = true; break; }
                }
                if (!doubled) break;
            }
        }
        foreach (var b in balls) ApplyBallMaterial(b, b.value);

        int specials = level <= 1 ? 0 : level == 2 ? 1 : 2;
        for (int j = 0; j < specials; j++)
            StartCoroutine(GameDrawOneStone(FreeSeededPosition(SpecialLabel(seedPrefix, j), taken), j == 0 ? 0 : -1, 0f));
    }

    /// <summary>The seeded place of a stone of the layout, moved clear of the places taken before it.</summary>
    Vector3 FreeSeededPosition(string baseLabel, List<Vector3> taken)
    {
        var p = FreePlace.Find(SeededPosition(baseLabel), taken, boardExtent.X, boardExtent.Z);
        taken.Add(p);
        return p;
    }

    /// <summary>Makes one stone at a board position, after a delay (then it also readies the next shot).</summary>
    public IEnumerator GameDrawOneStone(Vector3 position, int value, float delay)
    {
        int serial = LevelStartSerial;
        if (delay > 0)
        {
            yield return new WaitForSeconds(delay);
            // A new ball of a level that has been restarted meanwhile stays out of the new one.
            if (serial != LevelStartSerial) yield break;
            if (shotState == 0) shotState = 1;
            boardSaved = false;
        }
        MakeStone(position, value);
    }

    internal BlockManager? MakeStone(Vector3 position, int value)
    {
        if (!stoneTemplate.Alive() || !boardRoot.Alive()) { Log.Error("board has no stone template or root"); return null; }
        stoneCounter++;
        string label = RotationLabel(seedPrefix, stoneCounter);
        var go = Instantiate(stoneTemplate, boardRoot.Transform);
        go.Transform.LocalEulerAngles = new Vector3(
            GlobalHelper.SeededFloatInRange(label + " AngleX ", 0f, 359f, 100000),
            GlobalHelper.SeededFloatInRange(label + " AngleY ", 0f, 359f, 100000),
            0f);
        go.Transform.LocalPosition = position;
        var block = go.GetComponent<BlockManager>();
        if (block == null) { Log.Error("stone template has no BlockManager"); Destroy(go); return null; }
        block.value = value;
        ApplyBallMaterial(block, value);
        block.serial = stoneCounter;
        if (value <= Special.Split) block.kind = Kind.Special;
        balls.Add(block);
        RefreshBallCount();
        return block;
    }
}
