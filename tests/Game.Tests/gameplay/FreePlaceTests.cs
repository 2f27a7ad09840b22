using System.Numerics;
using Tolva.Game.Gameplay;

namespace Tolva.Game.Tests;

public class FreePlaceTests
{
    public static TheoryData<Vector3, Vector3[], Vector3> Cases => new()
    {
        // A place 7 or more from every taken one is kept to the bit.
        { new(1.2345f, 0, -3.3f), new[] { new Vector3(8.2345f, 0, -3.3f) }, new(1.2345f, 0, -3.3f) },
        // 1 from a stone: the nearest clear grid place is 6 further along the same line.
        { new(1, 0, 0), new[] { Vector3.Zero }, new(7, 0, 0) },
        // Against the board's side (x ≤ 14): the way out is along z; of the two equally near, the lower z.
        { new(13, 0, 0), new[] { new Vector3(10, 0, 0) }, new(14, 0, -6) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_taken_place_moves_to_the_nearest_clear_place_inside_the_extent(Vector3 drawn, Vector3[] taken, Vector3 want) =>
        Assert.Equal(want, FreePlace.Find(drawn, taken, 14f, 20f));

    [Fact]
    public void A_board_with_no_clear_place_keeps_the_drawn_one()
    {
        var taken = new List<Vector3>();
        for (int x = -14; x <= 14; x += 4)
            for (int z = -20; z <= 20; z += 4) taken.Add(new Vector3(x, 0, z));
        Assert.Equal(new Vector3(0.3f, 0, 0.3f), FreePlace.Find(new Vector3(0.3f, 0, 0.3f), taken, 14f, 20f));
    }
}
