/*
 * Checks that KyShape.Clear resets the bounds and empties its path list in place, so that a caller
 * holding the list sees it emptied, and that the list cannot be set to null.
 */
using System.Numerics;
using Ky.Engine.Models;
using Platform.Geometry;

namespace Ky.Engine.Tests.Models;

[Collection(PureCollection.Name)]
public sealed class KyShapeTests
{
    [Fact]
    public void Clear_zeroes_the_bounds_and_empties_the_same_path_list()
    {
        var shape = new KyShape { bounds = new Bounds(Vector3.One, new Vector3(2, 3, 4)) };
        List<List<Vector2>> paths = shape.pathList;
        paths.Add([Vector2.Zero, Vector2.UnitX, Vector2.One]);

        shape.Clear();

        Assert.Equal(default, shape.bounds);
        Assert.Same(paths, shape.pathList);
        Assert.Empty(paths);
        Assert.Throws<ArgumentNullException>(() => shape.pathList = null!);
    }
}
