using System.Collections;
using System.Numerics;
using Tolva.Engine;
using Tolva.Game.Services;
using Tolva.Game.Content;
using Kind = Tolva.Game.Services.GameCodes.StoneKind;
using Mark = Tolva.Game.Services.GameCodes.ShotMark;

namespace Tolva.Game.Gameplay;

public partial class PlayerController
{
    /// <summary>Most plain balls before the first strike; the rest, smallest first, are removed.</summary>
    public const int FirstShotBallCap = 20;

    /// <summary>How long the power knob takes to spring back to the left end.</summary>
    public const float KnobReturnSeconds = 0.6f;

    /// <summary>The ring that marks the picked ball, a child of the stick.</summary>
    GameObject? stickHighlight;

    /// <summary>The running strike and the component it runs on (the slider's).</summary>
    Routine? pendingShot;

    protected override void Update()
    {
        KeepSingleton(ref Singleton<PlayerController>.Slot);
        var mc = Links.MainScreen;
        if (mc == null || SceneManager.ActiveSceneName != GameCodes.SceneName.Main || mc.PlayPhase < 1) return;

        if (!shotTaken && shotState >= 0 && balls.Count > FirstShotBallCap) TrimBeforeFirstShot();
        OpenHelpPagesWhenStill();

        if (Input.GetMouseButtonDown(0))
        {
            if (mc.PlayPhase == 2)
            {
                StartMusicOnFirstTap();
                mc.PlayPhase = 1;
            }
            if (mc.PlayPhase == 1 && shotState == 1) TrySelectAtPointer();
        }

        if (Input.GetMouseButton(0) && shotState == 2 && selectedBall.Alive())
        {
            currentPointer = GlobalGameHelper.PointerInReferenceUnits();
            if (lastPointer == pointerUnset) lastPointer = currentPointer;
            else
            {
                AimStickAtTouch();
                // The tap that picked the ball already turned the stick toward it: this step wants a drag.
                if (tutorialActive && tutorialStep == 1 && stick.Alive() && stick.Transform.LocalEulerAngles != Vector3.Zero
                    && stick.Transform.LocalRotation != tutorialAimRotation)
                    ShowTutorialStep(-1);
                lastPointer = currentPointer;
            }
        }

        if (Input.GetMouseButtonUp(0)) lastPointer = pointerUnset;

        if (selectedBall.Alive() && shotState >= 2 && stick.Alive())
        {
            stick.Transform.LocalPosition = selectedBall.Transform.LocalPosition;
            // The ring grows with a boosted ball, so it still shows around it.
            if (stickHighlight.Alive())
                stickHighlight.Transform.LocalScale = new Vector3(selectedBall.Transform.LocalScale.X / BlockManager.NormalScale);
        }

        if (mc.PlayPhase == 1 && (onlineMode == GameCodes.OnlineMode.Off || Links.RacePhase() == GameCodes.BoardRace.Racing))
        {
            idleTimer += Time.DeltaTime;
            if (idleTimer > 60f)
            {
                idleTimer = 0;
                mc.SetBackgroundColor(-1, 3);
            }
            SaveBoardWhenIdle();
        }
    }

    void TrimBeforeFirstShot()
    {
        var order = new List<BlockManager>(balls);
        order.Sort(CompareBallsForTrim);
        foreach (var s in order)
        {
            if (balls.Count <= FirstShotBallCap) break;
            if (s.Alive() && s.kind == Kind.Plain)
            {
                Destroy(s.GameObject);
                balls.Remove(s);
            }
        }
    }

    void TrySelectAtPointer()
    {
        var cam = Camera.Main;
        if (cam == null) return;
        var ray = cam.ScreenPointToRay(Input.MousePosition);
        foreach (var hit in BodyOps.RaycastAll(ray.Origin, ray.Direction, 100f))
        {
            var go = hit.GameObject;
            if (!go.Name.StartsWith("Stone", StringComparison.Ordinal)) continue;
            var block = go.GetComponent<BlockManager>();
            if (block == null) return;
            selectedBall = block;
            if (stick.Alive()) stick.Transform.LocalPosition = block.Transform.LocalPosition;
            SetAimMode(0);
            if (tutorialActive && tutorialStep == 0) ShowTutorialStep(-1);
            return;
        }
    }

    /// <summary>Enters the aim state (mode 0 with a selected ball) or leaves it.</summary>
    public void SetAimMode(int mode)
    {
        if (!stick.Alive()) return;
        if (mode == 0 && selectedBall.Alive())
        {
            shotState = 2;
            if (aimStateImage.Alive()) aimStateImage.Color = aimColor;
            stick.SetActive(true);
            PlaceStickByPower();
            AimStickAtTouch();
            SetPowerSliderLive(true);
            return;
        }
        if (shotState >= 2) shotState = 1;
        if (aimStateImage.Alive()) aimStateImage.Color = idleColor;
        stick.SetActive(false);
        SetPowerSliderLive(false);
    }

    /// <summary>The power slider takes a pull only while a ball is picked.</summary>
    void SetPowerSliderLive(bool live)
    {
        if (powerSlider.Alive()) powerSlider.Interactable = live;
    }

    /// <summary>Turns the stick at the selected ball toward the pointer on the aim plane.</summary>
    public void AimStickAtTouch()
    {
        if (GlobalHelper.IsPointerOverUI() || !selectedBall.Alive()) return;
        if (!aimPlane.Alive() || !stick.Alive() || !boardRoot.Alive()) return;
        var plane = aimPlane.Transform;
        plane.LocalPosition = selectedBall.Transform.LocalPosition;
        var cam = Camera.Main;
        if (cam == null) return;
        // The aim plane is a plane, not a body: the ray meets it by arithmetic, within its area.
        var ray = cam.ScreenPointToRay(Input.MousePosition);
        if (!Maths.RayPlane(ray.Origin, ray.Direction, plane.Position, plane.Up, out float distance) || distance > AimRayLength) return;
        var point = ray.Origin + ray.Direction * distance;
        var onPlane = plane.InverseTransformPoint(point);
        if (MathF.Abs(onPlane.X) > BoardTuning.AimPlaneSize.X / 2 || MathF.Abs(onPlane.Z) > BoardTuning.AimPlaneSize.Y / 2) return;
        var root = boardRoot.Transform;
        var local = root.InverseTransformPoint(point);
        local.Y = stick.Transform.LocalPosition.Y;
        stick.Transform.LookAt(root.TransformPoint(local), Vector3.UnitY);
    }

    /// <summary>How far the aiming ray reaches.</summary>
    const float AimRayLength = 100f;

    /// <summary>Puts the stick's body at the pull-back of the current power.</summary>
    public void PlaceStickByPower()
    {
        if (stickBlock == null || !stickBlock.stickBody.Alive()) return;
        stickBlock.stickBody.Transform.LocalPosition = new Vector3(0, 0, stickOffset.X + (stickOffset.Y - stickOffset.X) * power);
    }

    /// <summary>Bound to the power slider's value change.</summary>
    public void GameDrawStickPowerChange(float mPower)
    {
        power = mPower;
        if (shotState == 2) shotState = 3;
        PlaceStickByPower();
        if (tutorialActive && tutorialStep == 2) ShowTutorialStep(-1);
    }

    /// <summary>Drops the selection and leaves the aim state.</summary>
    public void CancelSelection()
    {
        selectedBall = null;
        SetAimMode(0);
    }

    /// <summary>Makes this level's cue stick under the board root, hidden.</summary>
    public GameObject? CreateStick()
    {
        if (!stickTemplate.Alive() || !boardRoot.Alive()) return null;
        stick = Instantiate(stickTemplate, boardRoot.Transform);
        stick.Transform.LocalPosition = stickOffset;
        stickBlock = stick.GetComponent<BlockManager>();
        stickHighlight = stick.Transform.Children.Select(c => c.GameObject).FirstOrDefault(g => g.Name.StartsWith("Highlight", StringComparison.Ordinal));
        ApplyStickLook(stickBlock, stickId);
        stick.SetActive(false);
        return stick;
    }

    /// <summary>Dresses the stick's moving body in the look of a stick id ("3rd/Stick/Stick_" + id), when there is one.</summary>
    static void ApplyStickLook(BlockManager? block, int id)
    {
        if (block == null || !block.stickBody.Alive()) return;
        var look = Resources.Load<GameObject>("3rd/Stick/Stick_" + id.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (look == null) return;
        foreach (var child in block.stickBody.Transform.Children.ToArray()) DestroyImmediate(child.GameObject);
        Instantiate(look, block.stickBody.Transform);
    }

    /// <summary>The strike: the stick shoots forward, and half a second later the ball gets its speed.</summary>
    public IEnumerator FireShot() => FireShotRoutine();

    IEnumerator FireShotRoutine()
    {
        int serial = LevelStartSerial;
        shotState = 4;
        SetPowerSliderLive(false);
        // The ball selected at the release is the one struck, or none when it has merged away meanwhile.
        var ball = selectedBall;
        if (ball == null || !ball.OnBoard)
        {
            SetAimMode(0);
            NewBall();
            yield break;
        }
        foreach (var s in balls) if (s.shotMark == Mark.Struck) s.shotMark = Mark.Idle;
        ball.shotMark = Mark.Struck;
        float speed = shotSpeedRange.X + (shotSpeedRange.Y - shotSpeedRange.X) * power;
        var shotVelocity = new Vector3(0, 0, speed);
        const float wait = 0.5f;
        if (stickBlock != null && stickBlock.stickBody.Alive())
        {
            var bodyT = stickBlock.stickBody.Transform;
            BoardMotion.CompleteTweens(bodyT);
            BoardMotion.MoveLocalZ(bodyT, stickOffset.X, wait + 0.1f, Ease.OutCubic);
        }
        if (powerSlider.Alive()) BoardMotion.SliderTo(powerSlider, 0f, KnobReturnSeconds);
        yield return new WaitForSeconds(wait);

        if (serial != LevelStartSerial || !this.Alive()) yield break;
        Links.Sound.Play(SoundSlot.Shot);
        if (!ball.OnBoard || selectedBall != ball)
        {
            SetAimMode(0);
            NewBall();
            yield break;
        }
        if (ball.body.Alive() && stick.Alive() && boardRoot.Alive())
        {
            var rel = Quaternion.Concatenate(stick.Transform.Rotation, Quaternion.Inverse(boardRoot.Transform.Rotation));
            ball.body.Velocity = Vector3.Transform(shotVelocity, rel);
        }
        selectedBall = null;
        SetAimMode(0);
        NewBall();
        if (tutorialActive && (tutorialStep == 3 || tutorialStep == 4)) ShowTutorialStep(-1);
        shotTaken = true;
    }

    /// <summary>Starts the strike on the slider's component (so it stops with the slider).</summary>
    internal void BeginStrike(Component owner)
    {
        StopPendingShot();
        pendingShot = owner.StartCoroutine(FireShot());
    }

    void StopPendingShot()
    {
        if (pendingShot != null && !pendingShot.IsDone) pendingShot.Owner.StopCoroutine(pendingShot);
        pendingShot = null;
    }
}
