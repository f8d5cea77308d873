using System.Numerics;
using Platform;

namespace Platform.Tests.Rendering;

[Collection("engine")]
public sealed class MeshTests : EngineTest
{
    public static TheoryData<string, int, int, float[]> Generated => new()
    {
        // name, vertices, triangles, bounds size
        { "box", 24, 12, [2, 3, 4] },
        { "sphere", 25 * 17, 24 * (2 * 16 - 2), [1, 1, 1] },
        { "cylinder", 2 * 25 + 2 * 26, 2 * 24 + 2 * 24, [1, 2, 1] },
        { "cone", 2 * 25 + 26, 24 + 24, [1, 1, 1] },
        { "capsule", 25 * 18, 24 * (2 * 17 - 2), [1, 2, 1] },
        { "plane", 11 * 11, 200, [10, 0, 10] },
        { "quad", 4, 2, [1, 1, 0] },
        { "torus", 33 * 13, 32 * 12 * 2, [1.3f, 0.3f, 1.3f] },
        { "heightfield", 9 * 5, 8 * 4 * 2, [8, 2, 4] },
    };

    static Mesh Make(string name) => name switch
    {
        "box" => MeshGen.Box(new Vector3(2, 3, 4)),
        "sphere" => MeshGen.Sphere(0.5f, 24, 16),
        "cylinder" => MeshGen.Cylinder(0.5f, 2f, 24),
        "cone" => MeshGen.Cone(0.5f, 1f, 24),
        "capsule" => MeshGen.Capsule(0.5f, 2f, 24, 8),
        "plane" => MeshGen.Plane(10, 10, 10),
        "quad" => MeshGen.Quad(),
        "torus" => MeshGen.Torus(0.5f, 0.15f, 32, 12),
        _ => MeshGen.HeightField((x, z) => 2f * x * z, 8, 4, 8, 4),
    };

    [Theory, MemberData(nameof(Generated))]
    public void Generated_meshes_have_their_counts_bounds_unit_normals_front_faces_and_uvs(string name, int verts, int tris, float[] size)
    {
        var m = Make(name);
        Assert.Equal(verts, m.vertexCount);
        Assert.Equal(tris, m.triangleCount);
        var s = m.bounds.size;
        Assert.True(Vector3.Distance(new Vector3(size[0], size[1], size[2]), s) < 1e-3f, $"bounds {s}");
        Assert.Equal(m.vertexCount, m.Normals.Length);
        Assert.Equal(m.vertexCount, m.UVs.Length);
        foreach (var n in m.Normals) Assert.Equal(1f, n.Length(), 3);
        foreach (var uv in m.UVs) { Assert.InRange(uv.X, 0f, 1f); Assert.InRange(uv.Y, 0f, 1f); }

        var v = m.Vertices; var t = m.Triangles; var nn = m.Normals;
        for (int i = 0; i < t.Length; i += 3)
        {
            var face = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            if (face.LengthSquared() < 1e-14f) continue; // degenerate slivers at poles carry no facing
            // Clockwise seen from the front: the face normal agrees with the vertex normals.
            Assert.True(Vector3.Dot(face, nn[t[i]] + nn[t[i + 1]] + nn[t[i + 2]]) > 0, $"{name}: triangle {i / 3} faces inwards");
        }
    }

    [Fact]
    public void Closed_meshes_point_their_normals_away_from_the_centre()
    {
        foreach (var m in new[] { MeshGen.Sphere(2f, 16, 8), MeshGen.Capsule(0.5f, 2f), MeshGen.Box(1f) })
            for (int i = 0; i < m.vertexCount; i++)
                Assert.True(Vector3.Dot(m.Vertices[i], m.Normals[i]) > 0, $"{m.name} vertex {i}");
        var sphere = MeshGen.Sphere(2f, 16, 8);
        for (int i = 0; i < sphere.vertexCount; i++) Assert.Equal(2f, sphere.Vertices[i].Length(), 4);
    }

    [Fact]
    public void The_quad_faces_a_camera_looking_along_forward_and_uvs_run_up_the_image()
    {
        var q = MeshGen.Quad(2, 1);
        Assert.All(q.Normals.ToArray(), n => Assert.Equal(Vec.Back, n));
        int top = Array.FindIndex(q.Vertices.ToArray(), p => p.Y > 0 && p.X > 0);
        Assert.Equal(new Vector2(1, 1), q.UVs[top]);
        var sphere = MeshGen.Sphere();
        int north = Array.FindIndex(sphere.Vertices.ToArray(), p => p.Y > 0.49f);
        Assert.Equal(1f, sphere.UVs[north].Y);
    }

    [Fact]
    public void A_height_field_tilts_its_normals_against_the_slope()
    {
        var m = MeshGen.HeightField((x, z) => x * 4f, 4, 4, 4, 4); // rises 4 over 4 along +X: 45 degrees
        foreach (var n in m.Normals) Assert.True(Vector3.Distance(Vector3.Normalize(new Vector3(-1, 1, 0)), n) < 1e-4f, $"{n}");
        Assert.Equal(4f, m.bounds.size.Y, 4);
    }

    [Fact]
    public void Recalculated_normals_match_the_generated_ones_where_vertices_are_shared_smoothly()
    {
        foreach (var m in new[] { MeshGen.Box(1f), MeshGen.Sphere(1f, 32, 16), MeshGen.Torus() })
        {
            var before = m.Normals.ToArray();
            m.RecalculateNormals();
            for (int i = 0; i < m.vertexCount; i++)
                if (m.Normals[i] != Vector3.Zero) // seam and pole copies have fewer neighbours but the same facing
                    Assert.True(Vector3.Dot(before[i], m.Normals[i]) > 0.9f, $"{m.name} vertex {i}: {before[i]} vs {m.Normals[i]}");
        }
        Assert.Throws<ArgumentException>(() => MeshGen.Box(1f).triangles = [0, 1, 99]);
    }

    [Fact]
    public void Primitives_carry_a_filter_and_renderer_whose_world_bounds_follow_the_transform()
    {
        var go = GameObject.CreatePrimitive(PrimitiveType.Cube);
        var r = go.GetComponent<MeshRenderer>()!;
        Assert.NotNull(go.GetComponent<MeshFilter>()!.sharedMesh);
        go.transform.position = new Vector3(10, 0, 0);
        go.transform.localScale = new Vector3(2, 1, 1);
        go.transform.eulerAngles = new Vector3(0, 90, 0);
        var b = r.bounds;
        Assert.True(Vector3.Distance(new Vector3(10, 0, 0), b.center) < 1e-4f);
        Assert.True(Vector3.Distance(new Vector3(1, 1, 2), b.size) < 1e-4f, $"{b.size}");
        Assert.Contains(r, RenderWorld.Of(E).Renderers);
        go.SetActive(false);
        Assert.DoesNotContain(r, RenderWorld.Of(E).Renderers);
    }

    [Fact]
    public void Reading_material_gives_a_renderer_its_own_copy()
    {
        var shared = Material.Lit(Color.red);
        var a = GameObject.CreatePrimitive(PrimitiveType.Sphere).GetComponent<MeshRenderer>()!;
        var b = GameObject.CreatePrimitive(PrimitiveType.Sphere).GetComponent<MeshRenderer>()!;
        a.sharedMaterial = shared; b.sharedMaterial = shared;
        a.material!.color = Color.blue;
        a.material.SetFloat("_Strength", 2f);
        Assert.Equal(Color.red, shared.color);
        Assert.Equal(Color.red, b.material!.color);
        Assert.Equal(Color.blue, a.sharedMaterial!.color);
        Assert.Same(a.material, a.material);
        Assert.Equal(2f, a.material.GetFloat("_Strength"));

        var clone = EngineObject.Instantiate(a.gameObject).GetComponent<MeshRenderer>()!;
        clone.material!.color = Color.green;
        Assert.Equal(Color.blue, a.material.color);
    }

    [Fact]
    public void Named_shaders_give_blending_and_default_properties()
    {
        var m = new Material(Shader.Find("Standard")!);
        Assert.False(m.IsTransparent);
        Assert.Equal(Color.white, m.color);
        m.SetFloat("_Mode", 3);
        Assert.True(m.IsTransparent);
        Assert.Equal(3000, m.renderQueue);
        Assert.Equal(BlendMode.Additive, new Material(Shader.Find("Particles/Additive")!).Blend);
        m.SetColor("_EmissionColor", Color.yellow);
        Assert.Equal(Color.yellow, m.EmissionColor);
        m.DisableKeyword("_EMISSION");
        Assert.Equal(Color.black, m.EmissionColor);
        Assert.Null(Shader.Find("No/Such Shader"));
        Assert.Contains(E.Log.Warnings, w => w.Contains("No/Such Shader"));
    }
}
