using System.Collections;
using System.Globalization;
using System.Numerics;
using Tolva.Engine;
using Tolva.Game.Services;
using Tolva.Game.Content;
using Kind = Tolva.Game.Services.GameCodes.StoneKind;
using Mark = Tolva.Game.Services.GameCodes.ShotMark;
using Special = Tolva.Game.Services.GameCodes.SpecialValue;

namespace Tolva.Game.Gameplay;

public partial class PlayerController
{
    public const int MergeCap = 2048;
    static readonly int[] newBallValues = { 1, 2, 4, 8, 16, 32, 64, 128 };

    /// <summary>The contact rule for two stones: merge, special effect or hard hit. A contact is reported
    /// from both stones, so the rule may run twice for it, once with each stone first.</summary>
    public void OnBallsTouch(BlockManager first, BlockManager second)
    {
        var mc = Links.MainScreen;
        if (mc == null || mc.PlayPhase < 1) return;
        if (!first.Alive() || !second.Alive()) return;
        var a = first;
        var b = second;
        // A ball that merged away this frame is still there until the frame ends; it must not merge again.
        bool gone = a.MergedAway || b.MergedAway;

        if (!gone && a.value == b.value && a.kind == Kind.Plain)
        {
            // The ball struck by the latest shot survives, whichever of the two reports comes first.
            if (b.shotMark == Mark.Struck && a.shotMark <= Mark.Idle) (a, b) = (b, a);
            Merge(a, b);
        }
        else if (!gone && b.kind == Kind.Special)
        {
            if (a.kind == Kind.Special) SendSplitStonesToSpawn(a, b);
            else if (a.kind == Kind.Plain) TouchSpecial(a, b);
        }
        else if (b.kind != Kind.Special && a.body.Alive() && b.body.Alive()) ScoreHardHit(a.body, b.body);

        UseCharge(a);
        UseCharge(b);
    }

    /// <summary>Two equal plain balls become one of double the value (four times when either is boosted, up
    /// to the cap); reaching the cap ends the level.</summary>
    void Merge(BlockManager survivor, BlockManager loser)
    {
        bool boosted = loser.boostCharges > 0 || survivor.boostCharges > 0;
        if (loser == selectedBall)
        {
            selectedBall = null;
            SetAimMode(0);
        }
        RemoveMergedBall(loser);
        balls.Remove(loser);
        RefreshBallCount();
        int v = survivor.value;
        int newValue;
        if (boosted)
        {
            survivor.boostCharges = 0;
            survivor.Transform.LocalScale = new Vector3(BlockManager.NormalScale);
            newValue = 4 * v > MergeCap ? MergeCap : 4 * v;
            PlayBonusEffect(survivor);
        }
        else newValue = 2 * v;
        Links.Score.Add(newValue);
        Links.Sound.Play(SoundSlot.Merge);
        if (survivor.body.Alive()) survivor.body.Velocity = survivor.lastVelocity;
        survivor.value = newValue;
        ApplyBallMaterial(survivor, newValue);
        if (newValue == MergeCap)
        {
            if (winEffect.Alive() && boardRoot.Alive()) Instantiate(winEffect, boardRoot.Transform);
            reached2048 = 1;
            StartCoroutine(LevelEnd());
        }
    }

    /// <summary>Two special stones touch: each split stone goes back to the spawn point; boost and return
    /// stones stay.</summary>
    void SendSplitStonesToSpawn(BlockManager a, BlockManager b)
    {
        foreach (var s in new[] { a, b })
        {
            if (s.value < Special.Split || !s.body.Alive()) continue;
            SpawnEffect(specialTouchEffect, s.Transform.LocalPosition, 2f);
            s.Transform.LocalPosition = spawnPoint;
            s.body.Velocity = Vector3.Zero;
        }
    }

    /// <summary>A plain ball touches a special stone: it is boosted, sent back to the spawn point or split.</summary>
    void TouchSpecial(BlockManager ball, BlockManager special)
    {
        SpawnEffect(specialTouchEffect, special.Transform.LocalPosition, 2f);
        if (special.value == Special.Boost)
        {
            if (ball.boostCharges < 1)
            {
                ball.boostCharges = 5;
                ball.Transform.LocalScale = new Vector3(9f);
                ball.boostTimeLeft = 6f;
            }
        }
        else if (special.value == Special.Return)
        {
            Links.Sound.Play(SoundSlot.Return);
            ball.StartCoroutine(ReturnToSpawn(ball));
        }
        else Split(ball);
    }

    /// <summary>Any other contact scores one point when either stone was moving fast enough.</summary>
    static void ScoreHardHit(Rigidbody a, Rigidbody b)
    {
        if (a.Velocity.LengthSquared() > 1f || b.Velocity.LengthSquared() > 1f)
        {
            Links.Score.Add(1);
            Links.Sound.Play(SoundSlot.Hit);
        }
    }

    static void UseCharge(BlockManager s)
    {
        if (!s.Alive() || s.kind != Kind.Plain || s.boostCharges < 1) return;
        s.boostCharges--;
        if (s.boostCharges == 0) s.Transform.LocalScale = new Vector3(BlockManager.NormalScale);
    }

    void Split(BlockManager a)
    {
        Links.Sound.Play(SoundSlot.Split);
        if (a.value >= 2)
        {
            a.value /= 2;
            ApplyBallMaterial(a, a.value);
        }
        if (!boardRoot.Alive()) return;
        var copyObject = Instantiate(a.GameObject, boardRoot.Transform);
        copyObject.Name = "Stone Clone";
        var copy = copyObject.GetComponent<BlockManager>();
        if (copy == null) return;
        copy.Enabled = true;
        if (copy.body.Alive()) copy.body.Velocity = Vector3.Zero;
        copy.serial = 1;
        balls.Add(copy);
        copyObject.Transform.LocalPosition = spawnPoint;
    }

    void PlayBonusEffect(BlockManager survivor)
    {
        var fx = SpawnEffect(effectTemplates.Length > 2 ? effectTemplates[2] : null, survivor.Transform.LocalPosition, 2f);
        if (fx == null) return;
        fx.Transform.LocalScale = Vector3.Zero;
        BoardMotion.Scale(fx.Transform, Vector3.One, 0.5f, Ease.OutBounce);
        BoardMotion.MoveLocalY(fx.Transform, 2f, 1f, 1f, Ease.OutQuad);
    }

    /// <summary>A copy of an effect template under the board root at a board position, gone after its life.</summary>
    GameObject? SpawnEffect(GameObject? template, Vector3 localPosition, float life)
    {
        if (!template.Alive() || !boardRoot.Alive()) return null;
        var fx = Instantiate(template, boardRoot.Transform);
        fx.Transform.LocalPosition = localPosition;
        Destroy(fx, life);
        return fx;
    }

    /// <summary>Plays the merge effect where the ball was and destroys it at the end of the frame.</summary>
    public void RemoveMergedBall(BlockManager ball)
    {
        if (!ball.Alive() || ball.GameObject.IsDestroyed) return;
        ball.MergedAway = true;
        BoardBuilder.TintMergeEffect(SpawnEffect(mergeEffect, ball.Transform.LocalPosition, 5f), 2 * ball.value);
        Destroy(ball.GameObject);
    }

    /// <summary>Shows the ball counter and ends the level when the board overflows after the first shot.</summary>
    public void RefreshBallCount()
    {
        SetText(ballCountText, string.Format(CultureInfo.InvariantCulture, "{0:D2}/{1:D2}", balls.Count, maxBalls));
        if (balls.Count > maxBalls && shotTaken) StartCoroutine(LevelEnd());
    }

    /// <summary>Gives a ball the look of its value ("3rd/Ball/Ball_" + value).</summary>
    public void ApplyBallMaterial(BlockManager ball, int value)
    {
        if (value > MergeCap || !ball.Alive()) return;
        var renderer = ball.GetComponent<MeshRenderer>();
        if (renderer == null) return;
        var material = Resources.Load<Material>("3rd/Ball/Ball_" + value.ToString(CultureInfo.InvariantCulture));
        if (material != null) renderer.SharedMaterial = material;
    }

    /// <summary>Sends a ball back to the spawn point in two arcs.</summary>
    public IEnumerator ReturnToSpawn(BlockManager ball)
    {
        GameObject? trail = null;
        var t0 = effectTemplates.Length > 0 ? effectTemplates[0] : null;
        if (t0.Alive()) trail = Instantiate(t0, ball.Transform);
        if (ball.body.Alive()) ball.body.Velocity = Vector3.Zero;
        BoardMotion.CompleteTweens(ball.Transform);
        var start = ball.Transform.LocalPosition;
        var turn = start + (spawnPoint - start) / 2f;
        turn.Y = 2f;
        BoardMotion.MoveLocal(ball.Transform, turn, 0.3f, Ease.OutCubic);
        yield return new WaitForSeconds(0.3f);
        BoardMotion.CompleteTweens(ball.Transform);
        BoardMotion.MoveLocal(ball.Transform, spawnPoint, 0.3f, Ease.InCubic);
        yield return new WaitForSeconds(0.3f);
        BoardMotion.CompleteTweens(ball.Transform);
        ball.Transform.LocalPosition = spawnPoint;
        if (trail.Alive()) Destroy(trail);
        Links.Sound.Play(SoundSlot.Hit);
        SpawnEffect(effectTemplates.Length > 1 ? effectTemplates[1] : null, ball.Transform.LocalPosition, 3f);
    }

    /// <summary>Plain balls first by ascending value, every other stone after them.</summary>
    public int CompareBallsForTrim(BlockManager x, BlockManager y)
    {
        bool px = x.kind == Kind.Plain, py = y.kind == Kind.Plain;
        if (px && !py) return -1;
        if (py && !px) return 1;
        if (!px) return 0;
        return x.value.CompareTo(y.value) switch { < 0 => -1, > 0 => 1, _ => 0 };
    }

    /// <summary>Draws the value of the next ball and places it at the spawn point one second later.</summary>
    public void NewBall()
    {
        shotState = 0;
        int index = GlobalHelper.SeededIntInRange(NewBallLabel(seedPrefix, stoneCounter), 0, 7, 100000);
        StartCoroutine(GameDrawOneStone(spawnPoint, newBallValues[index], 1f));
    }
}
