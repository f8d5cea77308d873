using System.Numerics;
using Platform;

namespace Quillo.Mars.Models;

/// <summary>
/// Builds one spacecraft template in the shape lock mode and room AR expect: a root, its first child the parts
/// holder ("Spacecraft"), every part and every other visible piece a direct child of the holder with a renderer
/// of its own, then the camera locators and "shadows". Positions are in model space (1 unit = 1 m, pivot at the
/// bottom centre, up +Y, front +Z); the root stands at the origin while it is built.
/// </summary>
public sealed class ModelBuilder
{
    public const string HolderName = "Spacecraft";
    public const string DefaultCameraLocator = "default-camera-locator";
    public const string SideViewCameraLocator = "side-view-camera-locator";
    public const string EquipmentCameraLocator = "equipment-camera-locator";
    public const string Shadows = "shadows";

    public ModelKit Kit { get; }
    public GameObject Root { get; }
    public GameObject Holder { get; }

    public ModelBuilder(ModelKit kit, string name)
    {
        Kit = kit;
        Root = new GameObject(name);
        Holder = new GameObject(HolderName);
        Holder.transform.SetParent(Root.transform, false);
    }

    /// <summary>A direct child of the holder drawing <paramref name="mesh"/>: a named part or a body piece.</summary>
    public GameObject Part(string name, Mesh mesh, Material material, Vector3 position, Quaternion? rotation = null) =>
        Add(Holder, name, mesh, material, position, rotation);

    /// <summary>A piece below <paramref name="parent"/> placed in model space (a part's further meshes).</summary>
    public GameObject Add(GameObject parent, string name, Mesh mesh, Material material, Vector3 position, Quaternion? rotation = null)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        go.transform.position = position;
        go.transform.rotation = rotation ?? Quaternion.Identity;
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        go.AddComponent<MeshRenderer>().sharedMaterial = material;
        return go;
    }

    /// <summary>
    /// A rod from <paramref name="from"/> to <paramref name="to"/> (legs, booms, arm segments): a unit-long
    /// cylinder stretched along its own axis, so rods of one thickness share a mesh. Rods carry no children.
    /// </summary>
    public void Strut(GameObject parent, string name, Vector3 from, Vector3 to, float radius, Material material)
    {
        var d = to - from;
        var rod = Add(parent, name, Kit.Cylinder(radius, 1f), material, (from + to) * 0.5f, Along(d));
        rod.transform.localScale = new Vector3(1, d.Length(), 1);
    }

    /// <summary>A dish looking along <paramref name="facing"/> with its feed on struts and a small mount behind it.</summary>
    public GameObject Dish(GameObject? parent, string name, Vector3 centre, Vector3 facing, float radius, float depth, Material? material = null)
    {
        var rot = Along(facing);
        var dir = facing.Normalized();
        var dish = parent == null ? Part(name, Kit.Dish(radius, depth), material ?? Kit.White, centre, rot)
                                  : Add(parent, name, Kit.Dish(radius, depth), material ?? Kit.White, centre, rot);
        var feed = centre + dir * (depth * 0.5f + radius * 0.45f);
        Add(dish, name + "Feed", Kit.Cone(radius * 0.1f, radius * 0.16f), Kit.Grey, feed, Along(-facing));
        // Three feed struts from the rim, a third of the way round from each other.
        var side = Vector3.Cross(dir, MathF.Abs(dir.Y) < 0.9f ? Vec.Up : Vec.Right).Normalized();
        var up = Vector3.Cross(side, dir);
        for (int i = 0; i < 3; i++)
        {
            float a = i * 2f * MathF.PI / 3f;
            var rim = centre + dir * (depth * 0.45f) + (side * MathF.Cos(a) + up * MathF.Sin(a)) * radius * 0.92f;
            Strut(dish, name + "Strut" + i, rim, feed, MathF.Max(0.006f, radius * 0.015f), Kit.Grey);
        }
        Add(dish, name + "Mount", Kit.Cylinder(radius * 0.14f, radius * 0.2f), Kit.Grey, centre - dir * (depth * 0.5f + radius * 0.08f), rot);
        return dish;
    }

    /// <summary>A camera head: a dark box with round lenses on its front face (+Z of <paramref name="rotation"/>).</summary>
    public void Lenses(GameObject parent, string name, Vector3 faceCentre, Quaternion rotation, float radius, params float[] xOffsets)
    {
        var right = Vector3.Transform(Vec.Right, rotation);
        var forward = Vector3.Transform(Vec.Forward, rotation);
        var lensRot = rotation * Along(Vec.Forward);
        for (int i = 0; i < xOffsets.Length; i++)
        {
            var p = faceCentre + right * xOffsets[i] + forward * (radius * 0.25f);
            Add(parent, name + i, Kit.Cylinder(radius, radius * 0.5f), Kit.Lens, p, lensRot);
            Add(parent, name + "Rim" + i, Kit.Cylinder(radius * 1.25f, radius * 0.3f), Kit.Black, p - forward * (radius * 0.2f), lensRot);
        }
    }

    /// <summary>Adds the locators after the holder: the default view in front and above, and the two orbit centres.</summary>
    public GameObject Finish(Vector3 focus, float viewDistance)
    {
        var def = new GameObject(DefaultCameraLocator);
        def.transform.SetParent(Root.transform, false);
        def.transform.localPosition = focus + new Vector3(0, viewDistance * 0.35f, viewDistance);
        def.transform.LookAt(focus);
        foreach (var n in new[] { SideViewCameraLocator, EquipmentCameraLocator })
        {
            var l = new GameObject(n);
            l.transform.SetParent(Root.transform, false);
            l.transform.localPosition = focus;
        }
        new GameObject(Shadows).transform.SetParent(Root.transform, false);
        return Root;
    }

    /// <summary>The rotation that turns +Y (the axis of the kit's cylinders, cones and dishes) to <paramref name="direction"/>.</summary>
    public static Quaternion Along(Vector3 direction)
    {
        var d = direction.Normalized();
        float dot = Vector3.Dot(Vec.Up, d);
        if (dot > 0.99999f) return Quaternion.Identity;
        if (dot < -0.99999f) return Quaternion.CreateFromAxisAngle(Vec.Right, MathF.PI);
        return Quaternion.CreateFromAxisAngle(Vector3.Cross(Vec.Up, d).Normalized(), MathF.Acos(dot));
    }

    /// <summary>A turn about +Y by <paramref name="degrees"/>.</summary>
    public static Quaternion Yaw(float degrees) => Quaternion.CreateFromAxisAngle(Vec.Up, degrees * MathF.PI / 180f);
    /// <summary>A turn about +X by <paramref name="degrees"/>.</summary>
    public static Quaternion Pitch(float degrees) => Quaternion.CreateFromAxisAngle(Vec.Right, degrees * MathF.PI / 180f);
    /// <summary>A turn about +Z by <paramref name="degrees"/>.</summary>
    public static Quaternion Roll(float degrees) => Quaternion.CreateFromAxisAngle(Vec.Forward, degrees * MathF.PI / 180f);
}

/// <summary>Assemblies several models share: six wheels on rocker-bogie legs, jointed arms, masts.</summary>
public static class ModelRigs
{
    /// <summary>
    /// Six wheels (part <c>Wheels</c>: the front-left wheel carries the renderer, the others are its children) on a
    /// rocker-bogie (body piece <c>Suspension</c>): a rocker from the body pivot to the front wheel and the bogie
    /// pivot, a bogie to the middle and rear wheels. <paramref name="wheelZ"/> lists front, middle and rear.
    /// </summary>
    public static GameObject SixWheels(this ModelBuilder b, float track, (float front, float middle, float rear) wheelZ,
        float radius, float width, Vector3 rockerPivot, Vector3 bogiePivot, Material wheelMaterial, Material legMaterial, float legRadius)
    {
        var k = b.Kit;
        var zs = new[] { wheelZ.front, wheelZ.middle, wheelZ.rear };
        var wheelMesh = k.Cylinder(radius, width, 16);
        var hubMesh = k.Cylinder(radius * 0.55f, width * 1.06f, 10);
        var sideways = ModelBuilder.Roll(90);
        GameObject? wheels = null;
        int n = 0;
        foreach (var side in new[] { -1f, 1f })
            foreach (var z in zs)
            {
                var p = new Vector3(side * track, radius, z);
                var w = wheels == null ? wheels = b.Part("Wheels", wheelMesh, wheelMaterial, p, sideways)
                                       : b.Add(wheels, "Wheel" + n, wheelMesh, wheelMaterial, p, sideways);
                b.Add(wheels, "WheelHub" + n, hubMesh, k.DarkGrey, p, sideways);
                n++;
            }

        // Legs run inside the wheels.
        float legX = track - width * 0.5f - legRadius * 1.5f;
        GameObject? legs = null;
        int s = 0;
        foreach (var side in new[] { -1f, 1f })
        {
            Vector3 L(Vector3 v) => new(side * legX, v.Y, v.Z);
            var pivot = L(rockerPivot); var bogie = L(bogiePivot);
            var knee = L(new Vector3(0, (rockerPivot.Y + radius) * 0.5f + radius * 0.5f, rockerPivot.Z + (wheelZ.front - rockerPivot.Z) * 0.7f));
            var segments = new (Vector3 a, Vector3 c)[]
            {
                (pivot, knee), (knee, L(new Vector3(0, radius, wheelZ.front))),
                (pivot, bogie), (bogie, L(new Vector3(0, radius, wheelZ.middle))), (bogie, L(new Vector3(0, radius, wheelZ.rear))),
            };
            foreach (var (a, c) in segments)
            {
                if (legs == null)
                {
                    var d = c - a;
                    legs = b.Part("Suspension", k.Cylinder(legRadius, d.Length()), legMaterial, (a + c) * 0.5f, ModelBuilder.Along(d));
                }
                else b.Strut(legs, "Leg" + s, a, c, legRadius, legMaterial);
                s++;
            }
            b.Add(legs!, "Pivot" + s++, k.Cylinder(legRadius * 1.8f, legRadius * 3f), k.DarkGrey, pivot, sideways);
            b.Add(legs!, "Pivot" + s++, k.Cylinder(legRadius * 1.6f, legRadius * 3f), k.DarkGrey, bogie, sideways);
            // Axles from the legs out to the wheel hubs.
            foreach (var z in zs)
                b.Strut(legs!, "Axle" + s++, new Vector3(side * legX, radius, z), new Vector3(side * (track - width * 0.4f), radius, z), legRadius * 0.8f, k.DarkGrey);
        }
        // The differential bar across the body joins the two rockers.
        b.Strut(legs!, "Differential", new Vector3(-legX, rockerPivot.Y + legRadius * 2, rockerPivot.Z), new Vector3(legX, rockerPivot.Y + legRadius * 2, rockerPivot.Z), legRadius * 0.8f, k.DarkGrey);
        return wheels!;
    }

    /// <summary>
    /// A jointed arm through <paramref name="points"/>: part <paramref name="name"/> carries the first segment,
    /// the later segments and the joint balls are its children. Returns the part, for the tool at the end.
    /// </summary>
    public static GameObject Arm(this ModelBuilder b, string name, Material material, float radius, params Vector3[] points)
    {
        var k = b.Kit;
        var d = points[1] - points[0];
        var arm = b.Part(name, k.Cylinder(radius, d.Length()), material, (points[0] + points[1]) * 0.5f, ModelBuilder.Along(d));
        for (int i = 1; i + 1 < points.Length; i++)
            b.Strut(arm, name + "Segment" + i, points[i], points[i + 1], radius * 0.9f, material);
        for (int i = 0; i + 1 < points.Length; i++)
            b.Add(arm, name + "Joint" + i, k.Sphere(radius * 1.5f, 8), k.DarkGrey, points[i]);
        return arm;
    }
}
