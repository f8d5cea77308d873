using System.Globalization;
using System.Numerics;
using System.Text;
using Platform;

namespace Quillo.Mars;

/// <summary>
/// Developer export for an authoring scene: under this object, one object per marker with a "modifier" child whose
/// children are the placed models. On the first frame it writes each model's marker → placement map, in the
/// catalogue's ARData shape, as "modelKey@@{json}" lines to Assets/MarsModelARTRS.txt.
/// </summary>
public sealed class MarsExtractARModelsTRS : Behaviour
{
    public const string OUTPUT_FILE = "Assets/MarsModelARTRS.txt";
    public List<string> m_lstMarkerNames = Enumerable.Range(1, 21).Select(i => "mars_" + i.ToString("00", CultureInfo.InvariantCulture)).ToList();
    public string TRSValues = "";

    protected override void Start()
    {
        var table = new Dictionary<string, Dictionary<string, MarsModelTRSData>>();
        var order = new List<string>();
        foreach (var marker in m_lstMarkerNames)
        {
            var go = Helper.GetGameObjectFromName(gameObject, marker, true);
            if (go == null) { Log.Warning("Cannot find marker : " + marker); continue; }
            var modifier = go.transform.children.FirstOrDefault(c => string.Equals(c.name, "modifier", StringComparison.OrdinalIgnoreCase));
            if (modifier == null) continue;
            foreach (var child in modifier.children)
            {
                var key = child.name.Replace("_Lowpoly", "", StringComparison.Ordinal).Replace("_lowpoly", "", StringComparison.Ordinal);
                if (!table.TryGetValue(key, out var perMarker)) { table[key] = perMarker = new(); order.Add(key); }
                perMarker[marker] = new MarsModelTRSData(child.localPosition, child.localEulerAngles, child.localScale.X);
            }
        }
        var sb = new StringBuilder(TRSValues);
        foreach (var key in order) sb.Append(key).Append("@@").Append(Json(table[key])).Append('\n');
        TRSValues = sb.ToString();
        var dir = Path.GetDirectoryName(OUTPUT_FILE);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        File.WriteAllText(OUTPUT_FILE, "");
        File.AppendAllText(OUTPUT_FILE, TRSValues);
    }

    static string F(float v) => v.ToString("R", CultureInfo.InvariantCulture);
    static string V(Vector3 v) => $"{{\"x\":{F(v.X)},\"y\":{F(v.Y)},\"z\":{F(v.Z)}}}";

    /// <summary>A marker → placement map without indentation, as the catalogue stores a model's ARData.</summary>
    static string Json(Dictionary<string, MarsModelTRSData> map) =>
        "{" + string.Join(",", map.Select(p => $"\"{p.Key}\":{{\"LocalPos\":{V(p.Value.LocalPos)},\"LocalRot\":{V(p.Value.LocalRot)},\"LocalScaleFactor\":{F(p.Value.LocalScaleFactor)}}}")) + "}";
}
