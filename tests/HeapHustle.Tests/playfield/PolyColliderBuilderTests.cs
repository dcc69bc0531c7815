/*
 * Checks how PolyColliderBuilder.OutlineLoops turns vertices and triangle indices into outlines:
 * edges shared by triangles drop out, and the remaining ones are walked into loops of 2D points.
 */
using System.Numerics;
using HeapHustle.PlayField;

namespace HeapHustle.Tests.PlayField;

public class PolyColliderBuilderTests
{
    static Vector3 V(float x, float y) => new(x, y, 0);

    [Fact]
    public void Two_triangles_lose_their_shared_edge_and_give_one_loop_in_walk_order()
    {
        var vertices = new[] { V(0, 0), V(1, 0), V(0, 1), V(1, 1) };
        // Both triangles hold the edge between 1 and 2, in opposite directions. Without it 0-1,
        // 1-3, 3-2 and 2-0 remain, so the walk visits vertices 0, 1, 3, 2.
        var loops = PolyColliderBuilder.OutlineLoops(vertices, new[] { 0, 1, 2, 1, 3, 2 });
        var loop = Assert.Single(loops);
        Assert.Equal(new[] { new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1), new Vector2(0, 1) }, loop);
    }

    [Fact]
    public void Two_separate_loops_numbered_one_after_the_other_become_two_paths()
    {
        var vertices = new[] { V(0, 0), V(1, 0), V(0, 1), V(5, 0), V(6, 0), V(5, 1) };
        var loops = PolyColliderBuilder.OutlineLoops(vertices, new[] { 0, 1, 2, 3, 4, 5 });
        Assert.Equal(2, loops.Count);
        Assert.Equal(new Vector2(5, 0), loops[1][0]);
    }

    [Theory]
    [InlineData(new[] { 0, 1, 2, 2, 1, 0 })]      // the same triangle twice: no boundary at all
    [InlineData(new[] { 0, 1, 2, 0, 2, 3, 0, 3, 1 })] // a closed fan: every edge shared
    [InlineData(new[] { 0, 1, 2, 2, 3, 4, 4, 5, 0 })] // a chain whose successors never come back to the start
    public void Malformed_meshes_always_end_the_walk(int[] triangles)
    {
        var vertices = Enumerable.Range(0, 6).Select(i => V(i, i % 2)).ToArray();
        var loops = PolyColliderBuilder.OutlineLoops(vertices, triangles);
        // The main check is that the call returns at all; the bound is one loop per vertex at
        // most.
        Assert.True(loops.Count <= 6);
    }
}
