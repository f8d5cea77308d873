using System.Text.Json;
using Platform;
using Quillo.Mars.Models;

namespace Mars.Tests.Models;

/// <summary>
/// The model templates against the catalogue, the table lock mode, the globe and room AR read them through:
/// the parts the hotspots look for, the locators, and sizes that match the tape measures.
/// </summary>
[Collection("app")]
public sealed class SpacecraftModelTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "mars-models-" + Guid.NewGuid().ToString("N"));
    readonly Engine engine;

    public SpacecraftModelTests()
    {
        engine = new Engine(new EngineOptions { AppName = "ModelTest", DataDir = dir, AssetsRoot = dir, InternetReachable = false });
        SpacecraftModels.Register(engine);
    }

    public void Dispose()
    {
        engine.Dispose();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    sealed record Entry(string Key, string Prefab, int Type, string[] Parts, float LengthFeet, float HeightFeet);

    static readonly Lazy<Entry[]> catalogue = new(() =>
    {
        var path = Path.Combine(AppContext.BaseDirectory, "Resources", "LanguageUIContent", "English", "MarsMainHash.json");
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        return doc.RootElement.EnumerateObject().Select(m =>
        {
            var v = m.Value;
            var ars = v.GetProperty("MarsSpaceCraftArsData");
            return new Entry(m.Name, v.GetProperty("MainPrefabName").GetString()!, v.GetProperty("Type").GetInt32(),
                v.GetProperty("EquipmentData").EnumerateObject().Select(e => e.Value.GetProperty("GameObjectName").GetString()!).ToArray(),
                ars.GetProperty("actualLength").GetSingle(), ars.GetProperty("actualHeight").GetSingle());
        }).ToArray();
    });

    public static TheoryData<string> Keys() => new(catalogue.Value.Select(e => e.Key));

    static Entry Of(string key) => catalogue.Value.Single(e => e.Key == key);

    GameObject Spawn(Entry e)
    {
        var template = engine.Resources.Load<Template>(SpacecraftModels.TemplatePrefix + e.Prefab);
        Assert.True(template != null, $"no template Models/{e.Prefab}");
        return EngineObject.Instantiate(template!);
    }

    static IEnumerable<GameObject> Walk(GameObject g) =>
        new[] { g }.Concat(g.transform.children.SelectMany(c => Walk(c.gameObject)));

    static Bounds Measure(GameObject root)
    {
        var rs = root.GetComponentsInChildren<MeshRenderer>();
        var b = rs[0].bounds;
        foreach (var r in rs) b.Encapsulate(r.bounds);
        return b;
    }

    [Theory]
    [MemberData(nameof(Keys))]
    public void Every_catalogue_part_is_a_drawn_direct_child_of_the_holder_followed_by_the_locators(string key)
    {
        var e = Of(key);
        var root = Spawn(e);
        var children = root.transform.children.Select(c => c.gameObject.name).ToArray();
        Assert.Equal(new[] { ModelBuilder.HolderName, "default-camera-locator", "side-view-camera-locator", "equipment-camera-locator", "shadows" }, children);

        var holder = root.transform.GetChild(0);
        var all = Walk(root).ToList();
        foreach (var part in e.Parts)
        {
            var direct = holder.children.Where(c => c.gameObject.name == part).ToArray();
            Assert.True(direct.Length == 1, $"{key}: '{part}' is not a direct child of the holder");
            var mesh = direct[0].gameObject.GetComponent<MeshFilter>()?.sharedMesh;
            Assert.True(direct[0].gameObject.GetComponent<MeshRenderer>() != null && mesh != null && mesh.triangleCount > 0, $"{key}: '{part}' draws nothing itself");
            Assert.True(all.Count(g => string.Equals(g.name, part, StringComparison.OrdinalIgnoreCase)) == 1, $"{key}: '{part}' is not unique in the model");
        }
        // Room AR ghosts the direct children only, so nothing visible may hide in an object without a renderer.
        foreach (Transform c in holder.children)
            Assert.True(c.gameObject.GetComponent<MeshRenderer>() != null, $"{key}: '{c.gameObject.name}' under the holder has no renderer");
        Assert.Empty(holder.GetComponents<MeshRenderer>());

        int triangles = root.GetComponentsInChildren<MeshFilter>().Sum(f => f.sharedMesh!.triangleCount);
        Assert.InRange(triangles, 200, 3000);
    }

    [Theory]
    [MemberData(nameof(Keys))]
    public void Size_matches_the_tape_and_the_pivot_is_at_the_bottom_centre(string key)
    {
        var e = Of(key);
        var b = Measure(Spawn(e));
        const float foot = 0.3048f;
        // Orbiters, Phoenix and InSight are measured across their wings (X); rovers and landers front to back (Z).
        bool acrossWings = e.Type == 1 || e.Key is "Phoenix" or "InSight";
        float length = acrossWings ? b.size.X : b.size.Z;
        Assert.InRange(length, e.LengthFeet * foot / 2, e.LengthFeet * foot * 2);
        Assert.InRange(b.size.Y, e.HeightFeet * foot / 2, e.HeightFeet * foot * 2);
        Assert.InRange(b.min.Y, -0.02f, 0.02f);
        // The pivot stands inside the footprint, well away from its edges.
        Assert.InRange(-b.min.X / b.size.X, 0.1f, 0.9f);
        Assert.InRange(-b.min.Z / b.size.Z, 0.1f, 0.9f);
    }

    [Fact]
    public void Models_share_meshes_and_materials()
    {
        var roots = catalogue.Value.Select(Spawn).Concat(catalogue.Value.Take(2).Select(Spawn)).ToArray();
        var filters = roots.SelectMany(r => r.GetComponentsInChildren<MeshFilter>()).ToArray();
        var meshes = filters.Select(f => f.sharedMesh).Distinct().Count();
        var materials = roots.SelectMany(r => r.GetComponentsInChildren<MeshRenderer>()).Select(r => r.sharedMaterial).Distinct().Count();
        Assert.True(meshes * 2 < filters.Length, $"{meshes} meshes for {filters.Length} pieces");
        Assert.InRange(materials, 1, 12);
        // A second copy of a model draws with the very same meshes as the first.
        var first = roots[0].GetComponentsInChildren<MeshFilter>().Select(f => f.sharedMesh);
        var again = roots[^2].GetComponentsInChildren<MeshFilter>().Select(f => f.sharedMesh);
        Assert.Equal(first, again);
    }
}
