using System.Numerics;
using Fireline.Desktop.Rendering;

namespace Fireline.Tests.Desktop;

/// <summary>
/// The unit meshes are drawn with the faces turned away culled, so a triangle wound the wrong way shows as a hole and a
/// missing one as a gap: every mesh must be closed, wound outward, and fit the unit shape.
/// </summary>
public class UnitMeshesTests
{
    public static TheoryData<string> Closed => ["cube", "softCube", "sphere 10x7", "sphere 8x4", "sphere 4x2", "capsule 10x3", "capsule 4x1", "capsule 3x1", "cylinder 10", "cylinder 6"];

    static MeshData Make(string name) => name switch
    {
        "cube" => UnitMeshes.Cube(),
        "softCube" => UnitMeshes.SoftCube(),
        "sphere 10x7" => UnitMeshes.Sphere(10, 7),
        "sphere 8x4" => UnitMeshes.Sphere(8, 4),
        "sphere 4x2" => UnitMeshes.Sphere(4, 2),
        "capsule 10x3" => UnitMeshes.Capsule(10, 3),
        "capsule 4x1" => UnitMeshes.Capsule(4, 1),
        "capsule 3x1" => UnitMeshes.Capsule(3, 1),
        "cylinder 10" => UnitMeshes.Cylinder(10),
        _ => UnitMeshes.Cylinder(6),
    };

    /// <summary>
    /// The merged copy takes shortcuts from these flags: an opaque mesh gets the part's colour without looking at its
    /// vertices' alpha, and a mesh without capsule ends skips the squashing. A wrong flag would show as a hard-edged
    /// shadow or a capsule drawn as a stretched sphere.
    /// </summary>
    [Theory]
    [InlineData("cube", true, false)]
    [InlineData("sphere 8x4", true, false)]
    [InlineData("capsule 4x1", true, true)]
    [InlineData("capsule 3x1", true, true)]
    [InlineData("cylinder 6", true, false)]
    [InlineData("disc", false, false)]
    public void Flags_TellOpaqueAndTubedMeshes(string name, bool opaque, bool tubed)
    {
        var mesh = name == "disc" ? UnitMeshes.SoftDisc(8) : Make(name);
        Assert.Equal(opaque, mesh.Opaque);
        Assert.Equal(tubed, mesh.Tubed);
    }

    [Theory]
    [MemberData(nameof(Closed))]
    public void EveryMesh_IsClosed_WoundOutward_AndInsideTheUnitCube(string name)
    {
        var mesh = Make(name);
        var p = mesh.Positions;
        var ix = mesh.Indices;
        Assert.True(ix.Length % 3 == 0 && ix.Length > 0);
        // Closed: each edge a→b of a triangle is b→a of exactly one other, once points at the same place are one.
        var edges = new Dictionary<(Vector3, Vector3), int>();
        for (int t = 0; t < ix.Length; t += 3)
        {
            for (int k = 0; k < 3; k++)
            {
                var a = p[ix[t + k]];
                var b = p[ix[t + (k + 1) % 3]];
                if (a == b) continue;
                edges[(a, b)] = edges.GetValueOrDefault((a, b)) + 1;
            }
            // Outward: the triangle's normal points away from the middle (every shape here is convex).
            var (p0, p1, p2) = (p[ix[t]], p[ix[t + 1]], p[ix[t + 2]]);
            var n = Vector3.Cross(p1 - p0, p2 - p0);
            if (n.LengthSquared() < 1e-12f) continue;
            Assert.True(Vector3.Dot(n, (p0 + p1 + p2) / 3) > 0, $"{name}: triangle {t / 3} faces inward");
        }
        foreach (var ((a, b), count) in edges)
            Assert.True(count == 1 && edges.GetValueOrDefault((b, a)) == 1, $"{name}: edge {a} to {b} is not shared by exactly two faces");
        for (int i = 0; i < p.Length; i++)
        {
            Assert.True(MathF.Abs(p[i].X) <= 0.5001f && MathF.Abs(p[i].Y) <= 0.5001f && MathF.Abs(p[i].Z) <= 0.5001f, $"{name}: {p[i]} outside the unit cube");
            Assert.True(Vector3.Dot(mesh.Normals[i], p[i]) > 0, $"{name}: normal {mesh.Normals[i]} at {p[i]} points inward");
        }
    }

    [Fact]
    public void Capsule_MarksItsHalvesAsItsEnds()
    {
        var mesh = UnitMeshes.Capsule(6, 2);
        for (int i = 0; i < mesh.VertexCount; i++)
        {
            float end = mesh.Marks[i].X;
            Assert.True(end is 1 or -1, $"vertex {i} belongs to no end");
            Assert.True(mesh.Positions[i].Y * end >= -1e-6f, $"vertex {i} at {mesh.Positions[i]} is marked for the other end");
        }
    }

    [Fact]
    public void SoftDisc_FacesUp_OpaqueInTheMiddle_FadingToItsRim()
    {
        var mesh = UnitMeshes.SoftDisc(8);
        for (int t = 0; t < mesh.Indices.Length; t += 3)
        {
            var (a, b, c) = (mesh.Positions[mesh.Indices[t]], mesh.Positions[mesh.Indices[t + 1]], mesh.Positions[mesh.Indices[t + 2]]);
            Assert.True(Vector3.Cross(b - a, c - a).Y > 0);
        }
        for (int i = 0; i < mesh.VertexCount; i++)
            Assert.Equal(mesh.Positions[i].Length() < 0.01f ? 1f : 0f, mesh.Marks[i].Y);
    }
}
