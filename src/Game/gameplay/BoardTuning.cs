using System.Numerics;

namespace Tolva.Game.Gameplay;

/// <summary>Every tuning value of the board in one place: the level table, limits, board size, shot
/// speeds, stick placement and the physics of the stones.</summary>
public static class BoardTuning
{
    // ---- level table ----

    /// <summary>Balls of a generated layout before the doubling passes.</summary>
    public const int TotalBalls = 10;

    /// <summary>One row per five levels, fields from 1024 down to 4. Early rows hold a big ball or two,
    /// so that the doubling passes reach the level's target with a varied board; later rows hold only
    /// small balls, and as the target falls with the level the boards get harder.</summary>
    public static LevelConfigInfo[] CreateRows() => new[]
    {
        //                  1024   512    256    128    64     32     16     8      4
        new LevelConfigInfo(""   , "1"  , "1"  , "-1" , "1"  , "-1" , "1"  , "-1" , "1"  ),  // levels 1-2
        new LevelConfigInfo(""   , "1"  , "-1" , "1"  , "-1" , "1"  , "-1" , "1"  , "-1" ),  // 3-7
        new LevelConfigInfo(""   , "1"  , "-1" , "-1" , "1"  , "-1" , "1"  , "-1" , "1"  ),  // 8-12
        new LevelConfigInfo(""   , "-1" , "1"  , "-1" , "1"  , "1"  , "-1" , "1"  , "-1" ),  // 13-17
        new LevelConfigInfo(""   , "-1" , "1"  , "-1" , "-1" , "1"  , "1"  , "-1" , "1"  ),  // 18-22
        new LevelConfigInfo(""   , "-1" , "-1" , "1"  , "-1" , "1"  , "-1" , "1"  , "1"  ),  // 23-27
        new LevelConfigInfo(""   , ""   , "1"  , "1"  , "-1" , "1"  , "1"  , "-1" , "1"  ),  // 28-32
        new LevelConfigInfo(""   , ""   , "1"  , "-1" , "1"  , "-1" , "1"  , "1"  , "-1" ),  // 33-37
        new LevelConfigInfo(""   , ""   , "-1" , "1"  , "1"  , "-1" , "1"  , "-1" , "1"  ),  // 38-42
        new LevelConfigInfo(""   , ""   , "-1" , "1"  , "-1" , "1"  , "-1" , "1"  , "1"  ),  // 43-47
        new LevelConfigInfo(""   , ""   , ""   , "1"  , "1"  , "-1" , "1"  , "1"  , "-1" ),  // 48-52
        new LevelConfigInfo(""   , ""   , ""   , "1"  , "-1" , "1"  , "1"  , "-1" , "1"  ),  // 53-57
        new LevelConfigInfo(""   , ""   , ""   , "-1" , "1"  , "1"  , "-1" , "1"  , "1"  ),  // 58-62
        new LevelConfigInfo(""   , ""   , ""   , "-1" , "1"  , "-1" , "1"  , "1"  , "-2" ),  // 63-67
        new LevelConfigInfo(""   , ""   , ""   , ""   , "1"  , "1"  , "-1" , "1"  , "-2" ),  // 68-72
        new LevelConfigInfo(""   , ""   , ""   , ""   , "1"  , "-1" , "1"  , "-1" , "-2" ),  // 73-77
        new LevelConfigInfo(""   , ""   , ""   , ""   , "-1" , "1"  , "-1" , "1"  , "-2" ),  // 78-82
        new LevelConfigInfo(""   , ""   , ""   , ""   , "-1" , "-1" , "1"  , "-1" , "-2" ),  // 83-87
        new LevelConfigInfo(""   , ""   , ""   , ""   , ""   , "-1" , "1"  , "-1" , "-2" ),  // 88-92
        new LevelConfigInfo(""   , ""   , ""   , ""   , ""   , "-1" , "-1" , "-1" , "-3" ),  // 93 on
    };

    // ---- limits and board ----

    /// <summary>More stones than this after the first shot end the level.</summary>
    public const int MaxBalls = 25;

    /// <summary>x, z: half extents of the seeded positions; y: the spawn point's z.</summary>
    public static readonly Vector3 BoardExtent = new(14f, 26f, 20f);
    /// <summary>The level whose row of the level table lays out every online race board.</summary>
    public const int RaceLevel = 5;

    /// <summary>The spawn point; its z is replaced by the extent's y when the board starts.</summary>
    public static readonly Vector3 SpawnPoint = new(0f, 0f, 26f);

    /// <summary>Half size of the board plane (a little beyond the seeded extent).</summary>
    public static readonly Vector2 BoardHalfSize = new(19f, 31f);

    // ---- shot ----

    /// <summary>Edge lengths of the aim plane's area in board units, around the selected ball.</summary>
    public static readonly Vector2 AimPlaneSize = new(400f, 400f);

    /// <summary>Shot speed at power 0 (x) and power 1 (y), world units per second (the body's velocity).</summary>
    public static readonly Vector2 ShotSpeedRange = new(2.5f, 19f);

    /// <summary>The stick's local position when made; x and y also give the body's pull-back (z at power 0 and 1):
    /// the tip rests just off the ball (radius 3) and draws back by one ball's width, so on a crowded board
    /// the cue never reaches across to another ball.</summary>
    public static readonly Vector3 StickOffset = new(-3.25f, -9.25f, 0f);

    // ---- stones ----

    /// <summary>The template's uniform scale (the unit sphere of diameter 1 becomes 6 wide).</summary>
    public const float StoneScale = 6f;
    public const float StoneMass = 1f;
    public const float StoneFriction = 0.2f;
    public const float StoneBounciness = 0.35f;
    /// <summary>Linear and angular drag per second; makes balls roll out like on cloth.</summary>
    public const float StoneLinearDrag = 0.9f;
    public const float StoneAngularDrag = 0.9f;
    /// <summary>World gravity (world units; the board frame is scaled by <see cref="BoardScale"/>).</summary>
    public static readonly Vector3 Gravity = new(0f, -9.81f, 0f);

    /// <summary>Scale of the board frame in the world: a ball of 6 board units is 1.2 world units wide.</summary>
    public const float BoardScale = 0.2f;

    /// <summary>Places of the return stones, in board units.</summary>
    public static readonly Vector3[] ReturnStones = { new(-17f, 0f, -29f), new(17f, 0f, -29f) };

    // ---- camera ----

    /// <summary>World pose of the camera: above the near end of the board, looking down the board.</summary>
    public static readonly Vector3 CameraPosition = new(0f, 19f, 17f);
    public static readonly Vector3 CameraEuler = new(60f, 180f, 0f);
    public const float CameraFieldOfView = 50f;
}
