using System.Numerics;
using Tolva.Game.Services;

namespace Tolva.Game.Screens;

/// <summary>One reference screen toward a side of the screen, for images that enter from or leave to it.</summary>
public static class EdgeOffsets
{
    /// <summary>0 top, 1 right, 2 bottom, 3 left; any other side gives the zero vector. Reads the
    /// reference screen size at each call, so a resized screen is followed.</summary>
    public static Vector3 EdgeOffset(int side) => side switch
    {
        0 => new Vector3(0f, GlobalGameHelper.refHeight, 0f),
        1 => new Vector3(GlobalGameHelper.refWidth, 0f, 0f),
        2 => new Vector3(0f, -GlobalGameHelper.refHeight, 0f),
        3 => new Vector3(-GlobalGameHelper.refWidth, 0f, 0f),
        _ => Vector3.Zero,
    };
}
