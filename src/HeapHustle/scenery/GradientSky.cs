using System.Numerics;
using HeapHustle.Platform;

namespace HeapHustle.Scenery;

/// <summary>One colour of a sky gradient at a time in 0 … 1 (bottom to top).</summary>
public readonly record struct GradientColorKey(Color color, float time);

/// <summary>A vertical colour gradient: keys in rising time order.</summary>
public sealed record Gradient(IReadOnlyList<GradientColorKey> colorKeys);

/// <summary>
/// The sky: a unit square of colour bands, one band between each pair of gradient keys, stretched over the
/// sky by the object's scale.
/// </summary>
public sealed class GradientSky : Component
{
    public MeshRenderer meshFilter = null!;
    public Gradient gradient = new(Array.Empty<GradientColorKey>());

    public void SetGradient(Gradient newGradient)
    {
        gradient = newGradient;
        meshFilter.Mesh = CreateMesh();
    }

    public Mesh CreateMesh()
    {
        var keys = gradient.colorKeys;
        int n = keys.Count;
        var vertices = new Vector3[2 * n];
        var normals = new Vector3[2 * n];
        var uv = new Vector2[2 * n];
        var colors = new Color[2 * n];
        for (int k = 0; k < n; k++)
        {
            var t = keys[k].time;
            vertices[2 * k] = new Vector3(-0.5f, t - 0.5f, 0);
            vertices[2 * k + 1] = new Vector3(0.5f, t - 0.5f, 0);
            normals[2 * k] = normals[2 * k + 1] = new Vector3(0, 0, -1);
            uv[2 * k] = new Vector2(0, t);
            uv[2 * k + 1] = new Vector2(1, t);
            colors[2 * k] = colors[2 * k + 1] = keys[k].color;
        }
        // Six entries per key; the last six stay 0 (one empty triangle), as the band count is one less.
        var triangles = new int[6 * n];
        for (int j = 0; j + 1 < n; j++)
        {
            int b = 6 * j;
            triangles[b] = 2 * j;
            triangles[b + 1] = 2 * j + 2;
            triangles[b + 2] = 2 * j + 1;
            triangles[b + 3] = 2 * j + 2;
            triangles[b + 4] = 2 * j + 3;
            triangles[b + 5] = 2 * j + 1;
        }
        var mesh = new Mesh { Name = "GradientSky" };
        mesh.Vertices = vertices;
        mesh.Triangles = triangles;
        mesh.Normals = normals;
        mesh.Uv = uv;
        mesh.Colors = colors;
        mesh.RecalculateBounds();
        return mesh;
    }
}
